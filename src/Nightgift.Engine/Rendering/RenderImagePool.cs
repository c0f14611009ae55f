namespace Nightgift.Engine.Rendering;

/// <summary>
/// The pool of temporary images behind image effects. The host gives it a way to make and free its
/// images; the pool hands back idle ones of the asked size and, when the window changes size, frees
/// every image made before — the idle ones at once, those still out as they come back.
/// </summary>
public sealed class RenderImagePool : IDisposable
{
    private readonly Func<int, int, object?> _make;
    private readonly Action<object?> _free;
    private readonly List<RenderImage> _idle = new();
    private readonly List<RenderImage> _out = new();
    private int _generation;

    public RenderImagePool(Func<int, int, object?> make, Action<object?> free)
    {
        _make = make;
        _free = free;
    }

    /// <summary>The window size the images are for; 0 until the first <see cref="Resize"/>.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Images made and not yet freed, idle or out.</summary>
    public int Alive { get; private set; }

    public int Idle => _idle.Count;

    /// <summary>Tells the pool the window's size; a change frees every idle image.</summary>
    public void Resize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        _generation++;
        foreach (var r in _idle) Destroy(r);
        _idle.Clear();
    }

    public RenderImage Get(int width, int height)
    {
        for (var i = 0; i < _idle.Count; i++)
        {
            var r = _idle[i];
            if (r.Width != width || r.Height != height) continue;
            _idle.RemoveAt(i);
            _out.Add(r);
            return r;
        }
        Alive++;
        var made = new RenderImage(width, height) { HostHandle = _make(width, height), Generation = _generation };
        _out.Add(made);
        return made;
    }

    /// <summary>Takes an image back; one made before the last change of size is freed instead. An image
    /// that is not out (given back twice, or never the pool's) is ignored, so no two users ever share one.</summary>
    public void Release(RenderImage image)
    {
        if (!_out.Remove(image)) return;
        if (image.Generation != _generation) { Destroy(image); return; }
        _idle.Add(image);
    }

    /// <summary>Takes back every image still out but <paramref name="keep"/>: what an effect that failed half-way left behind.</summary>
    public void ReleaseAllBut(RenderImage? keep)
    {
        for (var i = _out.Count - 1; i >= 0; i--)
            if (i < _out.Count && _out[i] != keep) Release(_out[i]);
    }

    private void Destroy(RenderImage r)
    {
        if (r.Generation < 0) return; // freed already
        _free(r.HostHandle);
        r.HostHandle = null;
        r.Generation = -1;
        Alive--;
    }

    public void Dispose()
    {
        foreach (var r in _idle) Destroy(r);
        foreach (var r in _out) Destroy(r);
        _idle.Clear();
        _out.Clear();
    }
}
