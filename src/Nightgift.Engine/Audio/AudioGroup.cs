namespace Nightgift.Engine.Audio;

/// <summary>Which of the player's volumes a source follows, under the master.</summary>
public enum AudioGroup
{
    /// <summary>A looping bed is music; anything else an effect.</summary>
    Auto,
    Effects,
    Music,
    Voice,
}
