using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Meshes and the pip texture of the die and its tray, made by code.</summary>
internal static class DiceTrayMeshes
{
    // Texture cells of the pip atlas: 3 across, 2 down; cell (v-1) holds face v.
    private const int Cell = 64;

    /// <summary>
    /// A box of the given size centred on the origin, 24 vertices so every face has its own normal;
    /// faces are wound counter-clockwise seen from outside. <paramref name="faceCell"/> maps a face
    /// (+X, -X, +Y, -Y, +Z, -Z) to its cell of a 3x2 atlas, or -1 to stretch the whole texture.
    /// </summary>
    public static Mesh Box(string name, Vector3 size, Func<int, int>? faceCell = null)
    {
        var h = size * 0.5f;
        // Face normal n and the two axes across it, with u x v = n (counter-clockwise seen from outside).
        var faces = new (Vector3 n, Vector3 u, Vector3 v)[]
        {
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        };
        var verts = new Vector3[24];
        var norms = new Vector3[24];
        var uvs = new Vector2[24];
        var tris = new int[36];
        var corners = new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) };
        for (int f = 0; f < 6; f++)
        {
            var (n, u, v) = faces[f];
            int cell = faceCell?.Invoke(f) ?? -1;
            for (int k = 0; k < 4; k++)
            {
                var (cu, cv) = corners[k];
                int i = f * 4 + k;
                verts[i] = (n + u * cu + v * cv) * h;
                norms[i] = n;
                // Texture rows run top down: v = 0 is the top of the picture.
                float tu = (cu + 1f) * 0.5f, tv = 1f - (cv + 1f) * 0.5f;
                if (cell >= 0)
                {
                    int cx = cell % 3, cy = cell / 3;
                    tu = (cx + 0.04f + tu * 0.92f) / 3f;
                    tv = (cy + 0.04f + tv * 0.92f) / 2f;
                }
                uvs[i] = new Vector2(tu, tv);
            }
            int b = f * 4, t = f * 6;
            tris[t] = b; tris[t + 1] = b + 1; tris[t + 2] = b + 2;
            tris[t + 3] = b; tris[t + 4] = b + 2; tris[t + 5] = b + 3;
        }
        return new Mesh(name) { vertices = verts, normals = norms, uv = uvs, triangles = tris };
    }

    /// <summary>The pips texture: six white cells with black pips, cell v-1 for face v.</summary>
    public static Texture PipTexture()
    {
        var tex = new Texture("DicePips", Cell * 3, Cell * 2);
        var ivory = new Color(0.97f, 0.96f, 0.92f);
        var pip = new Color(0.08f, 0.08f, 0.1f);
        var red = new Color(0.75f, 0.08f, 0.1f);
        tex.Fill(ivory);
        for (int value = 1; value <= 6; value++)
        {
            int ox = (value - 1) % 3 * Cell, oy = (value - 1) / 3 * Cell;
            foreach (var (px, py) in PipSpots(value))
                Disc(tex, ox + px * Cell, oy + py * Cell, value == 1 ? Cell * 0.13f : Cell * 0.085f, value == 1 ? red : pip);
        }
        tex.MarkChanged();
        return tex;
    }

    private static IEnumerable<(float, float)> PipSpots(int value)
    {
        const float a = 0.27f, m = 0.5f, b = 0.73f;
        switch (value)
        {
            case 1: return new[] { (m, m) };
            case 2: return new[] { (a, a), (b, b) };
            case 3: return new[] { (a, a), (m, m), (b, b) };
            case 4: return new[] { (a, a), (b, a), (a, b), (b, b) };
            case 5: return new[] { (a, a), (b, a), (m, m), (a, b), (b, b) };
            default: return new[] { (a, a), (b, a), (a, m), (b, m), (a, b), (b, b) };
        }
    }

    private static void Disc(Texture tex, float cx, float cy, float r, Color c)
    {
        for (int y = (int)(cy - r - 1); y <= (int)(cy + r + 1); y++)
        for (int x = (int)(cx - r - 1); x <= (int)(cx + r + 1); x++)
        {
            float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
            float cover = Math.Clamp(r + 0.5f - d, 0f, 1f);
            if (cover > 0f) tex.BlendPixel(x, y, c.WithAlpha(cover));
        }
    }
}
