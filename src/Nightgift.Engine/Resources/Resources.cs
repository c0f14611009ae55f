using Nightgift.Engine.Core;

namespace Nightgift.Engine.Resources;

/// <summary>Static resource access for behaviour code.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => GameEngine.Current.Resources.Load<T>(path);

    /// <summary>As above; a missing one is a warning, once per path.</summary>
    public static T? Load<T>(string path, string whenMissing) where T : class => GameEngine.Current.Resources.Load<T>(path, whenMissing);
}
