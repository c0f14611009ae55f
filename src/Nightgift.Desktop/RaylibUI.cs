using System.Numerics;
using System.Text;
using Raylib_cs;
using Nightgift.Engine.Core;
using Nightgift.Engine.UI;
using RColor = Raylib_cs.Color;

namespace Nightgift.Desktop;

/// <summary>Draws canvases: images as rectangles, labels as text. Screen y grows downward here.</summary>
internal sealed unsafe class RaylibUI : IDisposable
{
    private readonly ITextDrawer _text;
    private readonly Dictionary<string, Texture2D?> _textures = new();
    private int _screenH;

    public RaylibUI(ITextDrawer text) => _text = text;

    public void Draw(GameEngine engine, int screenW, int screenH)
    {
        _screenH = screenH;
        var canvases = engine.UI.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            DrawTree(c.gameObject, c.scaleFactor, c);
        }
    }

    private void DrawTree(GameObject obj, float scale, Canvas canvas)
    {
        if (!obj.activeInHierarchy) return;
        var comps = obj.Components;
        RectTransform? rt = null;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectTransform r) { rt = r; continue; }
            if (rt == null || !comps[i].enabled) continue;
            switch (comps[i])
            {
                case Nightgift.Engine.UI.Image img: DrawImage(img, ToScreen(rt.rect, scale)); break;
                case Label label: _text.Draw(label, ToScreen(rt.rect, scale), scale); break;
                case Joystick stick: DrawJoystick(stick, ToScreen(rt.rect, scale), scale); break;
            }
        }
        // A scroll view shows its content only inside its own rectangle.
        var clip = rt != null && obj.GetComponent<ScrollView>() != null;
        if (clip)
        {
            var r = ToScreen(rt!.rect, scale);
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        }
        var children = obj.ChildObjects;
        for (var i = 0; i < children.Count; i++) DrawTree(children[i], scale, canvas);
        if (clip) Raylib.EndScissorMode();
    }

    public Rectangle ToScreen(Nightgift.Engine.UI.Rect r, float scale) =>
        new(r.x * scale, _screenH - (r.y + r.height) * scale, r.width * scale, r.height * scale);

    public void DrawImage(Nightgift.Engine.UI.Image img, Rectangle rect)
    {
        var col = RaylibScene.ToRl(img.drawColor);
        if (col.A == 0) return;
        if (img.sprite.Length > 0 && Texture(img.sprite) is { } tex)
        {
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), rect, Vector2.Zero, 0, col);
            return;
        }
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
    private static void DrawJoystick(Joystick stick, Rectangle rect, float scale)
    {
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        var pad = MathF.Min(rect.Width, rect.Height) / 2;
        var padColor = RaylibScene.ToRl(stick.drawColor);
        if (padColor.A > 0) Raylib.DrawCircleV(centre, pad, padColor);
        var offset = stick.KnobOffset * scale;
        Raylib.DrawCircleV(new Vector2(centre.X + offset.X, centre.Y - offset.Y), pad * stick.knobSize, RaylibScene.ToRl(stick.knobColor));
    }

    private Texture2D? Texture(string path)
    {
        if (_textures.TryGetValue(path, out var t)) return t;
        var file = GameEngine.Current.Resources.Find(path, ".png");
        Texture2D? tex = null;
        if (file != null)
        {
            var loaded = Raylib.LoadTexture(file);
            if (loaded.Id != 0)
            {
                Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
                tex = loaded;
            }
        }
        _textures[path] = tex;
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) if (t is { } tex) Raylib.UnloadTexture(tex);
    }
}

/// <summary>Draws a label's text into a screen rectangle.</summary>
internal interface ITextDrawer
{
    void Draw(Label label, Rectangle screenRect, float scale);
}
