using Nightgift.Engine.Content;
using Nightgift.Engine.Core;

namespace Nightgift.Game.Services;

/// <summary>The services come with the start-up scene; a scene started on its own gets them from their template.</summary>
public static class ServicesStartup
{
    public const string TemplatePath = "Prefabs/Services/Services";

    /// <summary>After a scene load: brings the services in unless they are already alive.</summary>
    public static void Ensure(GameEngine engine)
    {
        if (AdsController.Live != null) return;
        var template = engine.Resources.Load<Template>(TemplatePath);
        if (template == null)
        {
            engine.Log.Error("There is no services template " + TemplatePath + ".");
            return;
        }
        template.Instantiate();
    }
}
