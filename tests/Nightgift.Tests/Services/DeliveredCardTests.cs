/*
 * Follows a due reminder from the notification service to the card on screen, and checks what the
 * card does to the cursor, to clicks and to scene changes. Deliver sends an overdue reminder and
 * opens its card in a running engine. The test of a start in a chapter instead leaves the reminder
 * to a second game, which shares the first one's settings directory. The times come from the real
 * clock, so reminders are dated five seconds back to be due at once.
 */
using Nightgift.Engine.Content;
using Nightgift.Engine.Platform.Services;
using Nightgift.Engine.UI;
using Nightgift.Game.Shell;
using Nightgift.Tests.Player;
using Xunit;

namespace Nightgift.Tests.Services;

/// <summary>A delivered reminder's card, where the player meets it: it frees the cursor, takes its click and stays out of the story.</summary>
public class DeliveredCardTests
{
    // A usable box straight ahead: a click that reached the game would use it.
    private const string Box = MouseLookTests.Box;

    /// <summary>
    /// The order matters: Send puts the reminder in the schedule, DeliverDue moves it out once its
    /// time has passed, and ShowDeliveredCard needs something delivered to show.
    /// </summary>
    private static PlatformDialog Deliver(Nightgift.Engine.Core.GameEngine engine)
    {
        var service = PlatformServices.For(engine).Notifications;
        service.Send("channel_id", "The doll is waiting", "Come back.", DateTime.Now.AddSeconds(-5));
        service.DeliverDue(DateTime.Now);
        service.ShowDeliveredCard();
        return service.Card!;
    }

    [Fact]
    public void In_mouse_look_the_card_frees_the_cursor_and_its_dismiss_click_goes_to_it_alone()
    {
        using var room = new PlayerRoom(Box, look: SettingKeys.LookMouse);
        room.Load();
        room.Step(5);
        // The capture is checked first, so that the free cursor below can be put down to the card.
        Assert.True(room.Input.CursorCaptured);
        var card = Deliver(room.Engine);
        room.Step(2);
        Assert.True(card.IsOpen);
        Assert.False(room.Input.CursorCaptured);
        var button = room.Engine.UI.WidgetCentre("NotificationCardButtons0")!.Value;
        room.Input.RawPointerPosition = button;
        // Press and release fall in separate steps, so the interface sees the button go down in
        // one frame and up in a later one.
        room.Input.PointerEvent(true);
        room.Step();
        room.Input.PointerEvent(false);
        room.Step(2);
        Assert.False(card.IsOpen);
        Assert.Equal(0, room.Engine.World.FindActiveByName("Box")!.GetComponent<UseCounter>()!.count);
        // With the card gone the cursor goes back to the view.
        room.Step(3);
        Assert.True(room.Input.CursorCaptured);
    }

    [Fact]
    public void A_start_in_a_chapter_delivers_without_a_card()
    {
        var dir = Directory.CreateTempSubdirectory("nightgift-card-").FullName;
        var first = new TestGame("Main", settingsDir: dir);
        PlatformServices.For(first.Engine).Notifications.Send("channel_id", "The doll is waiting", "Come back.", DateTime.Now.AddSeconds(-5));
        var g = new TestGame("Scene1", settingsDir: dir);
        g.Step(2);
        var service = PlatformServices.For(g.Engine).Notifications;
        // The reminder arrived even though no card is open, so the delivery itself does not depend
        // on the card.
        Assert.Equal("The doll is waiting", Assert.Single(service.Delivered).Title);
        Assert.False(service.Card is { IsOpen: true });
    }

    [Theory]
    [InlineData("Main", true)]
    [InlineData("Scene1", false)]
    public void The_card_stays_over_the_menus_and_not_into_the_story(string next, bool stays)
    {
        var g = new TestGame("Main", settingsDir: Directory.CreateTempSubdirectory("nightgift-card-").FullName);
        g.Step();
        var card = Deliver(g.Engine);
        g.Step();
        Assert.True(card.IsOpen);
        g.Engine.Scenes.LoadNow(next);
        g.Step(2);
        Assert.Equal(stays, card.IsOpen);
    }
}
