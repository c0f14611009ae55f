using Nightgift.Engine.Audio;
using Nightgift.Engine.Content;
using Nightgift.Engine.Settings;
using System.Numerics;
using Nightgift.Engine.Animation;
using Nightgift.Engine.Input;
using Nightgift.Game.Chapters;
using Nightgift.Game.Shell;
using Nightgift.Tests.Services;
using Xunit;

namespace Nightgift.Tests.Chapters;

/// <summary>The fifth chapter in its own scene, played as a player would play it.</summary>
public class ChapterFiveTests
{
    private const float StoredSensitivity = 55f;

    private readonly TestGame _game;
    private readonly ChapterPlay _play;

    public ChapterFiveTests()
    {
        _game = new TestGame("Scene5", settingsDir: Directory.CreateTempSubdirectory("nightgift-ch5-").FullName,
            servicesFile: AdsHarness.ServicesFile());
        _game.Engine.Settings.SetFloat(SettingKeys.Sensitivity, StoredSensitivity);
        _play = new ChapterPlay(_game);
    }

    private Manager5 Chapter => Manager5.instance!;
    private TimelinePlayer Director => Chapter.director!;
    private static Vector3 PlayerManagerSpawn() => Nightgift.Game.Player.PlayerManager.instance!.arrPos!.position;

    // The house stands at x -43.41 in the home scenes.
    private const float HouseX = -43.41f;

    private float Stored => _game.Engine.Settings.GetFloat(SettingKeys.Sensitivity, -1f);

    [Fact]
    public void Played_through_the_boy_is_found_falls_walks_dazed_to_his_bed_and_hands_over_through_the_countdown()
    {
        _game.Step();
        var start = _play.Body;
        // Walking is held from the first frame: nothing moves him until he is sent to bed.
        _play.Hold(Key.W, true);
        for (var row = 0; row <= 2; row++)
        {
            var next = row + 1;
            _game.StepUntil(() => Chapter.eventIndex == next, 30);
            Assert.Equal(TimelineState.Paused, Director.state);
            Assert.True(_play.Locked, $"row {row}");
            Assert.Equal((start.X, start.Z), (_play.Body.X, _play.Body.Z));
            if (row == 2) _play.Hold(Key.W, false);
            _play.DismissUntil(() => Director.state == TimelineState.Playing);
        }

        // Row 2's lines end with him free, at the marker, the opening still playing around him.
        Assert.True(_play.Free);
        Assert.Equal(3, Chapter.eventIndex);
        var spawn = PlayerManagerSpawn();
        Assert.Equal((spawn.X, spawn.Z), (_play.Body.X, _play.Body.Z));
        Assert.Equal("Scene6", Director.asset!.name);
        Assert.Equal(StoredSensitivity, _play.Movement.mouseSpeed);

        // Walking to his bed he stumbles: the fall's sound, and the daze plays while he keeps going. However
        // fast he goes, his mother is out of his room and his door shut first.
        _play.Hold(Key.W, true);
        _game.StepUntil(() => Chapter.eventIndex >= 5, 10);
        Assert.True(_game.Find("Mom").transform.position.X < HouseX + 1.8f, $"his mother is still in his room at {_game.Find("Mom").transform.position}");
        Assert.Equal(270f, MathF.Round(_game.Find("Home").transform.Find("House/BoyRoom/Door")!.localEulerAngles.Y));
        Assert.Equal(6, Chapter.eventIndex); // the daze's first signal (row 5) comes with its first frame
        Assert.Contains(_game.Engine.Audio.Record, e => e.Action == "play" && e.Clip == "Fall");
        Assert.Equal("Scene7", Director.asset!.name);
        Assert.Equal(TimelineState.Playing, Director.state);
        Assert.True(_play.Free);
        Assert.Equal((100f, 2f), (_play.Movement.walkSpeed, _play.Movement.mouseSpeed));
        Assert.Equal(StoredSensitivity, Stored);

        // He fell at his bed: back a step to see his pace.
        _play.Hold(Key.W, false);
        _play.Hold(Key.S, true);
        _game.Step(3);
        var before = _play.Body;
        _game.Step(6);
        var metresPerSecond = Vector3.Distance(before, _play.Body) * 10;
        Assert.InRange(metresPerSecond, 1.8f, 2.2f); // walking speed 100: 2 m/s
        _play.Hold(Key.S, false);
        _play.Hold(Key.W, true);

        // His head barely turns: a long drag moves the view by a hair.
        var yaw = _play.Movement.mouseY;
        _play.Drag(20, 0, 30);
        Assert.InRange(MathF.Abs(_play.Movement.mouseY - yaw), 0.1f, 3f);

        // The bed is no end to it until the daze has had its time.
        _game.StepSeconds(2);
        Assert.Equal(6, Chapter.eventIndex);
        Assert.True(_play.Free);

        // By his bed his legs give out and his mother comes back to him.
        _game.StepUntil(() => Chapter.eventIndex == 9, 10);
        _play.Hold(Key.W, false);
        Assert.True(_play.Locked);
        Assert.Equal("Scene8", Director.asset!.name);
        for (var row = 9; row <= 10; row++)
        {
            var next = row + 1;
            _game.StepUntil(() => Chapter.eventIndex == next, 30);
            Assert.Equal(TimelineState.Paused, Director.state);
            Assert.True(_play.Locked, $"row {row}");
            _play.DismissUntil(() => Director.state == TimelineState.Playing);
        }
        Assert.Null(_game.World.FindActiveByName("Daze"));

        // Row 11: the countdown, then the advertisement, and only then the next night.
        _game.StepUntil(() => Chapter.eventIndex == 12, 30);
        Assert.NotNull(_game.World.FindActiveByName("Overlay"));
        _game.StepSeconds(4.5);
        Assert.Equal("Scene5", _game.Engine.Scenes.ActiveSceneName);
        _game.CloseAd();
        _game.StepUntil(() => _game.Engine.Scenes.ActiveSceneName == "Scene6", 5);
        Assert.Equal(1, _game.Engine.Log.Count("info", "Interstitial ad closed."));
        Assert.Equal(StoredSensitivity, Stored);
        Assert.Equal(0, _play.Errors);
    }

    // The quiet rows and the calls past the last one: the counter moves and nothing else.
    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(12)]
    [InlineData(40)]
    public void A_quiet_row_changes_only_the_counter(int row)
    {
        _game.Step(30);
        Chapter.eventIndex = row;
        string State() => $"{_play.Locked} {_play.Free} {Director.asset!.name} {Director.state} {Director.time} " +
            $"{_play.Movement.walkSpeed} {_play.Movement.mouseSpeed} {Chapter.dialogue!.background!.enabled} " +
            $"{_game.World.FindActiveByName("Overlay") != null} {_game.Engine.Audio.Record.Count}";
        _game.Engine.Time.timeScale = 0;
        _game.Step();
        var before = State();
        Chapter.TriggerEvent();
        _game.Step();
        Assert.Equal(before, State());
        Assert.Equal(row + 1, Chapter.eventIndex);
        Assert.Equal(StoredSensitivity, Stored);
    }
}
