using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tidecall.Engine.Raylib.Rendering;

/// <summary>
/// An off-screen 4x multisampled target of the 3D pass (colour and depth renderbuffers), resolved into a texture or
/// into the window when the pass is over. Multisampling only the 3D pass keeps the window's own frame single-sampled,
/// so the canvas, the stretched pass of a scaled preset and the presets without multisampling do not pay for four
/// samples a pixel; a software renderer pays for every one of them. Raylib has no binding for multisampled
/// renderbuffers, so the few calls are taken from the system's OpenGL library; where it does not offer them, the
/// window keeps multisampling of its own (<see cref="IsAvailable"/> is false).
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    public const int Samples = 4;

    private const int RenderbufferKind = 0x8D41, Rgba8 = 0x8058, DepthComponent24 = 0x81A6;
    private const int ColourAttachment = 0x8CE0, DepthAttachment = 0x8D00;
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const int Texture2D = 0x0DE1, DepthComponent = 0x1902, UnsignedInt = 0x1405;
    private const int ColorBufferBit = 0x4000, DepthBufferBit = 0x100, Nearest = 0x2600;

    private static readonly Functions? Gl = Functions.Load();

    private uint _framebuffer, _colour, _depth;

    /// <summary>Whether this system's OpenGL library offers multisampled off-screen targets.</summary>
    public static bool IsAvailable => Gl != null;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The target for <c>BeginTextureMode</c>: its size sets the viewport; it has no texture to read.</summary>
    public RenderTexture2D Target => new()
    {
        Id = _framebuffer,
        Texture = new Texture2D { Id = 0, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
    };

    /// <summary>Makes sure the target has this size; false when multisampling is not offered or the driver refused.</summary>
    public bool Ensure(int width, int height)
    {
        if (Gl is not { } gl)
        {
            return false;
        }
        if (_framebuffer != 0 && Width == width && Height == height)
        {
            return true;
        }
        Dispose();
        _framebuffer = Rlgl.LoadFramebuffer();
        if (_framebuffer == 0)
        {
            return false;
        }
        uint colour, depth;
        gl.GenRenderbuffers(1, &colour);
        gl.GenRenderbuffers(1, &depth);
        _colour = colour;
        _depth = depth;
        gl.BindRenderbuffer(RenderbufferKind, colour);
        gl.RenderbufferStorageMultisample(RenderbufferKind, Samples, Rgba8, width, height);
        gl.BindRenderbuffer(RenderbufferKind, depth);
        gl.RenderbufferStorageMultisample(RenderbufferKind, Samples, DepthComponent24, width, height);
        gl.BindRenderbuffer(RenderbufferKind, 0);
        Rlgl.EnableFramebuffer(_framebuffer);
        gl.FramebufferRenderbuffer(Framebuffer, ColourAttachment, RenderbufferKind, colour);
        gl.FramebufferRenderbuffer(Framebuffer, DepthAttachment, RenderbufferKind, depth);
        bool complete = Rlgl.FramebufferComplete(_framebuffer);
        Rlgl.DisableFramebuffer();
        Width = width;
        Height = height;
        if (!complete)
        {
            Dispose();
            return false;
        }
        return true;
    }

    /// <summary>
    /// Gives a depth texture the storage of this target's depth, so that a resolve can copy depth into it: raylib
    /// leaves the texture's precision to the driver, and a copy between depths of two formats copies nothing.
    /// </summary>
    public static void MatchDepthStorage(uint texture, int width, int height)
    {
        if (Gl is not { } gl)
        {
            return;
        }
        gl.BindTexture(Texture2D, texture);
        gl.TexImage2D(Texture2D, 0, DepthComponent24, width, height, 0, DepthComponent, UnsignedInt, null);
        gl.BindTexture(Texture2D, 0);
    }

    /// <summary>Resolves the colour, and the depth too when asked, into a single-sampled target of the same size.</summary>
    public void ResolveInto(SceneTarget target, bool depth) => Resolve(target.Target.Id, depth);

    /// <summary>Resolves the colour into the lower-left corner of the window's frame.</summary>
    public void ResolveIntoWindow() => Resolve(0, depth: false);

    private void Resolve(uint framebuffer, bool depth)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, framebuffer);
        Gl!.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, ColorBufferBit | (depth ? DepthBufferBit : 0), Nearest);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    public void Dispose()
    {
        if (Gl is { } gl && _framebuffer != 0)
        {
            uint colour = _colour, depth = _depth;
            gl.DeleteRenderbuffers(1, &colour);
            gl.DeleteRenderbuffers(1, &depth);
            Rlgl.UnloadFramebuffer(_framebuffer);
        }
        _framebuffer = _colour = _depth = 0;
        Width = Height = 0;
    }

    /// <summary>The OpenGL calls raylib does not bind, from the system's library (it dispatches to the current context).</summary>
    private sealed class Functions
    {
        public delegate* unmanaged[Cdecl]<int, uint*, void> GenRenderbuffers;
        public delegate* unmanaged[Cdecl]<int, uint*, void> DeleteRenderbuffers;
        public delegate* unmanaged[Cdecl]<int, uint, void> BindRenderbuffer;
        public delegate* unmanaged[Cdecl]<int, int, int, int, int, void> RenderbufferStorageMultisample;
        public delegate* unmanaged[Cdecl]<int, int, int, uint, void> FramebufferRenderbuffer;
        public delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer;
        public delegate* unmanaged[Cdecl]<int, uint, void> BindTexture;
        public delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, void*, void> TexImage2D;

        public static Functions? Load()
        {
            if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var library))
            {
                return null;
            }
            nint Get(string name) => NativeLibrary.TryGetExport(library, name, out var address) ? address : 0;
            nint gen = Get("glGenRenderbuffers"), delete = Get("glDeleteRenderbuffers"), bind = Get("glBindRenderbuffer");
            nint storage = Get("glRenderbufferStorageMultisample"), attach = Get("glFramebufferRenderbuffer"), blit = Get("glBlitFramebuffer");
            nint bindTexture = Get("glBindTexture"), texImage = Get("glTexImage2D");
            if (gen == 0 || delete == 0 || bind == 0 || storage == 0 || attach == 0 || blit == 0 || bindTexture == 0 || texImage == 0)
            {
                return null;
            }
            return new Functions
            {
                GenRenderbuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)gen,
                DeleteRenderbuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)delete,
                BindRenderbuffer = (delegate* unmanaged[Cdecl]<int, uint, void>)bind,
                RenderbufferStorageMultisample = (delegate* unmanaged[Cdecl]<int, int, int, int, int, void>)storage,
                FramebufferRenderbuffer = (delegate* unmanaged[Cdecl]<int, int, int, uint, void>)attach,
                BlitFramebuffer = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, int, void>)blit,
                BindTexture = (delegate* unmanaged[Cdecl]<int, uint, void>)bindTexture,
                TexImage2D = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, void*, void>)texImage,
            };
        }
    }
}
