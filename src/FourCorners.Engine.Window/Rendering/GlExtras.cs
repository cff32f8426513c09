using System.Runtime.InteropServices;
using Raylib_cs;

namespace FourCorners.Engine.Window.Rendering;

/// <summary>
/// The few OpenGL calls the drawing library does not wrap, reached through the function pointers its loader
/// filled in when the window opened. Where they cannot be found (a build of the library that does not export
/// them), <see cref="Available"/> is false and callers use their fallback.
/// </summary>
internal sealed unsafe class GlExtras
{
    private const int Texture2D = 0x0DE1, TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D,
        CompareRefToTexture = 0x884E, Lequal = 0x0203, TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Linear = 0x2601,
        Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, DepthBufferBit = 0x0100, Nearest = 0x2600;

    private readonly delegate* unmanaged<uint, uint, void> bindTexture;
    private readonly delegate* unmanaged<uint, uint, int, void> texParameteri;
    private readonly delegate* unmanaged<uint, uint, void> bindFramebuffer;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    private readonly delegate* unmanaged<void> finish;
    private readonly delegate* unmanaged<void> flush;

    private GlExtras(IntPtr bind, IntPtr param, IntPtr bindFb, IntPtr blit, IntPtr finishAll, IntPtr flushAll)
    {
        finish = (delegate* unmanaged<void>)finishAll;
        flush = (delegate* unmanaged<void>)flushAll;
        bindTexture = (delegate* unmanaged<uint, uint, void>)bind;
        texParameteri = (delegate* unmanaged<uint, uint, int, void>)param;
        bindFramebuffer = (delegate* unmanaged<uint, uint, void>)bindFb;
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)blit;
    }

    public bool Available => bindTexture != null && texParameteri != null;
    /// <summary>Whether one framebuffer's depth can be copied into another's (<see cref="CopyDepth"/>).</summary>
    public bool CanCopyDepth => bindFramebuffer != null && blitFramebuffer != null;

    /// <summary>Looks the calls up; call after the window (and its GL context) exists.</summary>
    public static GlExtras Load(bool allowCompare = true)
    {
        var fb = (Pointer("glad_glBindFramebuffer"), Pointer("glad_glBlitFramebuffer"));
        var (finishAll, flushAll) = (Pointer("glad_glFinish"), Pointer("glad_glFlush"));
        if (!allowCompare) return new GlExtras(IntPtr.Zero, IntPtr.Zero, fb.Item1, fb.Item2, finishAll, flushAll);
        return new GlExtras(Pointer("glad_glBindTexture"), Pointer("glad_glTexParameteri"), fb.Item1, fb.Item2, finishAll, flushAll);
    }

    private static IntPtr Pointer(string name)
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return IntPtr.Zero;
            if (!NativeLibrary.TryGetExport(lib, name, out var slot) || slot == IntPtr.Zero) return IntPtr.Zero;
            return *(IntPtr*)slot;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException) { return IntPtr.Zero; }
    }

    /// <summary>Sends what is batched and waits until the driver has done all of it (benchmarks only).</summary>
    public void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        if (finish != null) finish();
    }

    /// <summary>Sends what is batched and lets the driver start on it without waiting for it.</summary>
    public void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (flush != null) flush();
    }

    /// <summary>
    /// Makes a depth texture compare in the sampler (a shadow sampler) with linear blending of the four
    /// nearest results. Returns false when the calls are not available.
    /// </summary>
    public bool MakeComparing(uint depthTexture)
    {
        if (!Available) return false;
        bindTexture(Texture2D, depthTexture);
        texParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        texParameteri(Texture2D, TextureCompareFunc, Lequal);
        texParameteri(Texture2D, TextureMinFilter, Linear);
        texParameteri(Texture2D, TextureMagFilter, Linear);
        bindTexture(Texture2D, 0);
        return true;
    }

    /// <summary>
    /// Copies a rectangle of one framebuffer's depth into the same place of another of the same format, and
    /// leaves the second bound for drawing and reading (as the drawing library's texture mode has it).
    /// </summary>
    public void CopyDepth(uint from, uint to, ShadowRect r)
    {
        if (!CanCopyDepth || r.Empty) return;
        Rlgl.DrawRenderBatchActive();
        bindFramebuffer(ReadFramebuffer, from);
        bindFramebuffer(DrawFramebuffer, to);
        blitFramebuffer(r.x0, r.y0, r.x1, r.y1, r.x0, r.y0, r.x1, r.y1, DepthBufferBit, Nearest);
        bindFramebuffer(Framebuffer, to);
    }
}
