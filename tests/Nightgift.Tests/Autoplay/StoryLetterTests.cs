/*
 * Runs chapter 2 headless through the real command line and launcher, then judges the story player
 * by the order of two event lines in the trace it wrote.
 */
using Nightgift.Desktop;
using Xunit;

namespace Nightgift.Tests.Autoplay;

/// <summary>The story player in chapter 2 reads the mother's letter before the fridge will open, as a person must.</summary>
public class StoryLetterTests
{
    [Fact]
    public void Chapter_two_is_played_with_the_letter_read_before_the_fridge_opens_on_the_supper()
    {
        var root = Directory.CreateTempSubdirectory("nightgift-letter-").FullName;
        var log = Path.Combine(root, "trace.txt");
        var services = Path.Combine(root, "no-ads.yaml");
        File.WriteAllText(services, "ads: { fill: 0 }\n");
        var cl = CommandLine.Parse(["--headless", "--autoplay", "--scene", "Scene2", "--until-scene", "Scene3", "--trace-events",
            "--services", services, "--log", log, "--settings-dir", Path.Combine(root, "settings"), "--frames", "60000"], out var error);
        Assert.Null(error);
        Assert.Equal(0, Launcher.Run(cl));

        var trace = File.ReadAllLines(log);
        // A line not found gives -1, so the reading needs its own check; an opening that never
        // came is also -1 and fails the comparison with it.
        int First(string end) => Array.FindIndex(trace, l => l.EndsWith(end, StringComparison.Ordinal));
        var read = First("event Home/Fridge Note.Read");
        var opened = First("event Home/Fridge Animator.Play Open");
        Assert.True(read >= 0, "the letter was never read");
        Assert.True(opened > read, "the fridge opened before the letter was read");
        // The last line must be the arrival in the scene given to --until-scene.
        Assert.EndsWith("scene Scene3", trace[^1]);
    }
}
