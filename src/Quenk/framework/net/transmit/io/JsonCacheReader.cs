/*
 * Parses the whole JSON message in the constructor, then hands out the array's elements one by one
 * through Next. Position and Remaining therefore count values, not bytes, and the reads must
 * follow the order and types in which the values were written.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quenk.Network.TransmitProtocol;

/// <summary>Reads the values of the Json exchange type in order from the array under "data".</summary>
public sealed class JsonCacheReader : IReader
{
    private readonly JArray _values;
    private int _position;

    public JsonCacheReader(string text)
    {
        try
        {
            // A missing "data" or one that is not an array throws InvalidDataException, which the
            // catch below lets through because it is not a JsonException.
            _values = JObject.Parse(text ?? string.Empty)["data"] as JArray
                ?? throw new InvalidDataException("no \"data\" array");
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException("malformed json message", ex);
        }
    }

    public long Position
    {
        get => _position;
        set
        {
            if (value < 0 || value > _values.Count)
            {
                throw new EndOfStreamException();
            }

            _position = (int)value;
        }
    }

    public bool IsEndOfData => _position >= _values.Count;

    public int Remaining => _values.Count - _position;

    public void Reset() => _position = 0;

    public void Read(out bool value) => value = Next().Value<bool>();

    public void Read(out long value) => value = Next().Value<long>();

    public void Read(out float value) => value = Next().Value<float>();

    public void Read(out int value) => value = Next().Value<int>();

    public void Read(out short value) => value = Next().Value<short>();

    public void Read(out byte value) => value = Next().Value<byte>();

    public void Read(out string value) => value = Next().Value<string>() ?? string.Empty;

    public void Read(out byte[] value, int size)
    {
        // Byte arrays travel as one base64 string, so the size is only compared with the decoded
        // length; it does not decide how much is read.
        value = Convert.FromBase64String(Next().Value<string>() ?? string.Empty);
        if (value.Length != size)
        {
            throw new InvalidDataException("byte array of " + value.Length + " bytes where " + size + " were announced");
        }
    }

    private JToken Next()
    {
        if (_position >= _values.Count)
        {
            throw new EndOfStreamException();
        }

        // The position moves before the caller converts the token, so a failed conversion still
        // consumes the element.
        return _values[_position++];
    }
}
