namespace Nightgift.Desktop;

/// <summary>Where the window opens and how big: the first time to fit its screen, later as it was left.</summary>
public static class WindowPlacement
{
    /// <summary>The smallest window every screen of the game is laid out for.</summary>
    public const int MinWidth = 800, MinHeight = 450;

    public const int DefaultWidth = 1280, DefaultHeight = 720;

    /// <summary>
    /// The first window on a screen of this size: 1280×720 where that fits, else the largest 16:9 window
    /// that leaves a tenth of the screen free (for the title bar and the task bar), in whole pixels.
    /// </summary>
    public static (int Width, int Height) FirstSize(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return (DefaultWidth, DefaultHeight);
        if (DefaultWidth <= screenWidth && DefaultHeight <= screenHeight) return (DefaultWidth, DefaultHeight);
        var w = Math.Min(screenWidth * 0.9, screenHeight * 0.9 * 16 / 9);
        var width = (int)Math.Floor(w / 16) * 16;
        return (width, width * 9 / 16);
    }

    /// <summary>
    /// A window as it was left, on the screen it opens on now: no larger than the screen, and placed so
    /// that all of it is on the screen (a window left on a second screen that is gone comes back).
    /// </summary>
    public static (int X, int Y, int Width, int Height) Restore(int x, int y, int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return (x, y, Math.Max(width, MinWidth), Math.Max(height, MinHeight));
        var w = Math.Clamp(width, Math.Min(MinWidth, screenWidth), screenWidth);
        var h = Math.Clamp(height, Math.Min(MinHeight, screenHeight), screenHeight);
        return (Math.Clamp(x, 0, screenWidth - w), Math.Clamp(y, 0, screenHeight - h), w, h);
    }

    /// <summary>Where a window of this size stands centred on the screen.</summary>
    public static (int X, int Y) Centred(int width, int height, int screenWidth, int screenHeight) =>
        (Math.Max(0, (screenWidth - width) / 2), Math.Max(0, (screenHeight - height) / 2));
}
