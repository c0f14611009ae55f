/*
 * Plays one scene from its start with the story player and measures, frame by frame, how near the
 * children of a named group come to one another. The loop keeps only the smallest distance and
 * where it happened, and the limit is checked once, after the scene has ended or given way to
 * another. xUnit builds a new instance for each data row, so every run has its own temporary
 * folder, deleted by Dispose.
 */
using Nightgift.Engine.Content;
using System.Numerics;
using Nightgift.Autoplay;
using Nightgift.Engine.Core;
using Xunit;

namespace Nightgift.Tests.Chapters;

/// <summary>Figures that move together in a cutscene keep apart: no one walks through another.</summary>
public class FigureSpacingTests : IDisposable
{
    // The settings and services of the run, gone with the test.
    private readonly string _dir = Directory.CreateTempSubdirectory("nightgift-spacing-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Two children side by side, shoulder to shoulder, are this far apart at their roots.
    private const float Apart = 0.45f;

    [Theory]
    [InlineData("Scene3", "Kids")]
    public void Figures_moving_together_never_pass_through_each_other(string scene, string group)
    {
        var dir = _dir;
        var services = Path.Combine(dir, "services.yaml");
        File.WriteAllText(services, "ads: { fill: 0 }\n");
        var game = new TestGame(settingsDir: dir, servicesFile: services);
        var player = new StoryPlayer(game.Engine, null);
        game.Engine.Scenes.LoadNow(scene);
        player.Begin();
        var closest = float.MaxValue;
        var where = "";
        var seen = 0;
        while (!player.Finished && game.Engine.Scenes.ActiveSceneName == scene)
        {
            player.Apply(TestGame.Frame);
            game.Engine.Step(TestGame.Frame);
            var root = game.World.FindActiveByName(group);
            // Frames without the group on stage are not counted in seen.
            if (root == null || !root.activeInHierarchy) continue;
            seen++;
            var figures = root.ChildObjects;
            for (var i = 0; i < figures.Count; i++)
                for (var j = i + 1; j < figures.Count; j++)
                {
                    var a = figures[i].transform.position;
                    var b = figures[j].transform.position;
                    // Only the ground plane counts: roots at (0, 0, 0) and (0.3, 2, 0.4) are 0.5
                    // apart, whatever their heights.
                    var d = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
                    if (d >= closest) continue;
                    closest = d;
                    where = $"{figures[i].name} and {figures[j].name} at {game.Engine.Time.time:0.00} s";
                }
        }
        // With no frame measured, closest would still be float.MaxValue and the check below would
        // pass; at least 61 are needed.
        Assert.True(seen > 60, $"the {group} were on screen for only {seen} frames");
        Assert.True(closest >= Apart, $"{where} come within {closest:0.00} of each other");
    }
}
