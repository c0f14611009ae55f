namespace Nightgift.Engine.Core;

/// <summary>Game time, unscaled time and the global time scale.</summary>
public sealed class TimeState
{
    public const float MaxFrame = 1f / 3f;

    /// <summary>Seconds of game time since the engine started; stands still at time scale 0.</summary>
    public double time { get; internal set; }
    public double unscaledTime { get; internal set; }
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float fixedDeltaTime { get; set; } = 0.02f;
    private float _scale = 1f;

    /// <summary>
    /// The global time scale: the game's own (1 normal, 0 its pause menu), but 0 whatever the game set
    /// while the platform holds it (<see cref="platformHold"/>).
    /// </summary>
    public float timeScale
    {
        get => platformHold ? 0f : _scale;
        set => _scale = value;
    }

    /// <summary>The game's own time scale, which the platform's hold leaves as it is.</summary>
    public float gameTimeScale => _scale;

    /// <summary>
    /// Something of the platform's stands in front of the game (a full-screen advertisement), as a
    /// phone's would: game time stands still until it goes, and the game's own pause is not touched.
    /// </summary>
    public bool platformHold { get; set; }
    public long frameCount { get; internal set; }

    /// <summary>Game time owed to the physics steps.</summary>
    internal double FixedAccumulator;
}

/// <summary>Static view of the running engine's clock, for behaviour code.</summary>
public static class Time
{
    public static float deltaTime => GameEngine.Current.Time.deltaTime;
    public static float unscaledDeltaTime => GameEngine.Current.Time.unscaledDeltaTime;
    public static float fixedDeltaTime => GameEngine.Current.Time.fixedDeltaTime;
    public static double time => GameEngine.Current.Time.time;
    public static long frameCount => GameEngine.Current.Time.frameCount;

    public static float timeScale
    {
        get => GameEngine.Current.Time.timeScale;
        set => GameEngine.Current.Time.timeScale = value;
    }
}
