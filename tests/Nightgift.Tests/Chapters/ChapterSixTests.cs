using Nightgift.Engine.Animation;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.UI;
using Nightgift.Game.Chapters;
using Nightgift.Game.Player;
using Xunit;

namespace Nightgift.Tests.Chapters;

/// <summary>The sixth chapter in its own scene, played as a player would play it.</summary>
public class ChapterSixTests
{
    private readonly TestGame _game = new("Scene6");
    private readonly ChapterPlay _play;

    public ChapterSixTests() => _play = new ChapterPlay(_game);

    private Manager6 Chapter => Manager6.instance!;
    private TimelinePlayer Director => Chapter.director!;
    private Image Black => Chapter.black!.GetComponent<Image>()!;

    /// <summary>From the first frame to the boy free in his parents' room (event 0's lines dismissed).</summary>
    private void PlayOpening()
    {
        _game.Step();
        var start = _play.Body;
        _play.Hold(Key.W, true);
        _game.StepUntil(() => Chapter.eventIndex == 1, 30);
        Assert.Equal(TimelineState.Paused, Director.state);
        Assert.True(_play.Locked);
        Assert.Equal((start.X, start.Z), (_play.Body.X, _play.Body.Z));
        _play.Hold(Key.W, false);
        // Event 0's lines end the opening: stopped, not resumed, and he is handed control.
        _play.DismissUntil(() => !Chapter.dialogue!.background!.enabled);
        Assert.Equal(TimelineState.Stopped, Director.state);
        Assert.Equal("Scene9", Director.asset!.name);
        Assert.True(_play.Free);
    }

    [Fact]
    public void Played_through_the_boy_finds_her_gone_hears_the_beaten_doll_and_steps_through_the_closet_into_Scene7()
    {
        PlayOpening();

        // The doll at the foot of her bed, on his left; the closet cannot be used yet.
        Assert.False(Chapter.ClosetPrent!.interactable);
        _play.TurnTo(-36, 27);
        _play.Use();
        Assert.Equal(2, Chapter.eventIndex);
        Assert.False(Chapter.doll!.interactable);
        Assert.True(_play.Locked);
        Assert.Equal(("Scene10", TimelineState.Playing), (Director.asset!.name, Director.state));

        for (var row = 2; row <= 4; row++)
        {
            var next = row + 1;
            _game.StepUntil(() => Chapter.eventIndex == next, 30);
            Assert.Equal(TimelineState.Paused, Director.state);
            Assert.True(_play.Locked, $"row {row}");
            Assert.False(Chapter.ClosetPrent.interactable);
            _play.DismissUntil(() => Director.state == TimelineState.Playing);
        }

        // Event 4's lines resume the cutscene and free him at once: the closet opens while he turns to it.
        Assert.True(_play.Free);
        Assert.True(Chapter.ClosetPrent.interactable);
        _play.TurnTo(158, 0);
        Assert.Equal(TimelineState.Playing, Director.state);
        _game.StepSeconds(1.5);
        Assert.True(_game.World.FindActiveByName("Portal") != null);

        var music = Chapter.music!;
        _play.Use();
        Assert.Equal(6, Chapter.eventIndex);
        _game.Step();
        Assert.False(music.IsAlive);
        Assert.True(_play.Locked);
        _game.StepSeconds(1.9);
        // A direct load two seconds on: no countdown in this scene to go through.
        Assert.Equal("Scene6", _game.Engine.Scenes.ActiveSceneName);
        Assert.Null(_game.World.FindActiveByName("CountDown"));
        _game.StepUntil(() => _game.Engine.Scenes.ActiveSceneName == "Scene7", 0.3);
        Assert.Equal(0, _play.Errors);
    }

    // What the overlay may have been left as before the step: hidden and clear as the scene has it,
    // or shown and half see-through as a cutscene might leave it.
    [Theory]
    [InlineData(false, 0f, 0f, 0f, 0f)]
    [InlineData(true, 1f, 1f, 1f, 0.25f)]
    [InlineData(true, 0f, 0f, 0f, 0.5f)]
    public void Stepping_into_the_closet_makes_the_overlay_opaque_black_whatever_it_was(bool shown, float r, float g, float b, float a)
    {
        PlayOpening();
        Chapter.black!.SetActive(shown);
        Black.color = new Color(r, g, b, a);
        Chapter.eventIndex = 5;
        Chapter.TriggerEvent();
        _game.Step();
        Assert.True(Chapter.black.activeInHierarchy);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), Black.color);
        Assert.True(_play.Locked);
    }
}
