/*
 * Collects values in a JSON array and turns them into text only when the output is asked for.
 * Position counts elements, while Size counts the UTF-8 bytes of the whole document. Nothing
 * limits the length, so no write is ever refused.
 */
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quenk.Network.TransmitProtocol;

/// <summary>The Json exchange type: each written value becomes the next element of the array under "data".</summary>
public sealed class JsonCacheWriter : IWriter
{
    private readonly JArray _values = new();

    public long Position
    {
        get => _values.Count;
        set
        {
            if (value < 0 || value > _values.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(value));
            }

            // Moving back deletes the later values: with five written, setting 3 removes the last
            // two, and the position cannot go forward again except by writing.
            while (_values.Count > value)
            {
                _values.RemoveAt(_values.Count - 1);
            }
        }
    }

    public byte[] Data => Encoding.UTF8.GetBytes(DataString);

    /// <summary>
    /// Spans a freshly encoded array, so later writes do not change it, but each access serializes
    /// everything again.
    /// </summary>
    public ReadOnlySpan<byte> WrittenSpan => Data;

    public string DataString => new JObject { ["data"] = _values }.ToString(Formatting.None);

    public int Size => Data.Length;

    public bool HasOverflow => false;

    public void ClearOverflow()
    {
    }

    public void Reset() => _values.Clear();

    public void Write(bool value) => _values.Add(value);

    public void Write(float value) => _values.Add(value);

    public void Write(long value) => _values.Add(value);

    public void Write(int value) => _values.Add(value);

    public void Write(short value) => _values.Add(value);

    public void Write(byte value) => _values.Add(value);

    public void Write(string value) => _values.Add(value ?? string.Empty);

    public void Write(byte[] value) => _values.Add(Convert.ToBase64String(value ?? Array.Empty<byte>()));
}
