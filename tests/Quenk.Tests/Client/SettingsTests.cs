using Newtonsoft.Json;
using Quenk.Client;

namespace Quenk.Tests.Client;

public sealed class SettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public SettingsTests()
    {
        SettingsResources.Root = _folder.Path;
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_settings_asset_is_read_once_from_its_attribute_path_or_its_class_name()
    {
        Directory.CreateDirectory(_folder.File("Ui"));
        File.WriteAllText(_folder.File("Ui/popup.json"), "{\"Title\": \"WARNING\", \"_delayMs\": 250}");
        File.WriteAllText(_folder.File("NamedByClass.json"), "{\"Title\": \"plain\"}");

        Assert.Equal("Ui/popup", AttributedSettings.LoadingPath);
        Assert.Equal(("WARNING", 250), (AttributedSettings.Instance.Title, AttributedSettings.Instance.DelayMs));
        Assert.Equal("plain", NamedByClass.Instance.Title);

        File.WriteAllText(_folder.File("Ui/popup.json"), "{\"Title\": \"changed\"}");
        Assert.Same(AttributedSettings.Instance, AttributedSettings.Instance);
        Assert.Equal("WARNING", AttributedSettings.Instance.Title);
    }

    [Fact]
    public void A_missing_or_broken_asset_is_logged_and_its_defaults_are_used()
    {
        File.WriteAllText(_folder.File("BrokenSettings.json"), "{\"Title\": ");

        using LogCapture log = LogCapture.Begin();

        Assert.Equal("default", MissingSettings.Instance.Title);
        Assert.Equal("default", BrokenSettings.Instance.Title);
        Assert.Equal(2, log.Count(Log.Level.Error));
    }

    [Settings("popup", "Ui")]
    private sealed class AttributedSettings : BaseSettings<AttributedSettings>
    {
        public string Title { get; set; } = "default";

        [JsonProperty("_delayMs")]
        public int DelayMs { get; set; }
    }

    private sealed class NamedByClass : BaseSettings<NamedByClass>
    {
        public string Title { get; set; } = "default";
    }

    private sealed class MissingSettings : BaseSettings<MissingSettings>
    {
        public string Title { get; set; } = "default";
    }

    private sealed class BrokenSettings : BaseSettings<BrokenSettings>
    {
        public string Title { get; set; } = "default";
    }
}
