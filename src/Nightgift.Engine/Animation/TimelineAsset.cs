using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Resources;

namespace Nightgift.Engine.Animation;

/// <summary>One listener of a signal, as written: called like a scene event's configured listener.</summary>
public sealed class TimelineListener
{
    public string target = "";
    public string component = "";
    public string method = "";
    /// <summary>The constant argument as written, or null for an operation without one.</summary>
    public string? arg;
    public bool enabled = true;
    public int Line;
}

/// <summary>A point on the timeline that calls its listeners once when the playhead crosses it.</summary>
public sealed class TimelineSignal
{
    public float time;
    public string name = "";
    /// <summary>
    /// The chapter event a signal that calls TriggerEvent stands for (`event: N`), or null. Written down so
    /// that moving or deleting a signal cannot silently shift every event after it: the content check
    /// holds a timeline's signals to this order.
    /// </summary>
    public int? eventNumber;
    public List<TimelineListener> listeners = new();
    public int Line;

    /// <summary>The listener method through which a signal performs a chapter event.</summary>
    public const string EventMethod = "TriggerEvent";

    public bool CallsEvent
    {
        get
        {
            foreach (var l in listeners) if (l.method == EventMethod) return true;
            return false;
        }
    }
}

/// <summary>
/// A cutscene: tracks that move, show, animate and sound scene objects (found by scene path), and
/// signals that call scene operations at their times. Made for one scene, named by <see cref="scene"/>.
/// </summary>
public sealed partial class TimelineAsset
{
    public string name = "";
    public string scene = "";
    public float length;
    public List<TimelineTrack> tracks = new();
    public List<TimelineSignal> signals = new();
    public string File = "";

    /// <summary>Reads a timeline from text (tests, tools); throws <see cref="ContentException"/> naming the line.</summary>
    public static TimelineAsset Parse(string text, string name, ResourceStore res) =>
        TimelineReader.Read(Yaml.ParseText(text, name), name, name, res);

    internal static void Register(ResourceStore res) => res.RegisterLoader(p => TimelineReader.TryLoad(res, p));
}
