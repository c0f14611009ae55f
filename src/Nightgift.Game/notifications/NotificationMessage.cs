namespace Nightgift.Game.Notifications;

/// <summary>The text of one reminder notification.</summary>
public class NotificationMessage
{
    public string Title = "Title of the notifs";
    public string subtitile = "This a test";
    public string Body = "Body of the the notifs";
}
