using Nightgift.Engine.Core;

namespace Nightgift.Engine.UI;

/// <summary>Something a canvas draws: a coloured image or a text label.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;

    /// <summary>Whether the pointer can hit it.</summary>
    public bool raycastTarget = true;

    /// <summary>A tint a button applies over the colour (hover, press).</summary>
    internal Color Tint = Color.White;

    public RectTransform? rectTransform => gameObject.GetComponent<RectTransform>();

    public Color drawColor => new(color.r * Tint.r, color.g * Tint.g, color.b * Tint.b, color.a * Tint.a);
}

/// <summary>A filled rectangle, optionally textured from an image resource.</summary>
public sealed class Image : Graphic
{
    /// <summary>Texture resource path (a PNG under Resources), or empty for a plain colour.</summary>
    public string sprite = "";

    /// <summary>Corner rounding in canvas units.</summary>
    public float roundness;

    /// <summary>Draws only the outline of this width when above zero.</summary>
    public float outline;
}
