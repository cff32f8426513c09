using Raylib_cs;

namespace FourCorners.Engine.Window.Rendering;

/// <summary>Off-screen targets: colour with a sampleable depth texture, colour only, several colour buffers, or depth only (shadow map).</summary>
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
    /// A colour target with <paramref name="count"/> colour buffers of the same size and format (a fragment
    /// program's output at location i lands in buffer i: the target's own texture, then <paramref name="extra"/>).
    /// Where the driver refuses it, nothing is kept and the target comes back empty (Id 0).
    /// </summary>
    public static RenderTexture2D ColorSet(int w, int h, int count, out Texture2D[] extra)
    {
        var rt = ColorDepth(w, h, depthTexture: false);
        extra = new Texture2D[count - 1];
        bool made = true;
        for (int i = 0; i < extra.Length; i++)
        {
            extra[i] = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            made &= extra[i].Id != 0;
            Rlgl.FramebufferAttach(rt.Id, extra[i].Id, FramebufferAttachType.ColorChannel1 + i, FramebufferAttachTextureType.Texture2D, 0);
        }
        // Which buffers the outputs go to is the framebuffer's own state: set once, kept while it lives. (The
        // attaching call leaves no framebuffer bound, hence the binding after it.)
        Rlgl.EnableFramebuffer(rt.Id);
        Rlgl.ActiveDrawBuffers(count);
        bool complete = made && Rlgl.FramebufferComplete(rt.Id);
        Rlgl.DisableFramebuffer();
        if (!complete) { Unload(ref rt, extra); extra = Array.Empty<Texture2D>(); return default; }
        foreach (var t in extra)
        {
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        }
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

    /// <summary>Unloads a target and the further colour buffers that go with it.</summary>
    public static void Unload(ref RenderTexture2D rt, Texture2D[] extra)
    {
        Unload(ref rt);
        for (int i = 0; i < extra.Length; i++)
        {
            if (extra[i].Id != 0) Rlgl.UnloadTexture(extra[i].Id);
            extra[i] = default;
        }
    }
}
