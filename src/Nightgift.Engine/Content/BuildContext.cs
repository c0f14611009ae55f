using Nightgift.Engine.Core;
using Nightgift.Engine.Resources;

namespace Nightgift.Engine.Content;

/// <summary>What is being built from content: the file, the objects so far and the references still to set.</summary>
internal sealed class BuildContext
{
    public BuildContext(ResourceStore resources, string file)
    {
        Resources = resources;
        File = file;
    }

    public ResourceStore Resources { get; }
    public string File { get; set; }
    public string ObjectPath { get; set; } = "";

    /// <summary>Where a settings file's readers warn about a value they leave out (its other values still count).</summary>
    public Core.EngineLog? Log { get; init; }

    /// <summary>The template instance that relative paths start from; null for scene-level paths.</summary>
    public GameObject? Scope { get; set; }

    /// <summary>Scene roots being built (scene-level paths start here); at run time, the world's roots.</summary>
    public List<GameObject> SceneRoots { get; } = new();
    public IReadOnlyList<GameObject>? WorldRoots { get; set; }

    /// <summary>The templates being built, innermost on top.</summary>
    public Stack<string> Templates { get; } = new();

    public List<PendingRef> Refs { get; } = new();
    public List<PendingListener> Listeners { get; } = new();
    public List<Action> AfterResolve { get; } = new();
    public List<(Behaviour Behaviour, string File, int Line, string ObjectPath)> Built { get; } = new();
}
