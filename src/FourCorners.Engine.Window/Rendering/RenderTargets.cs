using Raylib_cs;

namespace FourCorners.Engine.Window.Rendering;

/// <summary>Off-screen targets: colour with a sampleable depth texture, colour only, or depth only (shadow map).</summary>
internal static unsafe class RenderTargets
{
    public static RenderTexture2D ColorDepth(int w, int h, bool depthTexture = true)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        var rt = new RenderTexture2D { Id = fbo };
        Rlgl.EnableFramebuffer(fbo);
        rt.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(fbo, rt.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (depthTexture)
        {
            rt.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(w, h, false), Width = w, Height = h, Mipmaps = 1, Format = (PixelFormat)19 };
            Rlgl.FramebufferAttach(fbo, rt.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        }
        Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return rt;
    }

    public static RenderTexture2D DepthOnly(int size)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        // The colour entry only carries the size, which BeginTextureMode reads for its viewport.
        var rt = new RenderTexture2D { Id = fbo, Texture = new Texture2D { Width = size, Height = size } };
        Rlgl.EnableFramebuffer(fbo);
        rt.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.FramebufferAttach(fbo, rt.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        return rt;
    }

    public static void Unload(ref RenderTexture2D rt)
    {
        if (rt.Id == 0) return;
        if (rt.Texture.Id != 0) Rlgl.UnloadTexture(rt.Texture.Id);
        if (rt.Depth.Id != 0) Rlgl.UnloadTexture(rt.Depth.Id);
        Rlgl.UnloadFramebuffer(rt.Id);
        rt = default;
    }
}
