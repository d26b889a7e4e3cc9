using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tidecall.Engine.Raylib.Rendering;

/// <summary>
/// An off-screen target of the 3D pass with a colour texture and a depth texture, both readable by shaders.
/// It is remade when the size it must have changes.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000, DepthBufferBit = 0x100;

    private RenderTexture2D _target;

    // The managed binding of this call takes no arguments; raylib's own takes the two rectangles and the mask.
    [DllImport(RL.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void Blit(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    public int Width => _target.Texture.Width;

    public int Height => _target.Texture.Height;

    public bool IsReady => _target.Id != 0;

    public Texture2D Color => _target.Texture;

    public Texture2D Depth => _target.Depth;

    public RenderTexture2D Target => _target;

    /// <summary>Makes sure the target has this size; false when the driver refused to make it.</summary>
    public bool Ensure(int width, int height)
    {
        if (IsReady && Width == width && Height == height)
        {
            return true;
        }
        Dispose();
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            return false;
        }
        Rlgl.EnableFramebuffer(framebuffer);
        unsafe
        {
            uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            uint depth = Rlgl.LoadTextureDepth(width, height, false);
            MultisampleTarget.MatchDepthStorage(depth, width, height);
            Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            _target = new RenderTexture2D
            {
                Id = framebuffer,
                Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 },
            };
        }
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Dispose();
            return false;
        }
        RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        // Stretched over the window, the pass's edge pixels must not blend with the opposite edge.
        RL.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        return true;
    }

    /// <summary>Copies the colour and depth of another target of the same size into this one.</summary>
    public void CopyFrom(SceneTarget source)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, source._target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, _target.Id);
        Blit(0, 0, source.Width, source.Height, 0, 0, Width, Height, ColorBufferBit | DepthBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>Copies the lower-left corner of the window's frame (resolving its multisampling) into this target's colour.</summary>
    public void CopyColourFromScreen()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, _target.Id);
        Blit(0, 0, Width, Height, 0, 0, Width, Height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>Draws the colour stretched over the whole window (render textures are stored upside down).</summary>
    public void DrawToScreen(int screenWidth, int screenHeight)
    {
        // The pass covers the window: blending it with what lies beneath would only cost a read of every pixel.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        RL.DrawTexturePro(_target.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, screenWidth, screenHeight),
            System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (_target.Id == 0)
        {
            return;
        }
        Rlgl.UnloadTexture(_target.Texture.Id);
        Rlgl.UnloadTexture(_target.Depth.Id);
        Rlgl.UnloadFramebuffer(_target.Id);
        _target = default;
    }
}
