namespace Nightgift.Game.Notifications;

/// <summary>A pool of reminders sent one after another, <see cref="hoursInterval"/> hours apart, in a shuffled order.</summary>
public class RandomNotification
{
    public string identifier = "RandomNotification";
    public NotificationMessage[]? notificationInfos;
    public bool ShowWhenAppIsOpen;
    public int hoursInterval = 24;

    public bool repeats => false;

    /// <summary>Every message of the pool once, in an order that differs from one launch to the next; the pool stays as it is.</summary>
    public List<NotificationMessage> getRandomNotificationList()
    {
        var pool = notificationInfos ?? Array.Empty<NotificationMessage>();
        var messages = new List<NotificationMessage>(pool);
        var random = new Random();
        var keys = new int[messages.Count];
        for (var i = 0; i < keys.Length; i++) keys[i] = random.Next();
        // Equal keys keep their pool order.
        var order = new int[messages.Count];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => keys[a] != keys[b] ? keys[a].CompareTo(keys[b]) : a.CompareTo(b));
        var shuffled = new List<NotificationMessage>(messages.Count);
        foreach (var i in order) shuffled.Add(messages[i]);
        return shuffled;
    }
}
