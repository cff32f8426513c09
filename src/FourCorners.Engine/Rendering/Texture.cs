namespace FourCorners.Engine;

/// <summary>A picture made by code: RGBA pixels, row 0 at the top. The renderer uploads it on first use.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        this.name = name;
        this.width = width;
        this.height = height;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>
    /// A texture whose pixels <paramref name="paint"/> draws the first time anything reads or writes them
    /// (the renderer's upload, a test): pictures that a headless run never shows cost nothing. Made inside a
    /// running engine, it is also listed in the engine's <see cref="PendingPictures"/>, so a window can paint
    /// it ahead on a worker. <paramref name="paint"/> must then not touch the engine.
    /// </summary>
    public static Texture Painted(string name, int width, int height, Action<Texture> paint)
    {
        var texture = new Texture(name, width, height);
        texture.pendingPaint = paint;
        texture.painted = false;
        EngineContext.CurrentOrNull?.Pictures.Add(texture);
        return texture;
    }

    private readonly byte[] _pixels;
    private readonly object paintGate = new();
    private Action<Texture>? pendingPaint;
    private bool painting;
    internal volatile bool painted = true;
    /// <summary>Set when a window has handed the painting to a worker: the renderer then waits for it, never paints.</summary>
    internal volatile bool paintOnWorker;

    public string name { get; }
    public int width { get; }
    public int height { get; }
    /// <summary>RGBA bytes, row-major from the top (painted first if the texture is painted on first use).</summary>
    public byte[] pixels
    {
        get
        {
            if (!painted) Paint();
            return _pixels;
        }
    }

    /// <summary>Whether the pixels are there (painted, or never needed a painter).</summary>
    public bool isPainted => painted;

    /// <summary>Runs the painter now if it has not run; another thread asking meanwhile waits for it.</summary>
    public void Paint()
    {
        lock (paintGate)
        {
            // The painter itself reads and writes the pixels: those reads must not start it again.
            if (painted || painting) return;
            painting = true;
            try { pendingPaint?.Invoke(this); }
            finally
            {
                pendingPaint = null;
                painting = false;
                painted = true;
            }
        }
    }

    /// <summary>Bumped after the pixels change, so the renderer uploads them again.</summary>
    public int version { get; private set; }
    public bool smooth { get; set; } = true;

    public void MarkChanged() => version++;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b); pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Blends <paramref name="c"/> over the pixel by its alpha.</summary>
    public void BlendPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        var d = GetPixel(x, y);
        float a = c.a + d.a * (1 - c.a);
        if (a <= 0) { SetPixel(x, y, Color.clear); return; }
        SetPixel(x, y, new Color((c.r * c.a + d.r * d.a * (1 - c.a)) / a, (c.g * c.a + d.g * d.a * (1 - c.a)) / a, (c.b * c.a + d.b * d.a * (1 - c.a)) / a, a));
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < height; y++) for (int x = 0; x < width; x++) SetPixel(x, y, c);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Renderer-owned GPU data.</summary>
    internal object? gpuHandle;
    internal int gpuVersion = -1;
}
