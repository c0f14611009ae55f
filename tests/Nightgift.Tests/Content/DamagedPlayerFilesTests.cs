using Xunit;

namespace Nightgift.Tests.Content;

/// <summary>The player's own files damaged (the settings, the reminder schedule): the game starts, says so once, and the chapter plays to its end.</summary>
[Xunit.Collection(ProcessWide.Name)]
public class DamagedPlayerFilesTests
{
    public static TheoryData<string, string, string> Damages() => new()
    {
        // the file beside the settings, what it holds ("fifo": a pipe), what the one warning says
        { "settings.json", "{\"string\": {\"FIRST_OPEN_DATE_KEY\": \"caf\u00e9\"}}", "was damaged (it is not UTF-8 text)" },
        { "settings.json", "fifo", "is a pipe or a device, not a file" },
        { "settings.json", "{\"int\": {\"language\": [1]}}", "Setting 'language' is not a whole number" },
        { "notifications.json", "{\"scheduled\": null}", "is damaged (it has no list of channels)" },
        { "notifications.json", "fifo", "is a pipe or a device, not a file" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_of_the_player_s_is_one_warning_and_the_chapter_plays_to_its_end(string file, string content, string says)
    {
        if (OperatingSystem.IsWindows() && content == "fifo") return;
        var install = new DamagedInstall(new Dictionary<string, byte[]?>());
        Directory.CreateDirectory(install.Settings);
        var path = Path.Combine(install.Settings, file);
        if (content == "fifo") using (var mk = System.Diagnostics.Process.Start("mkfifo", path)) mk.WaitForExit();
        else File.WriteAllBytes(path, content.Contains('é') ? System.Text.Encoding.Latin1.GetBytes(content) : System.Text.Encoding.UTF8.GetBytes(content));
        var (code, trace, err) = install.PlayChapter("Scene1", "Scene2");
        Assert.True(code == 0, $"exit {code}: {err} {trace.LastOrDefault()}");
        Assert.Contains(trace, l => l.EndsWith(" scene Scene2"));
        Assert.Contains(says, Assert.Single(DamagedInstall.Complaints(trace)));
    }
}
