using Nightgift.Engine.Core;
using Nightgift.Engine.Text;
using System.Globalization;
using System.Text.Json;

namespace Nightgift.Engine.Platform.Services;

/// <summary>A notification channel as registered.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>A notification waiting for its fire time (local time).</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, string Title, string Text, DateTime FireTime);

/// <summary>
/// The device's local notifications: one channel registry and a schedule, kept in a file beside the
/// settings so that they outlive the game. What fell due while the game was closed is delivered when
/// it next starts: one info line each, and a small card the player can dismiss.
/// </summary>
public sealed class NotificationService
{
    public const string FileName = "notifications.json";

    private readonly PlatformServices _services;
    private readonly List<NotificationChannel> _channels = new();
    private readonly List<ScheduledNotification> _scheduled = new();
    private readonly List<ScheduledNotification> _delivered = new();
    private int _nextId = 1;
    private PlatformDialog? _card;

    internal NotificationService(PlatformServices services)
    {
        _services = services;
        Load();
    }

    public IReadOnlyList<NotificationChannel> Channels => _channels;
    public IReadOnlyList<ScheduledNotification> Scheduled => _scheduled;

    /// <summary>What was delivered at this start, oldest first.</summary>
    public IReadOnlyList<ScheduledNotification> Delivered => _delivered;

    /// <summary>The notification the game was opened from: the last one delivered at this start.</summary>
    public ScheduledNotification? OpenedWith => _delivered.Count > 0 ? _delivered[^1] : null;

    public PlatformDialog? Card => _card;

    public void RegisterChannel(NotificationChannel channel)
    {
        _channels.RemoveAll(c => c.Id == channel.Id);
        _channels.Add(channel);
        Save();
    }

    public int Send(string channelId, string title, string text, DateTime fireTime)
    {
        var id = _nextId++;
        _scheduled.Add(new ScheduledNotification(id, channelId, title, text, fireTime));
        Save();
        return id;
    }

    public void CancelAll()
    {
        _scheduled.Clear();
        Save();
    }

    /// <summary>Shows the card of what was delivered at this start, if anything was.</summary>
    public void ShowDeliveredCard()
    {
        if (_delivered.Count == 0 || _card is { IsOpen: true }) return;
        var last = _delivered[^1];
        var texts = _services.Engine.Texts;
        var more = _delivered.Count > 1 ? "\n" + texts.Format("notification.more", _delivered.Count - 1) : "";
        _card ??= PlatformDialog.Create(_services.Engine, "NotificationCard", new System.Numerics.Vector2(560, 300), banner: true);
        _card.Show(last.Title, last.Text + more, new[] { texts.Get("notification.dismiss") }, dismiss: 0, _ => { }, pauses: false);
    }

    /// <summary>Takes the card of what was delivered away, unanswered (the player has gone on into the game).</summary>
    public void CloseCard()
    {
        if (_card is { IsOpen: true }) _card.Choose(0);
    }

    /// <summary>The registry and the schedule as lines of text, for the command line.</summary>
    public IEnumerable<string> Describe()
    {
        if (_channels.Count == 0) yield return "channel: none registered";
        foreach (var c in _channels) yield return $"channel: {c.Id} \"{c.Name}\" ({c.Description}), importance {c.Importance}";
        if (_scheduled.Count == 0) yield return "schedule: nothing scheduled";
        foreach (var n in _scheduled.OrderBy(n => n.FireTime))
            yield return $"{n.FireTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}  {n.Title}  —  {n.Text}";
    }

    /// <summary>Delivers what fell due while the game was closed (once a start is enough; later calls find nothing).</summary>
    public void DeliverDue(DateTime now)
    {
        var due = _scheduled.Where(n => n.FireTime <= now).OrderBy(n => n.FireTime).ToList();
        if (due.Count == 0) return;
        foreach (var n in due)
        {
            _scheduled.Remove(n);
            _delivered.Add(n);
            _services.Engine.Log.Info($"Notification delivered: {n.Title} — {n.Text}");
        }
        Save();
    }

    private sealed class Stored
    {
        public List<NotificationChannel?>? channels { get; set; }
        public List<ScheduledNotification?>? scheduled { get; set; }
        public int nextId { get; set; } = 1;
    }

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private void Load()
    {
        var text = _services.ReadFile(FileName, out var unreadable);
        if (unreadable != null) { SetAside(unreadable); return; }
        if (text == null) return;
        Stored? stored;
        try
        {
            stored = JsonSerializer.Deserialize<Stored>(text, Json);
        }
        catch (JsonException e)
        {
            SetAside(EngineLog.OneLine(e.Message));
            return;
        }
        if (stored?.channels == null || stored.scheduled == null)
        {
            SetAside(stored == null ? "it is empty" : stored.channels == null ? "it has no list of channels" : "it has no list of notifications");
            return;
        }
        _channels.AddRange(stored.channels.Where(c => c is { Id: not null, Name: not null, Description: not null })!);
        _scheduled.AddRange(stored.scheduled.Where(n => n is { Title: not null, Text: not null, ChannelId: not null })!);
        var highest = _scheduled.Count == 0 ? 0 : _scheduled.Max(n => n.Id);
        _nextId = highest >= int.MaxValue - 1 ? 1 : Math.Max(Math.Max(stored.nextId, 1), highest + 1);
    }

    // A damaged schedule is kept aside for whoever wants to look, and the device starts with none.
    private void SetAside(string why)
    {
        var path = _services.Directory == null ? FileName : Path.Combine(_services.Directory, FileName);
        var aside = _services.Directory == null ? null : Nightgift.Engine.Settings.AsideFile.Move(path);
        _services.Engine.Log.Warning(aside == null
            ? $"The notification schedule {path} is damaged ({why}) and could not be moved aside; the schedule starts empty."
            : $"The notification schedule {path} is damaged ({why}); it is kept as {aside} and the schedule starts empty.");
    }

    private void Save()
    {
        var stored = new Stored { channels = _channels!, scheduled = _scheduled!, nextId = _nextId };
        _services.WriteFile(FileName, JsonSerializer.Serialize(stored, Json));
    }
}
