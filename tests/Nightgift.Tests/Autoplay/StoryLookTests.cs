using Nightgift.Autoplay;
using Nightgift.Tests.Player;
using Xunit;

namespace Nightgift.Tests.Autoplay;

/// <summary>The story player's hands turn the view by the same per-pixel turn as a player's drag.</summary>
public class StoryLookTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_turn_asked_of_the_hands_is_the_turn_the_view_makes_at_any_frame_rate(int fps)
    {
        using var room = new PlayerRoom();
        room.Load();
        var hands = new Hands(room.Engine);
        var frame = 1f / fps;
        const float asked = 0.8f;
        var turns = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            hands.BeginFrame();
            hands.Look(asked, 0, frame);
            var before = room.Movement.mouseY;
            room.Engine.Step(frame);
            turns.Add(room.Movement.mouseY - before);
        }
        // Once the hands have found that this rig turns by dragging, every frame of a drag turns what
        // was asked (a finger lifted at the screen's edge turns nothing for a frame or two).
        var moved = turns.Skip(40).Where(t => t != 0).ToList();
        Assert.True(moved.Count >= 40, string.Join(" ", turns.Select(t => t.ToString("0.###"))));
        Assert.All(moved, t => Assert.InRange(t, asked * 0.98f, asked * 1.02f));
    }
}
