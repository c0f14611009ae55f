using Nightgift.Engine.Content;
using Nightgift.Engine.Core;

namespace Nightgift.Game.Services;

/// <summary>The services come with the start-up scene; a scene started on its own gets them from their template.</summary>
public static class ServicesStartup
{
    public const string TemplatePath = "Prefabs/Services/Services";

    /// <summary>The start-up scene's own services, which end with the scene that brought them.</summary>
    public const string StartupTemplatePath = "Prefabs/Services/StartupServices";

    /// <summary>After a scene load: brings the services in unless they are already alive.</summary>
    public static void Ensure(GameEngine engine)
    {
        if (engine.Instances.Get<AdsController>() != null) return;
        // A scene started on its own stands in for the start-up scene: it gets both.
        Instantiate(engine, TemplatePath);
        Instantiate(engine, StartupTemplatePath);
    }

    private static void Instantiate(GameEngine engine, string path)
    {
        var template = engine.Resources.Load<Template>(path);
        if (template == null)
        {
            engine.Log.Error("There is no services template " + path + ".");
            return;
        }
        template.Instantiate();
    }
}
