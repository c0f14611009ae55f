using Nightgift.Engine.Core;
using Nightgift.Engine.Rendering;

namespace Nightgift.Game.Shell;

/// <summary>Turns an animated number into the opacity of a fade surface's shared material.</summary>
public class Fade : Behaviour
{
    public float fade;
    public MeshRenderer? render;
    public float oldFade;

    protected override void Update()
    {
        // Write only on change: the material is shared, and most frames nothing moves.
        if (fade == oldFade) return;
        oldFade = fade;
        if (render != null) render.sharedMaterial.color = new Color(1, 1, 1, fade);
    }
}
