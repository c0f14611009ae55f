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

/// <summary>Plain text through a raylib font: enough for Latin menus until shaped text is drawn.</summary>
internal sealed unsafe class SimpleTextDrawer : ITextDrawer, IDisposable
{
    private readonly Font _font;
    private readonly Dictionary<Label, Cached> _cache = new();

    private sealed class Cached
    {
        public string Text = "";
        public float Width, Size;
        public readonly List<(byte[] Utf8, float Width)> Lines = new();
        public Nightgift.Engine.Core.Color[] Colors = Array.Empty<Nightgift.Engine.Core.Color>();
    }

    public SimpleTextDrawer(string? fontFile)
    {
        _font = fontFile != null && File.Exists(fontFile) ? Raylib.LoadFontEx(fontFile, 64, null, 0) : Raylib.GetFontDefault();
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
    }

    public void Draw(Label label, Rectangle rect, float scale)
    {
        var size = label.fontSize * scale;
        if (!_cache.TryGetValue(label, out var c)) { c = new Cached(); _cache[label] = c; }
        if (!ReferenceEquals(c.Text, label.text) || c.Width != rect.Width || c.Size != size) Layout(c, label.text, rect.Width, size, label.wrap);
        var lineH = size * 1.2f * label.lineSpacing;
        var total = lineH * c.Lines.Count;
        var y = label.verticalAlignment switch
        {
            LabelVAlign.Middle => rect.Y + (rect.Height - total) / 2,
            LabelVAlign.Bottom => rect.Y + rect.Height - total,
            _ => rect.Y,
        };
        var col = RaylibScene.ToRl(label.drawColor);
        foreach (var (utf8, w) in c.Lines)
        {
            var x = label.alignment switch
            {
                LabelAlign.Center => rect.X + (rect.Width - w) / 2,
                LabelAlign.Right => rect.X + rect.Width - w,
                _ => rect.X,
            };
            fixed (byte* p = utf8)
                Raylib.DrawTextEx(_font, (sbyte*)p, new Vector2(x, y), size, size * 0.02f, col);
            if (label.bold)
                fixed (byte* p = utf8)
                    Raylib.DrawTextEx(_font, (sbyte*)p, new Vector2(x + Math.Max(1, size / 30), y), size, size * 0.02f, col);
            y += lineH;
        }
    }

    private void Layout(Cached c, string text, float width, float size, bool wrap)
    {
        c.Text = text;
        c.Width = width;
        c.Size = size;
        c.Lines.Clear();
        var visible = StripTags(text);
        foreach (var para in visible.Split('\n'))
        {
            var words = para.Split(' ');
            var line = new StringBuilder();
            foreach (var word in words)
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (wrap && line.Length > 0 && Measure(candidate, size) > width)
                {
                    Add(c, line.ToString(), size);
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }
            Add(c, line.ToString(), size);
        }
    }

    private void Add(Cached c, string line, float size) => c.Lines.Add((Utf8(line), Measure(line, size)));

    private static byte[] Utf8(string s) { var b = Encoding.UTF8.GetBytes(s + "\0"); return b; }

    private float Measure(string s, float size)
    {
        fixed (byte* p = Utf8(s)) return Raylib.MeasureTextEx(_font, (sbyte*)p, size, size * 0.02f).X;
    }

    /// <summary>Colour tags hide the rest of a typed line; this stand-in simply drops the hidden part.</summary>
    private static string StripTags(string s)
    {
        var sb = new StringBuilder(s.Length);
        var hidden = false;
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] == '<')
            {
                var end = s.IndexOf('>', i);
                if (end > 0)
                {
                    var tag = s.AsSpan(i + 1, end - i - 1);
                    if (tag.StartsWith("color=")) { hidden = tag.EndsWith("00"); i = end; continue; }
                    if (tag.SequenceEqual("/color")) { hidden = false; i = end; continue; }
                }
            }
            if (!hidden) sb.Append(s[i]);
        }
        return sb.ToString();
    }

    public void Dispose() => Raylib.UnloadFont(_font);
}
