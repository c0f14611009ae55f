/*
 * Draws the engine's UI with Raylib. Draw stores the engine and the screen height, then passes
 * this object to the UI's Paint, which reaches the drawing methods through IUIPainter. Those that
 * take a rectangle turn it over with ToScreen, so they are right only after Draw has stored the
 * height. Image gets its textures from Texture, which reads, checks and uploads a file on first
 * use and keeps the result until Dispose.
 */
using Nightgift.Engine.Resources;
using Nightgift.Engine.Platform;
using System.Numerics;
using Raylib_cs;
using Nightgift.Engine.Core;
using Nightgift.Engine.Text;
using Nightgift.Engine.UI;

namespace Nightgift.Desktop;

/// <summary>Paints canvases: images as rectangles, labels as their placed glyphs. Screen y grows downward here.</summary>
internal sealed class RaylibUI : IUIPainter, IDisposable
{
    private readonly ShapedTextDrawer _text;
    /// <summary>
    /// Null marks a file that was missing or unusable: it is remembered like a texture, so the disk
    /// is not searched again each frame.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _textures = new();
    private int _screenH;

    public RaylibUI(ShapedTextDrawer text) => _text = text;

    // The engine being painted: where images are found and their damage is reported.
    private GameEngine? _engine;

    public void Draw(GameEngine engine, int screenW, int screenH)
    {
        _engine = engine;
        _screenH = screenH;
        engine.UI.Paint(this);
    }

    /// <summary>
    /// The engine's r.y is the bottom edge, counted upward; Raylib wants the top edge, counted
    /// downward. On a screen 720 high, y 100 with height 50 gives 720 - 150 = 570.
    /// </summary>
    private Rectangle ToScreen(Rect r) => new(r.x, _screenH - (r.y + r.height), r.width, r.height);

    public void Text(Label label, TextLayout layout, Rect screen)
    {
        var r = ToScreen(screen);
        _text.Draw(layout, r.X, r.Y);
    }

    public void BeginClip(Rect screen)
    {
        var r = ToScreen(screen);
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
    }

    /// <summary>
    /// Raylib holds one scissor area, not a stack, so this ends clipping altogether.
    /// </summary>
    public void EndClip() => Raylib.EndScissorMode();

    public void Image(Nightgift.Engine.UI.Image img, Rect screen)
    {
        var rect = ToScreen(screen);
        var col = RaylibScene.ToRl(img.drawColor);
        // Leaving before the lookup means an invisible image does not load its file.
        if (col.A == 0) return;
        if (img.sprite.Length > 0 && Texture(img.sprite) is { } tex)
        {
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), rect, Vector2.Zero, 0, col);
            return;
        }
        // Raylib takes corner roundness as a share of half the shorter side, so a radius becomes
        // radius * 2 / minSide: 10 on a 100 by 40 box gives 0.5. The minSide test below keeps an
        // empty box from dividing by zero.
        var minSide = MathF.Min(rect.Width, rect.Height);
        if (img.outline > 0)
        {
            if (img.roundness > 0 && minSide > 0) Raylib.DrawRectangleRoundedLinesEx(rect, Math.Clamp(img.roundness * 2 / minSide, 0, 1), 8, img.outline, col);
            else Raylib.DrawRectangleLinesEx(rect, img.outline, col);
            return;
        }
        if (img.roundness > 0 && minSide > 0) Raylib.DrawRectangleRounded(rect, Math.Clamp(img.roundness * 2 / minSide, 0, 1), 8, col);
        else Raylib.DrawRectangleRec(rect, col);
    }

    /// <summary>The on-screen stick: its pad, and the knob where the stick points (screen y is down).</summary>
    public void Joystick(Joystick stick, Rect screen, float scale)
    {
        var rect = ToScreen(screen);
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        var pad = MathF.Min(rect.Width, rect.Height) / 2;
        var padColor = RaylibScene.ToRl(stick.drawColor);
        if (padColor.A > 0) Raylib.DrawCircleV(centre, pad, padColor);
        var offset = stick.KnobOffset * scale;
        // The knob's offset counts y upward, so it is subtracted here; its radius is a share of
        // the pad's.
        Raylib.DrawCircleV(new Vector2(centre.X + offset.X, centre.Y - offset.Y), pad * stick.knobSize, RaylibScene.ToRl(stick.knobColor));
    }

    private Texture2D? Texture(string path)
    {
        if (_textures.TryGetValue(path, out var t)) return t;
        var file = _engine!.Resources.Find(path, ".png");
        Texture2D? tex = null;
        if (file != null && Checked(path, file) is { } bytes)
        {
            var image = Raylib.LoadImageFromMemory(".png", bytes);
            // Raylib reports a failed decode as an image without size, and a failed upload as
            // texture id 0; both leave tex null.
            if (image.Width > 0 && image.Height > 0)
            {
                var loaded = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
                if (loaded.Id != 0)
                {
                    Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
                    tex = loaded;
                }
            }
        }
        _textures[path] = tex;
        return tex;
    }

    // The file is read and checked here; only a PNG that passes goes to the decoder. A damaged one is said once.
    private byte[]? Checked(string path, string file)
    {
        string? problem;
        byte[]? bytes = null;
        try
        {
            bytes = FileBytes.Read(file, ImageCheck.MaxFileBytes);
            problem = bytes == null ? "it is larger than any image of the game" : ImageCheck.Damage(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = EngineLog.OneLine(e.Message); }
        // Damaged bytes may be non-null, so the problem decides, not the array.
        if (problem == null) return bytes;
        _engine!.Log.Warning($"Image file Resources/{path}.png cannot be used ({problem}); it is not drawn.");
        return null;
    }

    /// <summary>
    /// Needs the window's graphics context, so call it before the window closes. The text drawer
    /// was passed in and stays with its owner, who disposes it.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in _textures.Values) if (t is { } tex) Raylib.UnloadTexture(tex);
    }
}
