namespace Quenk.Network.TransmitProtocol;

/// <summary>Something that writes itself to and reads itself from the wire.</summary>
public interface IParam
{
    void Write(IWriter writer);

    void Read(IReader reader);
}
