using System.Numerics;
using Raylib_cs;

namespace FourCorners.Engine.Window.Ui;

/// <summary>
/// Draws the UI's rounded shapes (corner radius, outline, fill) with the cheapest program that gives the same
/// pixels: a variant of the shape program without what the shape does not use, and for a large shape only its
/// edge band with the shape program, its flat inside as a plain quad (where every pixel is fully covered and
/// inside any outline, so the shape program would return the body colour unchanged).
/// </summary>
internal sealed class ShapePainter : IDisposable
{
    /// <summary>The inside is drawn apart only when it is at least this many pixels: below, the extra draws cost more than they save.</summary>
    private const float MinInsideArea = 1500f;

    private sealed class Program
    {
        public Shader shader;
        public int size, radius, outline, outlineColor, fill;
    }

    private readonly Dictionary<ShapeVariant, Program> programs = new();
    private readonly Shader flat;
    private bool warmed;

    /// <summary>Every shape with the general program over its whole rectangle (how they were drawn at first; tests compare with it).</summary>
    public bool Reference { get; set; }

    /// <summary>Shapes drawn in the last frame: whole, or as a plain inside and an edge band.</summary>
    public int LastWhole, LastSplit;

    public ShapePainter()
    {
        foreach (var textured in new[] { false, true })
            foreach (var outlined in new[] { false, true })
                foreach (var filled in new[] { false, true })
                    programs[new ShapeVariant(textured, outlined, filled)] = Load(new ShapeVariant(textured, outlined, filled));
        flat = Raylib.LoadShaderFromMemory(null, UiShaders.Flat);
    }

    private static Program Load(ShapeVariant v)
    {
        var s = Raylib.LoadShaderFromMemory(null, UiShaders.Shape(v));
        return new Program
        {
            shader = s,
            size = Raylib.GetShaderLocation(s, "rectSize"),
            radius = Raylib.GetShaderLocation(s, "radius"),
            outline = Raylib.GetShaderLocation(s, "outlineWidth"),
            outlineColor = Raylib.GetShaderLocation(s, "outlineColor"),
            fill = Raylib.GetShaderLocation(s, "fillAmount"),
        };
    }

    public void BeginFrame(Texture2D white)
    {
        LastWhole = LastSplit = 0;
        if (warmed) return;
        warmed = true;
        // The software rasteriser builds a program's machine code at its first draw: one invisible pixel
        // with each now, so no shape that turns up later (an outlined panel, a bar) costs a slow frame.
        var clear = new Raylib_cs.Color(0, 0, 0, 0);
        foreach (var p in programs.Values)
        {
            Raylib.BeginShaderMode(p.shader);
            Raylib.DrawTexturePro(white, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, 1, 1), Vector2.Zero, 0f, clear);
            Raylib.EndShaderMode();
        }
        Raylib.BeginShaderMode(flat);
        Raylib.DrawTexturePro(white, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, 1, 1), Vector2.Zero, 0f, clear);
        Raylib.EndShaderMode();
    }

    /// <param name="textured">The texture is a picture (not the white pixel that stands for none).</param>
    /// <param name="outlineColor">Its alpha already multiplied by the tint's.</param>
    public void Draw(Texture2D texture, bool textured, RectF r, Raylib_cs.Color tint, float radius, float outline, Vector4 outlineColor, float fill)
    {
        var variant = Reference ? ShapeVariant.General : ShapeVariant.For(textured, outline, fill);
        var p = programs[variant];
        // The band the shape program must draw: the rounded corners, the anti-aliased edge and the outline.
        float rounded = Math.Min(radius, Math.Min(r.width, r.height) * 0.5f);
        float band = MathF.Ceiling(Math.Max(rounded, outline + 0.5f)) + 1f;
        float insideW = r.width - 2 * band, insideH = r.height - 2 * band;
        bool split = !Reference && fill >= 1f && insideW > 0 && insideH > 0 && insideW * insideH >= MinInsideArea;

        // Edges of the parts, each computed once so neighbouring parts share them exactly (no seam, no pixel twice).
        float x0 = r.x, x3 = r.x + r.width, y0 = r.y, y3 = r.y + r.height;
        float x1 = x0 + band, x2 = x3 - band, y1 = y0 + band, y2 = y3 - band;
        float u1 = band / r.width, u2 = (r.width - band) / r.width, v1 = band / r.height, v2 = (r.height - band) / r.height;

        Rlgl.DrawRenderBatchActive();
        if (split)
        {
            LastSplit++;
            if (!textured) Raylib.BeginShaderMode(flat);
            Quad(texture, x1, y1, x2, y2, u1, v1, u2, v2, tint);
            if (!textured) Raylib.EndShaderMode();
        }
        else LastWhole++;

        Raylib.BeginShaderMode(p.shader);
        Raylib.SetShaderValue(p.shader, p.size, new Vector2(r.width, r.height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(p.shader, p.radius, radius, ShaderUniformDataType.Float);
        if (variant.outlined)
        {
            Raylib.SetShaderValue(p.shader, p.outline, outline, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(p.shader, p.outlineColor, outlineColor, ShaderUniformDataType.Vec4);
        }
        if (variant.filled) Raylib.SetShaderValue(p.shader, p.fill, fill, ShaderUniformDataType.Float);
        if (split)
        {
            Quad(texture, x0, y0, x3, y1, 0, 0, 1, v1, tint);
            Quad(texture, x0, y2, x3, y3, 0, v2, 1, 1, tint);
            Quad(texture, x0, y1, x1, y2, 0, v1, u1, v2, tint);
            Quad(texture, x2, y1, x3, y2, u2, v1, 1, v2, tint);
        }
        else Quad(texture, x0, y0, x3, y3, 0, 0, 1, 1, tint);
        Raylib.EndShaderMode();
    }

    /// <summary>A textured quad from (x0, y0) to (x1, y1), as the drawing library's own texture drawing makes it.</summary>
    private static void Quad(Texture2D texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Raylib_cs.Color tint)
    {
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        foreach (var p in programs.Values) Raylib.UnloadShader(p.shader);
        programs.Clear();
        Raylib.UnloadShader(flat);
    }
}
