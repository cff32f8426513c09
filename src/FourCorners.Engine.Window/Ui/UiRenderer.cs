using System.Numerics;
using Raylib_cs;
using FourCorners.Engine.Window.Rendering;
using EngineColor = FourCorners.Engine.Color;

namespace FourCorners.Engine.Window.Ui;

/// <summary>
/// Draws the UI draw list on top of the 3D view: images as anti-aliased rounded shapes (colour, picture,
/// outline, fill) and text in a TrueType font, everything scaled by its canvas.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private const int AtlasSize = 64;
    private readonly GpuResources gpu;
    private readonly ShapePainter shapes = new();
    private readonly UiBatch batch = new();
    private readonly Font regular, bold;
    private readonly bool ownFonts;
    /// <summary>The two faces with their fallback chains (fonts for the characters they lack).</summary>
    private readonly FontChain regularChain, boldChain;
    private readonly List<string> lines = new();

    public bool UsingSystemFont => ownFonts;
    /// <summary>Every shape with the general shape program over its whole rectangle (tests compare the faster ways with it).</summary>
    public bool ReferenceShapes
    {
        get => shapes.Reference;
        set { shapes.Reference = value; batch.KeepOrder = value; }
    }
    /// <summary>Program switches of the last frame (each one a draw of what came before).</summary>
    public int LastSwitches => batch.LastSwitches;
    /// <summary>Shaped images of the last frame drawn whole and as a plain inside with an edge band.</summary>
    public (int whole, int split) LastShapeParts => (shapes.LastWhole, shapes.LastSplit);
    /// <summary>Counts of the last frame: shaped images (their own draw), plain images, text lines.</summary>
    public (int shaped, int plain, int lines) LastCounts;

    public UiRenderer(GpuResources gpu, EngineLog log)
    {
        this.gpu = gpu;

        var regularPath = FontLocator.Find("sans-serif", log);
        var boldPath = FontLocator.Find("sans-serif:bold", log) ?? regularPath;
        if (regularPath != null && TryLoad(regularPath, out regular) && TryLoad(boldPath ?? regularPath, out bold)) ownFonts = true;
        else
        {
            if (regular.Texture.Id != 0) Raylib.UnloadFont(regular);
            regular = bold = Raylib.GetFontDefault();
            log.Info("No TrueType font found; using the built-in font.");
        }
        regularChain = new FontChain(regular, ownFonts, bold: false, log);
        boldChain = new FontChain(bold, ownFonts, bold: true, log);
    }

    /// <summary>The fallback fonts loaded so far (regular and bold).</summary>
    public IEnumerable<string> LoadedFallbacks => regularChain.LoadedFallbacks.Concat(boldChain.LoadedFallbacks);

    private static bool TryLoad(string path, out Font font)
    {
        // Latin-1, the Latin extensions (Vietnamese among them), Greek and Cyrillic for player names,
        // plus a few symbols the game's labels use. Glyphs the font lacks are skipped by the loader.
        var cps = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
            .Concat(Enumerable.Range(0x100, 0x250 - 0x100)).Concat(Enumerable.Range(0x370, 0x500 - 0x370))
            .Concat(Enumerable.Range(0x1E00, 0x100))
            .Concat(new[] { 0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2190, 0x2192, 0x2191, 0x2193, 0x2605, 0x2665, 0x2713, 0x00D7, 0x221E })
            .ToArray();
        font = Raylib.LoadFontEx(path, AtlasSize, cps, cps.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0) return false;
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }

    public void Draw(GameEngine engine)
    {
        LastCounts = default;
        shapes.BeginFrame(gpu.WhiteTexture);
        batch.Clear();
        var list = engine.Ui.CollectDrawList();
        foreach (var g in list)
        {
            var rectComp = g.rect;
            if (rectComp == null) continue;
            var canvas = rectComp.Canvas;
            float scale = canvas != null ? canvas.Scale : 1f;
            var r = rectComp.GetScreenRect();
            var tint = TintOf(g);
            if (g is UiImage img) DrawImage(img, r, scale, tint);
            else if (g is UiText text) DrawText(text, r, scale, tint);
        }
        batch.Draw(shapes);
    }

    /// <summary>Controls tint their target graphic: greyed when not interactable, darker while pressed.</summary>
    private static EngineColor TintOf(UiGraphic g)
    {
        var c = g.color;
        var sel = g.GetComponent<UiSelectable>();
        if (sel == null || (sel.targetGraphic != null && sel.targetGraphic != g)) sel = FindOwner(g);
        if (sel == null) return c;
        var t = !sel.interactable ? sel.disabledColor : sel.isPressed ? new EngineColor(0.82f, 0.82f, 0.82f) : sel.isHovered ? new EngineColor(1.06f, 1.06f, 1.06f) : sel.normalColor;
        return new EngineColor(Math.Min(1f, c.r * t.r), Math.Min(1f, c.g * t.g), Math.Min(1f, c.b * t.b), c.a * t.a);
    }

    private static UiSelectable? FindOwner(UiGraphic g)
    {
        var sel = g.GetComponentInParent<UiSelectable>();
        return sel != null && sel.targetGraphic == g ? sel : null;
    }

    private void DrawImage(UiImage img, RectF r, float scale, EngineColor tint)
    {
        if (tint.a <= 0f && (img.outlineWidth <= 0 || img.outlineColor.a <= 0)) return;
        if (r.width <= 0 || r.height <= 0) return;
        var tex = img.sprite != null ? gpu.Get(img.sprite) : gpu.WhiteTexture;
        if (img.sprite != null && img.preserveAspect && img.sprite.height > 0)
        {
            float ar = img.sprite.width / (float)img.sprite.height;
            float w = r.width, h = r.height;
            if (w / h > ar) w = h * ar; else h = w / ar;
            r = new RectF(r.x + (r.width - w) / 2, r.y + (r.height - h) / 2, w, h);
        }
        float fill = img.type == UiImageType.Filled ? Math.Clamp(img.fillAmount, 0f, 1f) : 1f;
        if (fill <= 0f) return;
        float radius = img.cornerRadius * scale, outline = img.outlineWidth * scale;
        if (radius <= 0.01f && outline <= 0.01f && fill >= 1f)
        {
            // Without a picture, the plain shape's program fills it without a texture read (and in the shapes' draws).
            bool pictured = img.sprite != null || shapes.Reference;
            batch.Add(new UiItem
            {
                program = pictured ? UiProgram.Default : UiProgram.Shape, solid = !pictured, bounds = r, texture = tex, tint = SceneRenderer.ToRl(tint),
                x0 = r.x, y0 = r.y, x1 = r.x + r.width, y1 = r.y + r.height, u0 = 0, v0 = 0, u1 = 1, v1 = 1,
            });
            LastCounts.plain++;
            return;
        }
        LastCounts.shaped++;
        var oc = img.outlineColor;
        shapes.Add(batch, tex, img.sprite != null, r, SceneRenderer.ToRl(tint), radius, outline, new Vector4(oc.r, oc.g, oc.b, oc.a * tint.a), fill);
    }

    private void DrawText(UiText t, RectF r, float scale, EngineColor tint)
    {
        if (string.IsNullOrEmpty(t.text) || tint.a <= 0f) return;
        var chain = t.bold ? boldChain : regularChain;
        float size = Math.Max(1f, t.fontSize * scale);
        float spacing = ownFonts ? 0f : size / 10f;
        float lineHeight = size * 1.18f;
        if (t.ellipsis)
        {
            lines.Clear();
            lines.Add(TextFit.Ellipsize(TextFit.CleanLine(t.text), r.width, s => chain.Measure(s, size, spacing)));
        }
        else Wrap(chain, t.text, size, spacing, r.width, lines);
        float total = lines.Count * lineHeight - (lineHeight - size);
        int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
        float y = row == 0 ? r.y : row == 1 ? r.y + (r.height - total) / 2f : r.yMax - total;
        var block = batch.NewText();
        block.chain = chain; block.size = size; block.spacing = spacing;
        block.color = SceneRenderer.ToRl(tint);
        block.hasShadow = t.shadowColor.a > 0;
        block.shadow = block.hasShadow ? SceneRenderer.ToRl(t.shadowColor.WithAlpha(t.shadowColor.a * tint.a)) : default;
        block.shadowOffset = Math.Max(1f, size * 0.06f);
        float left = float.MaxValue, right = float.MinValue, top = MathF.Round(y);
        foreach (var line in lines)
        {
            LastCounts.lines++;
            float w = chain.Measure(line, size, spacing);
            float x = col == 0 ? r.x : col == 1 ? r.x + (r.width - w) / 2f : r.xMax - w;
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            block.lines.Add((line, pos));
            left = Math.Min(left, pos.X);
            right = Math.Max(right, pos.X + w);
            y += lineHeight;
        }
        // Glyphs may reach past the measured line (padding, accents, a fallback font's own metrics): a font size
        // of margin all round, and the shadow's offset, keep the bounds on the safe side.
        float bottom = MathF.Round(y) + block.shadowOffset;
        batch.Add(new UiItem
        {
            program = UiProgram.Default, text = block,
            bounds = new RectF(left - size, top - size, right - left + 2 * size + block.shadowOffset, bottom - top + 2 * size),
        });
    }

    /// <summary>Breaks text into lines at newlines and, where a line is wider than the rectangle, at spaces.</summary>
    private static void Wrap(FontChain font, string text, float size, float spacing, float width, List<string> into)
    {
        into.Clear();
        foreach (var para in text.Split('\n'))
        {
            if (width <= 0 || font.Measure(para, size, spacing) <= width + 0.5f) { into.Add(para); continue; }
            var words = para.Split(' ');
            var current = "";
            foreach (var word in words)
            {
                var attempt = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && font.Measure(attempt, size, spacing) > width + 0.5f)
                {
                    into.Add(current);
                    current = word;
                }
                else current = attempt;
            }
            into.Add(current);
        }
    }

    public void Dispose()
    {
        regularChain.Dispose();
        boldChain.Dispose();
        shapes.Dispose();
        if (ownFonts)
        {
            Raylib.UnloadFont(regular);
            if (bold.Texture.Id != regular.Texture.Id) Raylib.UnloadFont(bold);
        }
    }
}
