using Quenk.Client;

namespace Quenk.Tests.Client;

public sealed class PreferenceStorageTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Saved_values_come_back_in_a_new_storage_with_their_types()
    {
        string path = _folder.File("nested/prefs.json");
        var prefs = new PreferenceStorage(path);
        prefs.SetInt("SOUNDFX_MUTE", 1);
        prefs.SetString("RoundOverScore", "3 : 2");
        prefs.SetString("Stamp", "2026-12-30T08:00:00Z");
        prefs.SetInt("Gone", 5);
        prefs.DeleteKey("Gone");

        Assert.True(prefs.Save());
        var reopened = new PreferenceStorage(path);

        Assert.Equal(1, reopened.GetInt("SOUNDFX_MUTE"));
        Assert.Equal("3 : 2", reopened.GetString("RoundOverScore"));
        Assert.Equal("2026-12-30T08:00:00Z", reopened.GetString("Stamp"));
        Assert.False(reopened.HasKey("Gone"));
    }

    [Fact]
    public void Missing_keys_and_values_of_the_other_type_give_the_default()
    {
        var prefs = new PreferenceStorage(_folder.File("prefs.json"));
        prefs.SetString("text", "x");
        prefs.SetInt("number", 7);

        Assert.Equal(1, prefs.GetInt("BACKGROUND_MUSIC_MUTE", 1));
        Assert.Equal(4, prefs.GetInt("text", 4));
        Assert.Equal("d", prefs.GetString("number", "d"));
        Assert.Equal(string.Empty, prefs.GetString("absent"));
    }

    [Fact]
    public void Changes_reach_the_file_only_when_saved()
    {
        string path = _folder.File("prefs.json");
        var prefs = new PreferenceStorage(path);
        prefs.SetInt("kept", 1);
        prefs.Save();
        prefs.SetInt("unsaved", 2);
        prefs.DeleteAll();

        var reopened = new PreferenceStorage(path);

        Assert.Equal(1, reopened.GetInt("kept"));
        Assert.False(reopened.HasKey("unsaved"));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_leaves_no_temp_file()
    {
        string path = _folder.File("prefs.json");
        var prefs = new PreferenceStorage(path);
        prefs.SetString("key", new string('a', 10_000));
        prefs.Save();
        prefs.SetString("key", "short");
        prefs.Save();

        Assert.Equal(new[] { path }, Directory.GetFiles(_folder.Path));
        Assert.Equal("{\n  \"key\": \"short\"\n}", File.ReadAllText(path).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_stale_temp_file_from_an_interrupted_save_does_not_disturb_the_last_good_file()
    {
        string path = _folder.File("prefs.json");
        var prefs = new PreferenceStorage(path);
        prefs.SetInt("good", 1);
        prefs.Save();
        File.WriteAllText(path + ".tmp", "{\"good\": 9, \"half-writ");

        var reopened = new PreferenceStorage(path);
        Assert.Equal(1, reopened.GetInt("good"));

        reopened.SetInt("good", 2);
        Assert.True(reopened.Save());
        Assert.Equal(2, new PreferenceStorage(path).GetInt("good"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData("{\"a\": 1, \"b\": ")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupted_file_is_logged_and_the_storage_starts_empty_and_saves_again(string content)
    {
        string path = _folder.File("prefs.json");
        File.WriteAllText(path, content);

        using LogCapture log = LogCapture.Begin();
        var prefs = new PreferenceStorage(path);

        Assert.True(log.Contains("corrupted", Log.Level.Error));
        Assert.False(prefs.HasKey("a"));
        prefs.SetInt("a", 3);
        Assert.True(prefs.Save());
        Assert.Equal(3, new PreferenceStorage(path).GetInt("a"));
    }

    [Fact]
    public void Entries_that_are_neither_int_nor_text_are_dropped_with_a_warning()
    {
        string path = _folder.File("prefs.json");
        File.WriteAllText(path, "{\"n\": 5, \"f\": 1.5, \"big\": 99999999999, \"o\": {}, \"s\": \"x\"}");

        using LogCapture log = LogCapture.Begin();
        var prefs = new PreferenceStorage(path);

        Assert.Equal(3, log.Count(Log.Level.Warning));
        Assert.Equal((5, "x"), (prefs.GetInt("n"), prefs.GetString("s")));
        Assert.False(prefs.HasKey("big"));
    }

    [Fact]
    public void A_save_that_cannot_write_is_logged_and_reported_false()
    {
        string blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        var prefs = new PreferenceStorage(Path.Combine(blocker, "prefs.json"));
        prefs.SetInt("a", 1);

        using LogCapture log = LogCapture.Begin();

        Assert.False(prefs.Save());
        Assert.True(log.Contains("Cannot save preferences", Log.Level.Error));
        Assert.Equal(1, prefs.GetInt("a"));
    }
}
