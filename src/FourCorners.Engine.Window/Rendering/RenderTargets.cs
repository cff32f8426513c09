using Raylib_cs;

namespace FourCorners.Engine.Window.Rendering;

/// <summary>Off-screen targets: colour with a sampleable depth texture, colour only, two colour buffers, or depth only (shadow map).</summary>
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

    /// <summary>
    /// A colour target with a second colour buffer of the same size and format (a fragment program's output at
    /// location 1 lands in <paramref name="second"/>). Where the driver refuses it, nothing is kept and the
    /// target comes back empty (Id 0).
    /// </summary>
    public static RenderTexture2D ColorPair(int w, int h, out Texture2D second)
    {
        var rt = ColorDepth(w, h, depthTexture: false);
        second = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(rt.Id, second.Id, FramebufferAttachType.ColorChannel1, FramebufferAttachTextureType.Texture2D, 0);
        // Which buffers the outputs go to is the framebuffer's own state: set once, kept while it lives. (The
        // attaching call leaves no framebuffer bound, hence the binding after it.)
        Rlgl.EnableFramebuffer(rt.Id);
        Rlgl.ActiveDrawBuffers(2);
        bool complete = second.Id != 0 && Rlgl.FramebufferComplete(rt.Id);
        Rlgl.DisableFramebuffer();
        if (!complete) { Unload(ref rt, ref second); return default; }
        Raylib.SetTextureFilter(second, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(second, TextureWrap.Clamp);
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

    /// <summary>Unloads a target and the second colour buffer that goes with it.</summary>
    public static void Unload(ref RenderTexture2D rt, ref Texture2D second)
    {
        Unload(ref rt);
        if (second.Id != 0) Rlgl.UnloadTexture(second.Id);
        second = default;
    }
}
