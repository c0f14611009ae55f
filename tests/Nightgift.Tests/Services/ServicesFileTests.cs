using Nightgift.Engine.Hosting;
using System.Runtime.InteropServices;
using Nightgift.Engine.Core;
using Nightgift.Engine.Platform.Ads;
using Nightgift.Engine.Platform.Services;
using Xunit;

namespace Nightgift.Tests.Services;

/// <summary>The services settings file as a whole: read once for every service, its sections named, its depth bounded.</summary>
public sealed class ServicesFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("nightgift-servicesfile-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private GameEngine Engine(string file) => GameEngine.Create(new EngineOptions { ResourceRoot = _dir, ServicesFile = file });

    private static List<string> Warnings(GameEngine e) => e.Log.Entries.Where(x => x.Kind == "warning").Select(x => x.Text).ToList();

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [Fact]
    public void A_file_that_can_be_read_only_once_serves_the_advertising_and_the_phone_services()
    {
        // A pipe, as `--services <(echo ...)` gives: whatever is read after its one writer is gone is another text.
        var pipe = Path.Combine(_dir, "services.pipe");
        Assert.Equal(0, mkfifo(pipe, 0x180));
        var first = new Thread(() => File.WriteAllText(pipe, "ads: { fill: 0.25 }\ntracking: { prompt: false }\n")) { IsBackground = true };
        first.Start();
        var engine = Engine(pipe);
        var ads = AdServiceSettings.Load(engine);
        first.Join();
        // A second reading, were there one, would wait on a writer: give it one with another text.
        var second = new Thread(() => { try { File.WriteAllText(pipe, "ads: { fill: 1 }\n"); } catch (IOException) { } }) { IsBackground = true };
        second.Start();
        var platform = PlatformServiceSettings.Load(engine);
        Assert.Equal(0.25, ads.Fill);
        Assert.False(platform.TrackingPrompt);
        Assert.Empty(Warnings(engine));
        // Let the second writer go: a reader held open until it is done, so a writer that reaches the
        // pipe only after this opens it is let through too, instead of waiting forever on a reader.
        using (new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(Open(pipe), ownsHandle: true), FileAccess.Read))
            second.Join();
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    private static extern IntPtr OpenNative(string path, int flags);

    private static IntPtr Open(string path) => OpenNative(path, 0x800 /* O_RDONLY | O_NONBLOCK */);

    [Fact]
    public void An_unknown_section_is_one_warning_naming_it_and_the_known_ones_still_apply()
    {
        var file = Path.Combine(_dir, "services.yaml");
        File.WriteAllText(file, "ads: { fill: 0.5 }\ntrackng: { prompt: false }\n");
        var engine = Engine(file);
        var ads = AdServiceSettings.Load(engine);
        var platform = PlatformServiceSettings.Load(engine);
        var warning = Assert.Single(Warnings(engine));
        Assert.Contains("services.yaml:2: the services settings have no section 'trackng'", warning);
        Assert.Equal(0.5, ads.Fill);
        Assert.True(platform.TrackingPrompt);
    }

    [Fact]
    public void Twenty_thousand_nested_brackets_are_one_warning_naming_the_file_not_a_crash()
    {
        var file = Path.Combine(_dir, "services.yaml");
        File.WriteAllText(file, "ads: " + new string('[', 20000) + new string(']', 20000) + "\n");
        var engine = Engine(file);
        var ads = AdServiceSettings.Load(engine);
        var warning = Assert.Single(Warnings(engine));
        Assert.Contains("services.yaml:1: lists and mappings nest deeper than", warning);
        Assert.Equal(new AdServiceSettings().Fill, ads.Fill);
    }
}
