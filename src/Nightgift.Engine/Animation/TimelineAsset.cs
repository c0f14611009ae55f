using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Events;
using Nightgift.Engine.Resources;

namespace Nightgift.Engine.Animation;

/// <summary>A point on the timeline that calls its listeners once when the playhead crosses it.</summary>
[ContentRecord("a signal")]
public sealed class TimelineSignal : IContentRecord
{
    // Below any time a file may write: a signal still at it was given none.
    private const float Untimed = -1;

    [ContentRange(0)] public float time = Untimed;
    public string name = "";
    /// <summary>
    /// The chapter event a signal that calls TriggerEvent stands for (`event: N`), or null. Written down so
    /// that moving or deleting a signal cannot silently shift every event after it: the content check
    /// holds a timeline's signals to this order, and the signal is held to it as it fires.
    /// </summary>
    [ContentKey("event", What = "event (the chapter event it fires)")] public int? eventNumber;
    public List<ListenerSpec> listeners = new();
    public int Line { get; private set; }

    string? IContentRecord.Bound(int line, BuildContext ctx)
    {
        Line = line;
        return time == Untimed ? "a signal needs a time" : null;
    }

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
