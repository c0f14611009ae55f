using System.Runtime.InteropServices;
using Raylib_cs;

namespace Nightgift.Desktop;

/// <summary>
/// The camera's image drawn with four samples a pixel and resolved into the plain image the effects
/// read: the edges of the 3D are smoothed where they are drawn, and the window itself stays single
/// sampled, so the full-size passes and the interface cost one sample a pixel. raylib makes no
/// multisampled images of its own; the few framebuffer calls needed come from the OpenGL entry points
/// it has already loaded. Where they are not to be had, <see cref="TryCreate"/> gives null.
/// </summary>
internal sealed unsafe class MultisampleImage : IDisposable
{
    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    private const uint Rgba8 = 0x8058, Depth24 = 0x81A6, ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00;
    private const uint ColorBufferBit = 0x4000, Nearest = 0x2600, Complete = 0x8CD5;

    private readonly delegate* unmanaged<int, uint*, void> _genRenderbuffers, _deleteRenderbuffers, _genFramebuffers, _deleteFramebuffers;
    private readonly delegate* unmanaged<uint, uint, void> _bindRenderbuffer, _bindFramebuffer;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> _storageMultisample;
    private readonly delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blit;
    private readonly delegate* unmanaged<uint, uint> _status;

    private readonly int _samples;
    private uint _fbo, _color, _depth;
    private int _width, _height;

    private MultisampleImage(nint lib, int samples)
    {
        _samples = samples;
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Entry(lib, "glGenRenderbuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Entry(lib, "glDeleteRenderbuffers");
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)Entry(lib, "glGenFramebuffers");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Entry(lib, "glDeleteFramebuffers");
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Entry(lib, "glBindRenderbuffer");
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Entry(lib, "glBindFramebuffer");
        _storageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Entry(lib, "glRenderbufferStorageMultisample");
        _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Entry(lib, "glFramebufferRenderbuffer");
        _blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Entry(lib, "glBlitFramebuffer");
        _status = (delegate* unmanaged<uint, uint>)Entry(lib, "glCheckFramebufferStatus");
    }

    private bool Loaded => _genRenderbuffers != null && _deleteRenderbuffers != null && _genFramebuffers != null && _deleteFramebuffers != null
        && _bindRenderbuffer != null && _bindFramebuffer != null && _storageMultisample != null && _framebufferRenderbuffer != null
        && _blit != null && _status != null;

    /// <summary>A multisampled image of this many samples, or null where the driver's calls cannot be reached.</summary>
    public static MultisampleImage? TryCreate(int samples)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return null;
        var image = new MultisampleImage(lib, samples);
        return image.Loaded ? image : null;
    }

    // raylib keeps each loaded entry point in an exported variable of its own.
    private static nint Entry(nint lib, string name) =>
        NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot) ? *(nint*)slot : 0;

    /// <summary>Starts drawing into the image, made at this size if it is not; false if the driver refuses it.</summary>
    public bool Begin(int width, int height)
    {
        if ((width != _width || height != _height) && !Make(width, height)) return false;
        // Drawn to as a render texture of raylib's own, so its batch, viewport and projection follow.
        Raylib.BeginTextureMode(new RenderTexture2D { Id = _fbo, Texture = new Texture2D { Width = width, Height = height } });
        return true;
    }

    /// <summary>Ends the drawing and resolves the samples into the plain image, one pixel for four samples.</summary>
    public void ResolveInto(RenderTexture2D target)
    {
        Raylib.EndTextureMode();
        _bindFramebuffer(ReadFramebuffer, _fbo);
        _bindFramebuffer(DrawFramebuffer, target.Id);
        _blit(0, 0, _width, _height, 0, 0, target.Texture.Width, target.Texture.Height, ColorBufferBit, Nearest);
        _bindFramebuffer(Framebuffer, 0);
    }

    private bool Make(int width, int height)
    {
        Free();
        uint id;
        _genFramebuffers(1, &id);
        _fbo = id;
        _genRenderbuffers(1, &id);
        _color = id;
        _genRenderbuffers(1, &id);
        _depth = id;
        _bindFramebuffer(Framebuffer, _fbo);
        _bindRenderbuffer(Renderbuffer, _color);
        _storageMultisample(Renderbuffer, _samples, Rgba8, width, height);
        _framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, _color);
        _bindRenderbuffer(Renderbuffer, _depth);
        _storageMultisample(Renderbuffer, _samples, Depth24, width, height);
        _framebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, _depth);
        _bindRenderbuffer(Renderbuffer, 0);
        var ok = _status(Framebuffer) == Complete;
        _bindFramebuffer(Framebuffer, 0);
        if (!ok)
        {
            Free();
            return false;
        }
        _width = width;
        _height = height;
        return true;
    }

    private void Free()
    {
        uint id;
        if (_color != 0) { id = _color; _deleteRenderbuffers(1, &id); }
        if (_depth != 0) { id = _depth; _deleteRenderbuffers(1, &id); }
        if (_fbo != 0) { id = _fbo; _deleteFramebuffers(1, &id); }
        _color = _depth = _fbo = 0;
        _width = _height = 0;
    }

    public void Dispose() => Free();
}
