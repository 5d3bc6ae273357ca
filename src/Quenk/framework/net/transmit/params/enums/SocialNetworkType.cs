namespace Quenk.Network.TransmitProtocol;

public enum SocialNetworkType : byte
{
    Undefined = 0,
    Facebook = 1,
    Vkontakte = 2,
    Odnoklassniki = 3,
}
