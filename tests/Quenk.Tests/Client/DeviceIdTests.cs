using Quenk.Client;
using Quenk.Network.TransmitProtocol;

namespace Quenk.Tests.Client;

public sealed class DeviceIdTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_valid_platform_identifier_is_used_as_it_is()
    {
        var prefs = new PreferenceStorage(_folder.File("prefs.json"));

        Assert.Equal("9f2c1e", DeviceId.Resolve("9f2c1e", prefs));
        Assert.False(prefs.HasKey(DeviceId.StorageKey));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("00000000000000000000000000000000")]
    [InlineData("cd9e459ea708a948d5c2f5a6ca8838cf")]
    [InlineData("21371d265b5711b289344b479f583909")]
    [InlineData("a739e25e1b02fac2c9d8f5d10fbc8856")]
    [InlineData("5284047f4ffb4e04824a2fd1d1f0cd62")]
    public void A_missing_or_placeholder_identifier_gets_a_generated_id_that_stays_across_starts(string? platformId)
    {
        string path = _folder.File("prefs.json");
        string first = DeviceId.Resolve(platformId, new PreferenceStorage(path));

        Assert.Equal(DeviceId.GENERATED_LENGTH, first.Length);
        Assert.All(first, c => Assert.Contains(c, DeviceId.Alphabet));
        Assert.Equal(first, DeviceId.Resolve(platformId, new PreferenceStorage(path)));
        Assert.Equal(first, new PreferenceStorage(path).GetString("_uniq_device_id_"));
    }

    [Fact]
    public void Generated_ids_differ_between_devices_and_use_the_whole_alphabet()
    {
        var seen = new HashSet<char>();
        var ids = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            string id = DeviceId.Resolve(string.Empty, new PreferenceStorage(_folder.File("prefs" + i + ".json")));
            ids.Add(id);
            seen.UnionWith(id);
        }

        Assert.Equal(200, ids.Count);
        Assert.Equal(DeviceId.Alphabet.Length, seen.Count);
    }

    [Fact]
    public void An_empty_stored_id_is_replaced_by_a_generated_one()
    {
        var prefs = new PreferenceStorage(_folder.File("prefs.json"));
        prefs.SetString(DeviceId.StorageKey, string.Empty);

        Assert.Equal(DeviceId.GENERATED_LENGTH, DeviceId.Resolve(null, prefs).Length);
    }

    [Fact]
    public void The_desktop_identifier_is_made_once_and_kept_in_the_preferences()
    {
        string path = _folder.File("prefs.json");
        var source = new DesktopDeviceIdentifierSource(() => new PreferenceStorage(path));

        string first = source.DeviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.True(DeviceId.IsValid(first));
        Assert.Equal(first, source.DeviceUniqueIdentifier);
        Assert.Equal(PlatformType.Standalone, Platform.Type);
    }
}
