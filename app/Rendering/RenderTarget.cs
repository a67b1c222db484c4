using Raylib_cs;

namespace Korvel.App.Rendering;

/// <summary>An off-screen picture: a colour texture and, when asked, a depth texture that later passes can read.</summary>
public sealed unsafe class RenderTarget : IDisposable
{
    public RenderTexture2D Texture { get; }
    public int Width { get; }
    public int Height { get; }
    public bool HasDepthTexture { get; }
    private TextureFilter filter;

    /// <summary>How the colour texture is sampled; the driver is only told when it changes.</summary>
    public TextureFilter Filter
    {
        get => filter;
        set
        {
            if (value == filter) return;
            Raylib.SetTextureFilter(Texture.Texture, value);
            filter = value;
        }
    }

    /// <summary>
    /// The format the depth texture is labelled with. The graphics library has no depth format of its own; its render
    /// textures carry this value (19) on their depth, which nothing but the unload reads, so this one does the same.
    /// </summary>
    internal const PixelFormat DepthFormat = PixelFormat.CompressedEtc2Rgb;

    public RenderTarget(int width, int height, bool depthTexture)
    {
        Width = width; Height = height; HasDepthTexture = depthTexture;
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        // Without a depth texture the depth still lives in a render buffer, which is cheaper and needs no sampling.
        uint depth = Rlgl.LoadTextureDepth(width, height, !depthTexture);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth,
            depthTexture ? FramebufferAttachTextureType.Texture2D : FramebufferAttachTextureType.Renderbuffer, 0);
        if (!Rlgl.FramebufferComplete(fbo)) throw new InvalidOperationException($"The {width}x{height} off-screen picture could not be made.");
        Rlgl.DisableFramebuffer();
        Texture = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = DepthFormat },
        };
        Raylib.SetTextureFilter(Texture.Texture, TextureFilter.Bilinear);
        filter = TextureFilter.Bilinear;
        if (depthTexture)
        {
            Raylib.SetTextureFilter(Texture.Depth, TextureFilter.Point);
            Raylib.SetTextureWrap(Texture.Depth, TextureWrap.Clamp);
        }
        Raylib.SetTextureWrap(Texture.Texture, TextureWrap.Clamp);
    }

    public void Dispose()
    {
        // Unloading the frame buffer also unloads the depth texture or render buffer attached to it.
        Rlgl.UnloadTexture(Texture.Texture.Id);
        Rlgl.UnloadFramebuffer(Texture.Id);
    }
}
