
namespace Nightgift.Engine.Content;

/// <summary>
/// One listener as content writes it, in a scene's event or a timeline's signal: resolved against the
/// scene into a <see cref="SceneEvent.Listener"/> once its objects exist.
/// </summary>
[ContentRecord("a listener")]
public sealed class ListenerSpec : IContentRecord
{
    public string target = "";
    public string component = "";
    public string method = "";
    /// <summary>The constant argument as written, or null for an operation without one.</summary>
    public string? arg;
    public bool enabled = true;
    public int Line { get; private set; }

    string? IContentRecord.Bound(int line, BuildContext ctx)
    {
        Line = line;
        return target.Length == 0 || component.Length == 0 || method.Length == 0 ? "a listener needs target, component and method" : null;
    }
}
