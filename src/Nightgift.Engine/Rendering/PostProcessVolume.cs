using Nightgift.Engine.Core;

namespace Nightgift.Engine.Rendering;

/// <summary>
/// Holds the post-processing profile for the camera it sits on. Swapping <see cref="profile"/> changes
/// the look from the next rendered frame: the camera's effect reads it every time it draws.
/// </summary>
public sealed class PostProcessVolume : Behaviour
{
    public PostProcessProfile? profile;

    /// <summary>The enabled volume on an object, or null.</summary>
    public static PostProcessVolume? On(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is PostProcessVolume v && v.enabled) return v;
        return null;
    }
}
