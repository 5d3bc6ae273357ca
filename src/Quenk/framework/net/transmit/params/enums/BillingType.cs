namespace Quenk.Network.TransmitProtocol;

public enum BillingType : byte
{
    NoBilling = 0,
    TestStore = 1,
    AndroidStore = 2,
    AppleStore = 3,
    SteamStore = 4,
    VkontakteStore = 5,
    FacebookStore = 6,
    OdnoklassnikiStore = 7,
    TypesAmount = 8,
    Undefined = 255,
}
