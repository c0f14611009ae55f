/*
 * Starts a countdown from Scene7 to Scene8 and steps the game until two pictures fall due, noting
 * the time, the pause panel and the digit at each. Every frame follows the same order: BeforeStep,
 * the game's step, then TakeDue, which gives a file name when a picture is due. Both values of
 * closesPause are tried, because they differ in who closes the menu afterwards.
 */
using Nightgift.Desktop;
using Nightgift.Engine.Content;
using Nightgift.Game.Services;
using Nightgift.Game.Shell;
using Xunit;

namespace Nightgift.Tests.Host;

/// <summary>The window's countdown pictures, driven headless: which frame each picture is of, and what it shows.</summary>
public class CountdownShotsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void One_second_into_the_countdown_a_picture_then_one_with_the_pause_menu_over_it(bool closesPause)
    {
        var g = new TestGame("Scene7", servicesFile: Services.AdsHarness.ServicesFile(fill: 0));
        g.Step();
        var shots = new CountdownShots(g.Engine, "shots", closesPause);
        var panel = Options.instance!.optionsPanel!;
        CountDownAds.instance!.StartCountDown("Scene8");
        var digit = CountDownAds.instance.Child!.GetComponentInChildren<CountDownDigits>()!.label!;
        var started = g.Engine.Time.time;
        var taken = new List<(string File, double At, bool Paused, string Digit)>();
        // At most 600 steps, so a picture that never falls due fails at the count below.
        for (var i = 0; i < 600 && taken.Count < 2; i++)
        {
            shots.BeforeStep();
            g.Step();
            if (shots.TakeDue() is { } file) taken.Add((file, g.Engine.Time.time - started, panel.activeInHierarchy, digit.text));
        }

        Assert.Equal(2, taken.Count);
        Assert.Equal(Path.Combine("shots", "Scene7-countdown.png"), taken[0].File);
        Assert.InRange(taken[0].At, 1.0, 1.05);
        Assert.False(taken[0].Paused);
        Assert.Equal("4", taken[0].Digit);
        Assert.Equal(Path.Combine("shots", "Scene7-countdown-paused.png"), taken[1].File);
        Assert.True(taken[1].Paused);
        // Still the digit of the first picture: the countdown has not moved on under the pause
        // menu.
        Assert.Equal("4", taken[1].Digit);

        // Alone it closes the menu again; beside the story player it leaves that to the player.
        for (var i = 0; i < 3; i++) { shots.BeforeStep(); g.Step(); }
        Assert.Equal(!closesPause, panel.activeInHierarchy);
        if (!closesPause) g.Press(Nightgift.Engine.Input.Key.Escape);
        // With the menu closed, the countdown must still finish and load its scene.
        g.StepUntil(() => g.Engine.Scenes.ActiveSceneName == "Scene8", 6);
    }
}
