namespace Nightgift.Game.Notifications;

/// <summary>One reminder at a fixed offset after the first launch; each part of the offset may run past its usual range.</summary>
public class DailyNotification
{
    public string id = "";
    public NotificationMessage? notificationInfos;
    public bool ShowWhenAppIsOpen;
    public int hours;
    public int minutes;
    public int seconds;

    public string identifier => "Daily_" + id;

    public bool repeats => false;
}
