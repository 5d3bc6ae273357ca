/*
 * Gives the protocol tests one way to encode, decode, describe, fill and compare messages. Hex and
 * Decode go through a factory registered from ProtocolCatalogue and fail the calling test when the
 * factory refuses. MessageTypes, MessageType and RecordType find classes by reflection. Layout,
 * Fill and AssertSame walk parameters, and rely on IsGeneric to recognise typed lists and enum
 * bytes whose type argument is known only at run time.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Orvane.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Tests.Protocol;

/// <summary>Encoding through the game's factory, and parameter-by-parameter views of messages for the tests.</summary>
internal static class Wire
{
    /// <summary>One map-position step of the int16 quantisation, with a little slack.</summary>
    public const float POSITION_TOLERANCE = 0.004f;

    /// <summary>
    /// Builds a new factory on each call, so a test that sends several messages through one factory
    /// has to keep the result.
    /// </summary>
    public static NetworkOperationFactory Factory() => ProtocolCatalogue.Register(new NetworkOperationFactory());

    public static string Hex(INetworkOperation operation)
    {
        var writer = new BinaryCacheWriter(NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE);
        Assert.True(Factory().Serialize(writer, operation));
        // The hex is upper case and without spaces, so a literal compared with it must be too.
        return Convert.ToHexString(writer.WrittenSpan);
    }

    public static INetworkOperation Decode(string hex)
    {
        var ops = new List<INetworkOperation>();
        // Spaces are removed because FromHexString throws on them; this lets tests pass literals
        // grouped for reading.
        byte[] data = Convert.FromHexString(hex.Replace(" ", string.Empty, StringComparison.Ordinal));
        Assert.True(Factory().DecodeDatagram(data, 0, data.Length, ops));
        // Fails unless the datagram held exactly one message.
        return Assert.Single(ops);
    }

    /// <summary>
    /// Looks only in the assembly of ProtocolCatalogue. The ordinal sort by full name gives a fixed
    /// order, whatever order reflection returns.
    /// </summary>
    public static Type[] MessageTypes() => typeof(ProtocolCatalogue).Assembly.GetTypes()
        .Where(t => !t.IsAbstract && typeof(INetworkOperation).IsAssignableFrom(t))
        .OrderBy(t => t.FullName, StringComparer.Ordinal)
        .ToArray();

    /// <summary>
    /// Throws when no message has this short name, and also when two namespaces share it.
    /// </summary>
    public static Type MessageType(string name) => MessageTypes().Single(t => t.Name == name);

    public static Type RecordType(string name) => typeof(ProtocolCatalogue).Assembly.GetTypes()
        .Single(t => t.Name == name && typeof(ParamsCollection).IsAssignableFrom(t));

    /// <summary>
    /// The parameters a message or record declares itself, in wire order, as "Name:kind" words
    /// (a trailing '?' marks an optional one); the leading members of the operation bases are left out.
    /// </summary>
    public static string Layout(object owner, IReadOnlyList<BaseParam> parameters)
    {
        // Keys are compared by reference, so two parameters are told apart even when their
        // contents match.
        var names = new Dictionary<BaseParam, string>(ReferenceEqualityComparer.Instance);
        foreach (FieldInfo field in owner.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.GetValue(owner) is BaseParam p)
            {
                names[p] = field.Name;
            }
        }

        var words = new List<string>();
        foreach (BaseParam p in parameters)
        {
            // Names come from public instance fields alone. A parameter held in a property or a
            // private field finds no name here and is left out without an error.
            if (names.TryGetValue(p, out string? name))
            {
                words.Add(name + ":" + Kind(p) + (p.IsOptional ? "?" : string.Empty));
            }
        }

        return string.Join(" ", words);
    }

    /// <summary>Gives every parameter (and every optional one when asked) a value of its own, lists two elements each.</summary>
    public static void Fill(BaseParam param, bool withOptional, ref int seed)
    {
        // Returning before the increment means that a skipped optional parameter uses up no seed.
        if (param.IsOptional && !withOptional)
        {
            return;
        }

        // Runs once per filled parameter, containers included, so neighbours get different values
        // and a swapped pair shows up in a comparison. For a byte, seed 1 gives 8 and seed 2 gives
        // 15.
        seed++;
        switch (param)
        {
            case ParamsCollection collection:
                foreach (BaseParam p in collection.Params)
                {
                    Fill(p, withOptional, ref seed);
                }

                return;
            case ByteParam p: p.Value = (byte)((seed * 7) + 1); return;
            case BoolParam p: p.Value = seed % 2 == 0; return;
            case ShortParam p: p.Value = (short)(-1000 - seed); return;
            case IntParam p: p.Value = (-100_000 * seed) - 3; return;
            // Lies above 32 bits, so a value cut to an int32 would not compare equal.
            case LongParam p: p.Value = (1L << 40) + seed; return;
            case FloatParam p: p.Value = seed + 0.25f; return;
            // The accented letter takes more than one byte in UTF-8, so a length counted in
            // characters would be wrong.
            case StringParam p: p.Value = "név-" + seed; return;
            case TimestampParam: return;
            // Both coordinates stay inside the 110 margin up to seed 160; from 161 on x would pass
            // it and be clamped.
            case ShortVector2Param p: p.Value = new Vector2(seed - 50.5f, 100f - (seed * 1.25f)); return;
            // Takes at most three bytes and fewer when MaxSize is lower, so the array stays within
            // its own limit.
            case DynamicByteArrayParam p: p.Value = Enumerable.Range(seed, Math.Min(3, p.MaxSize)).Select(i => (byte)i).ToArray(); return;
        }

        Type type = param.GetType();
        if (IsGeneric(type, typeof(DynamicTypedArrayParam<>), out Type element))
        {
            MethodInfo add = type.GetMethod("Add")!;
            for (int i = 0; i < 2; i++)
            {
                var item = (BaseParam)Activator.CreateInstance(element)!;
                Fill(item, withOptional, ref seed);
                add.Invoke(param, new object[] { item });
            }

            return;
        }

        if (IsGeneric(type, typeof(GenericByteParam<>), out Type enumType))
        {
            // Steps through the declared enum values and wraps around: with three values, seed 4
            // picks index 1.
            Array values = Enum.GetValues(enumType);
            type.GetProperty("Value")!.SetValue(param, values.GetValue(seed % values.Length));
            return;
        }

        // A parameter kind without a branch above stops the test instead of passing unfilled, so a
        // new kind needs a branch here.
        throw new InvalidOperationException("no filler for " + type.Name);
    }

    /// <summary>Asserts that two parameters hold the same content, member by member.</summary>
    public static void AssertSame(BaseParam expected, BaseParam actual, string path)
    {
        // The path grows by an index at each level, as in "Name[2][0]", so a failure names the
        // exact member.
        Assert.True(expected.GetType() == actual.GetType(), path + ": " + expected.GetType().Name + " against " + actual.GetType().Name);
        Assert.True(expected.IsInitialized == actual.IsInitialized, path + ": initialized " + expected.IsInitialized + " against " + actual.IsInitialized);
        if (expected is ParamsCollection ec)
        {
            var ac = (ParamsCollection)actual;
            Assert.Equal(ec.Params.Count, ac.Params.Count);
            for (int i = 0; i < ec.Params.Count; i++)
            {
                AssertSame(ec.Params[i], ac.Params[i], path + "[" + i + "]");
            }

            return;
        }

        if (IsGeneric(expected.GetType(), typeof(DynamicTypedArrayParam<>), out _))
        {
            BaseParam[] e = Elements(expected);
            BaseParam[] a = Elements(actual);
            Assert.True(e.Length == a.Length, path + ": " + e.Length + " elements against " + a.Length);
            for (int i = 0; i < e.Length; i++)
            {
                AssertSame(e[i], a[i], path + "[" + i + "]");
            }

            return;
        }

        // Both sides are unset at this point, as the check above compared them, so there is no
        // value worth reading.
        if (!expected.IsInitialized)
        {
            return;
        }

        object? ev = expected.GetType().GetProperty("Value")!.GetValue(expected);
        object? av = actual.GetType().GetProperty("Value")!.GetValue(actual);
        switch (ev)
        {
            case Vector2 v:
                // A difference of one step of about 0.0034 on both axes is some 0.0047 apart, over
                // the plain tolerance but under the 0.006 allowed here.
                Assert.True(Vector2.Distance(v, (Vector2)av!) < POSITION_TOLERANCE * 1.5f, path + ": " + v + " against " + av);
                break;
            case byte[] bytes:
                // Equals on arrays compares references, so the bytes are compared one by one.
                Assert.True(bytes.SequenceEqual((byte[])av!), path);
                break;
            default:
                Assert.True(Equals(ev, av), path + ": " + ev + " against " + av);
                break;
        }
    }

    /// <summary>
    /// Reads Params through the non-generic IEnumerable, because the element type is not known at
    /// compile time.
    /// </summary>
    private static BaseParam[] Elements(BaseParam array) =>
        ((IEnumerable)array.GetType().GetProperty("Params")!.GetValue(array)!).Cast<BaseParam>().ToArray();

    private static string Kind(BaseParam p)
    {
        switch (p)
        {
            case ByteParam: return "byte";
            case BoolParam: return "bool";
            case ShortParam: return "int16";
            case IntParam: return "int32";
            case LongParam: return "int64";
            case FloatParam: return "float";
            case StringParam: return "string";
            case TimestampParam: return "timestamp";
            case ShortVector2Param: return "pos";
            case ShortFloatParam: return "angle";
            case DynamicByteArrayParam b: return "bytes[" + b.MaxSize + "]";
        }

        Type type = p.GetType();
        if (IsGeneric(type, typeof(DynamicTypedArrayParam<>), out Type element))
        {
            // String elements get the same word as a single string parameter; other elements
            // appear under their class name.
            string name = element == typeof(StringParam) ? "string" : element.Name;
            return "list<" + name + "," + type.GetProperty("MaxSize")!.GetValue(p) + ">";
        }

        return type.Name;
    }

    private static bool IsGeneric(Type type, Type definition, out Type argument)
    {
        // Climbs the base classes, so a class derived from a closed form of the definition matches
        // as well as the closed form itself.
        for (Type? t = type; t != null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == definition)
            {
                argument = t.GetGenericArguments()[0];
                return true;
            }
        }

        // Fills the out parameter for a failed match; callers use it only when the result is true.
        argument = typeof(void);
        return false;
    }
}
