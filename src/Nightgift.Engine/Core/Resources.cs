namespace Nightgift.Engine.Core;

/// <summary>Static resource access for behaviour code.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => GameEngine.Current.Resources.Load<T>(path);
}
