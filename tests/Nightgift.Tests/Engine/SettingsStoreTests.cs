using Nightgift.Engine.Platform;
using Nightgift.Engine.Settings;
using Xunit;

namespace Nightgift.Tests.Engine;

public class SettingsStoreTests
{
    private static string TempDir() => Directory.CreateTempSubdirectory("nightgift-settings-").FullName;

    [Fact]
    public void Values_survive_a_restart_and_keep_their_kind()
    {
        var dir = TempDir();
        var s = new SettingsStore(dir, null);
        s.SetInt("language", 5);
        s.SetFloat("mouse", 42.5f);
        s.SetString("FIRST_OPEN_DATE_KEY", "2026-12-23 08:00");
        s.Save();
        var again = new SettingsStore(dir, null);
        Assert.Equal(5, again.GetInt("language"));
        Assert.Equal(42.5f, again.GetFloat("mouse"));
        Assert.Equal("2026-12-23 08:00", again.GetString("FIRST_OPEN_DATE_KEY"));
        Assert.Equal(70f, again.GetFloat("missing", 70f));
        again.DeleteKey("language");
        Assert.False(again.HasKey("language"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"int\": {\"language\": \"five\"}}")]
    [InlineData("")]
    public void A_damaged_file_is_kept_aside_with_a_warning_and_defaults_are_used(string content)
    {
        var dir = TempDir();
        File.WriteAllText(Path.Combine(dir, SettingsStore.FileName), content);
        var log = new EngineLog(() => 0);
        var s = new SettingsStore(dir, log);
        Assert.Equal(0, s.GetInt("language"));
        Assert.Contains(log.Entries, e => e.Kind == "warning" && e.Text.Contains("damaged"));
        var aside = Directory.GetFiles(dir, SettingsStore.FileName + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        // The store works on: the next save writes a good file.
        s.SetInt("language", 2);
        s.Save();
        Assert.Equal(2, new SettingsStore(dir, null).GetInt("language"));
    }

    [Fact]
    public void A_write_goes_aside_first_so_an_interrupted_save_leaves_the_old_file_whole()
    {
        var dir = TempDir();
        var s = new SettingsStore(dir, null);
        s.SetInt("filter", 1);
        s.Save();
        var path = Path.Combine(dir, SettingsStore.FileName);
        var before = File.ReadAllText(path);
        // A crash between writing the new file and renaming it leaves a stray temporary file.
        File.WriteAllText(path + ".tmp", "{ half a fi");
        Assert.Equal(before, File.ReadAllText(path));
        Assert.Equal(1, new SettingsStore(dir, null).GetInt("filter"));
        s.SetInt("filter", 2);
        s.Save();
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Equal(2, new SettingsStore(dir, null).GetInt("filter"));
    }
}
