using Nightgift.Autoplay;
using Xunit;

namespace Nightgift.Tests.Autoplay;

/// <summary>
/// Every chapter played through by the story player with its still renderers merged: not one merged piece
/// is moved, switched, destroyed or given another look by the story (each would break its batch with an
/// error naming it), so what was merged was truly still.
/// </summary>
public class StillBatchStoryTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("nightgift-still-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("Scene1")]
    [InlineData("Scene2")]
    [InlineData("Scene3")]
    [InlineData("Scene4")]
    [InlineData("Scene5")]
    [InlineData("Scene6")]
    [InlineData("Scene7")]
    [InlineData("Scene8")]
    [InlineData("Scene9")]
    [InlineData("Scene10")]
    public void No_merged_piece_changes_while_the_chapter_plays(string chapter)
    {
        var services = Path.Combine(_dir, "services.yaml");
        File.WriteAllText(services, "ads: { fill: 0 }\n");
        var game = new TestGame(settingsDir: _dir, servicesFile: services);
        var player = new StoryPlayer(game.Engine, null);
        game.Engine.Scenes.LoadNow(chapter);
        player.Begin();
        game.Step();
        var merged = game.Engine.Render.Batches.Sum(b => b.Members.Count);
        Assert.True(merged > 0, chapter + " merged nothing");

        while (!player.Finished && game.Engine.Scenes.ActiveSceneName == chapter && game.Engine.Time.frameCount < 60_000)
        {
            player.Apply(TestGame.Frame);
            game.Engine.Step(TestGame.Frame);
        }
        Assert.True(game.Engine.Scenes.ActiveSceneName != chapter, $"{chapter} did not end: the last log line '{game.Engine.Log.Entries[^1].Format()}'");
        var broken = game.Engine.Log.Entries.Where(e => e.Text.StartsWith("Drawing:", StringComparison.Ordinal)).Select(e => e.Format()).ToList();
        Assert.True(broken.Count == 0, $"{chapter}, {merged} pieces merged:\n" + string.Join("\n", broken));
    }
}
