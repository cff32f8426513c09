using System.Numerics;
using Raylib_cs;

namespace FourCorners.Engine.Window.Ui;

/// <summary>
/// The UI's rounded shapes (corner radius, outline, fill), drawn with the cheapest program that gives the same
/// pixels: the plain rounded shape with a program that takes nothing from uniforms (so such shapes share draws),
/// the others with a variant of the shape program without what the shape does not use. A large shape's flat
/// inside, where every pixel is fully covered and inside any outline (so the shape program would return the
/// body colour unchanged), is a quad of its own that the plain shape's program fills without a texture read (the
/// picture's own quad where it has one), and only the edge band around it runs the shape's program.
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
    private readonly Shader corner;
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
                    if (textured || outlined || filled) programs[new ShapeVariant(textured, outlined, filled)] = Load(new ShapeVariant(textured, outlined, filled));
        corner = Raylib.LoadShaderFromMemory(UiShaders.CornerVertex, UiShaders.CornerFragment);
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

    private Program ProgramOf(in UiItem item) => programs[Reference ? ShapeVariant.General : item.variant];

    /// <summary>Counts the frame afresh; in the first frame, draws one invisible pixel with each program.</summary>
    public void BeginFrame(Texture2D white)
    {
        LastWhole = LastSplit = 0;
        if (warmed) return;
        warmed = true;
        // The software rasteriser builds a program's machine code at its first draw: done now, so no shape
        // that turns up later (an outlined panel, a bar) costs a slow frame.
        var clear = new Raylib_cs.Color(0, 0, 0, 0);
        foreach (var (variant, p) in programs)
        {
            var item = new UiItem { program = UiProgram.ShapeWithUniforms, variant = variant, texture = white, tint = clear, rect = new RectF(0, 0, 1, 1), fill = 1f };
            Raylib.BeginShaderMode(p.shader);
            SetUniforms(p, item);
            DrawShape(item);
            Rlgl.DrawRenderBatchActive();
        }
        Raylib.BeginShaderMode(corner);
        DrawShape(new UiItem { program = UiProgram.Shape, texture = white, tint = clear, rect = new RectF(0, 0, 1, 1) });
        UseDefault();
    }

    /// <summary>Adds a shaped image's items: the whole shape, or its inside and its edge band.</summary>
    /// <param name="textured">The texture is a picture (not the white pixel that stands for none).</param>
    /// <param name="outlineColor">Its alpha already multiplied by the tint's.</param>
    public void Add(UiBatch batch, Texture2D texture, bool textured, RectF r, Raylib_cs.Color tint, float radius, float outline, Vector4 outlineColor, float fill)
    {
        var variant = ShapeVariant.For(textured, outline, fill);
        var item = new UiItem
        {
            program = Reference || textured || variant.outlined || variant.filled ? UiProgram.ShapeWithUniforms : UiProgram.Shape,
            variant = variant, bounds = r, texture = texture, tint = tint,
            rect = r, radius = radius, outline = outline, fill = fill, outlineColor = outlineColor,
        };
        // The band the shape program must draw: the rounded corners, the anti-aliased edge and the outline.
        float rounded = Math.Min(radius, Math.Min(r.width, r.height) * 0.5f);
        float band = MathF.Ceiling(Math.Max(rounded, outline + 0.5f)) + 1f;
        float insideW = r.width - 2 * band, insideH = r.height - 2 * band;
        if (Reference || fill < 1f || insideW <= 0 || insideH <= 0 || insideW * insideH < MinInsideArea)
        {
            LastWhole++;
            batch.Add(item);
            return;
        }
        LastSplit++;
        item.band = band;
        var (x1, y1, x2, y2) = Inside(r, band);
        batch.Add(new UiItem
        {
            program = textured ? UiProgram.Default : UiProgram.Shape, solid = !textured, bounds = new RectF(x1, y1, x2 - x1, y2 - y1), texture = texture, tint = tint,
            x0 = x1, y0 = y1, x1 = x2, y1 = y2, u0 = band / r.width, v0 = band / r.height, u1 = (r.width - band) / r.width, v1 = (r.height - band) / r.height,
        });
        batch.Add(item);
    }

    // Edges of a shape's parts, each computed once so neighbouring parts share them exactly (no seam, no pixel twice).
    private static (float x1, float y1, float x2, float y2) Inside(RectF r, float band) =>
        (r.x + band, r.y + band, r.x + r.width - band, r.y + r.height - band);

    /// <summary>Makes the item's program current (a draw of what came before); a shape with uniforms gets its values.</summary>
    public void Use(in UiItem item)
    {
        switch (item.program)
        {
            case UiProgram.Default: UseDefault(); break;
            case UiProgram.Shape: Raylib.BeginShaderMode(corner); break;
            default:
                var p = ProgramOf(item);
                // Its values must not change under the quads of the shape before it.
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginShaderMode(p.shader);
                SetUniforms(p, item);
                break;
        }
    }

    public void UseDefault()
    {
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
    }

    private static void SetUniforms(Program p, in UiItem item)
    {
        if (p.size >= 0) Raylib.SetShaderValue(p.shader, p.size, new Vector2(item.rect.width, item.rect.height), ShaderUniformDataType.Vec2);
        if (p.radius >= 0) Raylib.SetShaderValue(p.shader, p.radius, item.radius, ShaderUniformDataType.Float);
        if (p.outline >= 0) Raylib.SetShaderValue(p.shader, p.outline, item.outline, ShaderUniformDataType.Float);
        if (p.outlineColor >= 0) Raylib.SetShaderValue(p.shader, p.outlineColor, item.outlineColor, ShaderUniformDataType.Vec4);
        if (p.fill >= 0) Raylib.SetShaderValue(p.shader, p.fill, item.fill, ShaderUniformDataType.Float);
    }

    /// <summary>The shape's quads: the whole rectangle, or the four strips of its edge band.</summary>
    public void DrawShape(in UiItem item)
    {
        if (item.solid)
        {
            // Far inside every corner: the plain shape's program covers each pixel fully and returns the colour.
            Rlgl.SetTexture(item.texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(item.tint.R, item.tint.G, item.tint.B, item.tint.A);
            Rlgl.Normal3f(0f, 0f, 1f);
            Rlgl.TexCoord2f(-65536f, -65536f);
            Rlgl.Vertex3f(item.x0, item.y0, 0f);
            Rlgl.Vertex3f(item.x0, item.y1, 0f);
            Rlgl.Vertex3f(item.x1, item.y1, 0f);
            Rlgl.Vertex3f(item.x1, item.y0, 0f);
            Rlgl.End();
            Rlgl.SetTexture(0);
            return;
        }
        var r = item.rect;
        float x0 = r.x, x3 = r.x + r.width, y0 = r.y, y3 = r.y + r.height;
        if (item.band <= 0)
        {
            Part(item, x0, y0, x3, y3);
            return;
        }
        var (x1, y1, x2, y2) = Inside(r, item.band);
        Part(item, x0, y0, x3, y1);
        Part(item, x0, y2, x3, y3);
        Part(item, x0, y1, x1, y2);
        Part(item, x2, y1, x3, y2);
    }

    /// <summary>The part of the shape from (x0, y0) to (x1, y1) (edges of the shape or of its inside).</summary>
    private static void Part(in UiItem item, float x0, float y0, float x1, float y1)
    {
        var r = item.rect;
        if (item.program != UiProgram.Shape)
        {
            Quad(item.texture, x0, y0, x1, y1, U(r, x0), V(r, y0), U(r, x1), V(r, y1), item.tint);
            return;
        }
        // Cut at the middle lines, within each quarter the distances past the corners are linear.
        float cx = r.x + r.width * 0.5f, cy = r.y + r.height * 0.5f;
        if (x0 < cx && cx < x1) { Part(item, x0, y0, cx, y1); Part(item, cx, y0, x1, y1); return; }
        if (y0 < cy && cy < y1) { Part(item, x0, y0, x1, cy); Part(item, x0, cy, x1, y1); return; }
        float radius = Math.Min(item.radius, Math.Min(r.width, r.height) * 0.5f);
        Rlgl.SetTexture(item.texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(item.tint.R, item.tint.G, item.tint.B, item.tint.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Corner(r, x0, y0, radius);
        Corner(r, x0, y1, radius);
        Corner(r, x1, y1, radius);
        Corner(r, x1, y0, radius);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A vertex of the plain rounded shape: how far it lies past the inner corners, and the radius.</summary>
    private static void Corner(RectF r, float x, float y, float radius)
    {
        float hw = r.width * 0.5f, hh = r.height * 0.5f;
        Rlgl.TexCoord2f(MathF.Abs(x - r.x - hw) - hw + radius, MathF.Abs(y - r.y - hh) - hh + radius);
        Rlgl.Vertex3f(x, y, radius);
    }

    private static float U(RectF r, float x) => x == r.x ? 0f : x == r.x + r.width ? 1f : (x - r.x) / r.width;
    private static float V(RectF r, float y) => y == r.y ? 0f : y == r.y + r.height ? 1f : (y - r.y) / r.height;

    /// <summary>A textured quad from (x0, y0) to (x1, y1), as the drawing library's own texture drawing makes it.</summary>
    public static void Quad(Texture2D texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Raylib_cs.Color tint)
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
        Raylib.UnloadShader(corner);
    }
}
