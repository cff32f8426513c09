using System.Numerics;
using Raylib_cs;

namespace FourCorners.Engine.Window.Ui;

/// <summary>The program a UI draw item is drawn with; items of one kind in a row share a draw.</summary>
internal enum UiProgram
{
    /// <summary>The drawing library's own: pictures and text.</summary>
    Default,
    /// <summary>The plain rounded shape, whose corner distances and radius ride on its vertices (and a large shape's inside without a picture).</summary>
    Shape,
    /// <summary>A rounded shape with an outline or a fill: uniforms of its own, so a draw of its own.</summary>
    ShapeWithUniforms,
}

/// <summary>One thing to draw: quads of one program (a picture, a shape or its parts, a block of text lines).</summary>
internal struct UiItem
{
    public UiProgram program;
    public ShapeVariant variant;
    /// <summary>The pixels it may touch, in window pixels.</summary>
    public RectF bounds;
    public int layer;
    public Texture2D texture;
    public Raylib_cs.Color tint;
    /// <summary>A quad's corners and texture coordinates (pictures, a shape's inside).</summary>
    public float x0, y0, x1, y1, u0, v0, u1, v1;
    /// <summary>A shape's rectangle, corner radius, outline and fill; drawn as its edge band only when <see cref="band"/> is above zero.</summary>
    public RectF rect;
    public float radius, outline, fill, band;
    /// <summary>A plain quad in the plain shape's program, fully covered (a large shape's inside).</summary>
    public bool solid;
    public Vector4 outlineColor;
    /// <summary>The text lines it draws, if it is text.</summary>
    public UiTextBlock? text;
}

/// <summary>Lines of one text element, laid out: each line at its place, with an optional drop shadow.</summary>
internal sealed class UiTextBlock
{
    public FontChain chain = null!;
    public float size, spacing, shadowOffset;
    public Raylib_cs.Color color, shadow;
    public bool hasShadow;
    public readonly List<(string line, Vector2 position)> lines = new();
}

/// <summary>
/// The frame's UI draw items, drawn in an order that keeps the picture and makes items of one program follow
/// each other: an item goes to the first layer above everything before it that it overlaps, or into the same
/// layer as an overlapped item of its own program; a layer draws its items program by program, each program's
/// in their original order. Items that do not overlap can change places without a pixel changing, and items
/// that do keep theirs.
/// </summary>
internal sealed class UiBatch
{
    /// <summary>What two items' bounds must share to count as overlapping: a pixel's worth of margin on each side.</summary>
    private const float Margin = 1f;

    private readonly List<UiItem> items = new();
    private readonly List<UiTextBlock> texts = new();
    private int textsUsed;
    private readonly List<int> order = new();

    /// <summary>Draws in the list's own order, one item after the other (tests compare the reordering with it).</summary>
    public bool KeepOrder { get; set; }

    /// <summary>Program switches (each a draw of its own) in the last frame.</summary>
    public int LastSwitches { get; private set; }

    public void Clear()
    {
        items.Clear();
        textsUsed = 0;
    }

    public void Add(in UiItem item) => items.Add(item);

    /// <summary>A fresh text block for this frame (kept from frame to frame, so no frame allocates them anew).</summary>
    public UiTextBlock NewText()
    {
        if (textsUsed == texts.Count) texts.Add(new UiTextBlock());
        var block = texts[textsUsed++];
        block.lines.Clear();
        return block;
    }

    public void Draw(ShapePainter shapes)
    {
        Order();
        LastSwitches = 0;
        int current = -1;
        foreach (int i in order)
        {
            var item = items[i];
            int key = DrawKey(item);
            if (item.program == UiProgram.ShapeWithUniforms || key != current)
            {
                LastSwitches++;
                shapes.Use(item);
                current = key;
            }
            if (item.text != null) DrawText(item.text);
            else if (item.program is UiProgram.Shape or UiProgram.ShapeWithUniforms) shapes.DrawShape(item);
            else ShapePainter.Quad(item.texture, item.x0, item.y0, item.x1, item.y1, item.u0, item.v0, item.u1, item.v1, item.tint);
        }
        shapes.UseDefault();
    }

    private void Order()
    {
        order.Clear();
        for (int i = 0; i < items.Count; i++) order.Add(i);
        if (KeepOrder) return;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++)
        {
            int layer = 0;
            var b = span[i].bounds;
            for (int j = 0; j < i; j++)
            {
                ref readonly var other = ref span[j];
                if (!Overlap(b, other.bounds)) continue;
                int above = other.layer + (SameDraw(span[i], other) ? 0 : 1);
                if (above > layer) layer = above;
            }
            span[i].layer = layer;
        }
        var list = items;
        order.Sort((a, c) =>
        {
            var (x, y) = (list[a], list[c]);
            if (x.layer != y.layer) return x.layer.CompareTo(y.layer);
            int kx = DrawKey(x), ky = DrawKey(y);
            return kx != ky ? kx.CompareTo(ky) : a.CompareTo(c);
        });
    }

    /// <summary>Items that can share a draw: the same program (and, for shapes, the same variant).</summary>
    private static bool SameDraw(in UiItem a, in UiItem b) =>
        a.program == b.program && a.program != UiProgram.ShapeWithUniforms && (a.program != UiProgram.Shape || a.variant == b.variant);

    private static int DrawKey(in UiItem x) => (int)x.program * 16 + (x.variant.textured ? 1 : 0) + (x.variant.outlined ? 2 : 0) + (x.variant.filled ? 4 : 0);

    private static bool Overlap(RectF a, RectF b) =>
        a.x < b.x + b.width + Margin && b.x < a.x + a.width + Margin && a.y < b.y + b.height + Margin && b.y < a.y + a.height + Margin;

    private static void DrawText(UiTextBlock t)
    {
        foreach (var (line, pos) in t.lines)
        {
            if (t.hasShadow) t.chain.Draw(line, pos + new Vector2(t.shadowOffset, t.shadowOffset), t.size, t.spacing, t.shadow);
            t.chain.Draw(line, pos, t.size, t.spacing, t.color);
        }
    }
}
