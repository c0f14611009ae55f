using Nightgift.Engine.Content;

namespace Nightgift.Engine.Core;

/// <summary>Loads scenes by name at the end of the frame; roots that survive loads stay.</summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private string? _pending;

    internal SceneManager(GameEngine engine) => _engine = engine;

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Called after every load, with the scene's name (the host's trace, the services).</summary>
    public event Action<string>? Loaded;

    /// <summary>Asks for a scene; it replaces the current one at the end of this frame. The last request wins.</summary>
    public void LoadScene(string name)
    {
        if (!SceneBuilder.SceneExists(_engine.Resources, name))
        {
            _engine.Log.Error($"Scene '{name}' couldn't be loaded because it does not exist.");
            return;
        }
        _pending = name;
    }

    public bool HasPendingLoad => _pending != null;

    /// <summary>Loads a scene now (the host's first scene, tests).</summary>
    public void LoadNow(string name)
    {
        _pending = null;
        var data = SceneBuilder.LoadScene(_engine.Resources, name);
        // The old scene's batches go with it, before its renderers are switched off one by one.
        _engine.Render.DropBatches();
        _engine.World.UnloadScene();
        _engine.Render.Settings = data.Settings;
        ActiveSceneName = name;
        foreach (var root in data.Roots) _engine.World.AddRoot(root);
        _engine.Log.Trace("scene", name);
        Loaded?.Invoke(name);
    }

    internal void ProcessPendingLoad()
    {
        if (_pending == null) return;
        var name = _pending;
        LoadNow(name);
    }
}

/// <summary>Static scene loading for behaviour code.</summary>
public static class Scenes
{
    public static void LoadScene(string name) => GameEngine.Current.Scenes.LoadScene(name);
    public static string ActiveSceneName => GameEngine.Current.Scenes.ActiveSceneName;
}
