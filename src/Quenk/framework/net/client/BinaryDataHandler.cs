namespace Quenk.Client.Network;

/// <summary>Receives one datagram; the bytes are valid only during the call.</summary>
public delegate void BinaryDataHandler(ReadOnlySpan<byte> data);
