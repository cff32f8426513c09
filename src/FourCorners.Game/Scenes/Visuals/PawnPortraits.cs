/*
 * Draws a mesh into a texture on the CPU, with no graphics device. The skin overload builds the
 * model and copies the finished pixels into a painted texture; the mesh overload does the drawing.
 * That one turns the vertices to the view, fills triangles against a depth buffer at twice the
 * final size, outlines the filled area, then averages down. The order matters, since the outline
 * is found from the pixels the triangles filled.
 */
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Portrait pictures of the skins, rendered from their 3D models by a small software rasteriser (so they
/// exist headless too): a three-quarter view of the head and shoulders, lit from the upper left, with a
/// dark outline, on a transparent ground.
/// </summary>
public static class PawnPortraits
{
    /// <summary>
    /// Samples per pixel along each axis: a portrait of 96 is drawn at 192 by 192. The outline
    /// width is scaled by it too.
    /// </summary>
    private const int Supersample = 2;

    /// <summary>A skin's portrait, drawn when first shown (a match lists all 22, a headless one shows none).</summary>
    public static Texture Render(int skin, int size = 96) =>
        Texture.Painted($"Portrait{skin}", size, size, tex =>
            Render(PawnLooks.BuildMesh(skin), tex.name, PawnLooks.Design(skin).body, size).pixels.CopyTo(tex.pixels, 0));

    public static Texture Render(Mesh mesh, string name, Color outlineBase, int size = 96)
    {
        int n = size * Supersample;
        var color = new Color[n * n];
        var depth = new float[n * n];
        // Larger z is nearer the viewer, so starting at negative infinity lets the first surface
        // through.
        Array.Fill(depth, float.NegativeInfinity);

        // Three-quarter view from a little above.
        var view = Matrix4x4.CreateRotationY(-0.45f) * Matrix4x4.CreateRotationX(0.2f);
        var verts = mesh.vertices.Select(v => Vector3.Transform(v, view)).ToArray();
        // The tiny z offset turns a zero normal, as used when the mesh has none, into one facing
        // the viewer instead of NaN.
        var normals = (mesh.normals ?? new Vector3[verts.Length]).Select(v => Vector3.Normalize(Vector3.TransformNormal(v, view) + new Vector3(0, 0, 1e-6f))).ToArray();
        // Max and Min throw on an empty sequence, so the mesh needs at least one vertex.
        float maxY = verts.Max(v => v.Y), minY = verts.Min(v => v.Y);
        // The frame hangs from the model's top, so whatever doesn't fit is cut off below. A height
        // of 2.4 gives 1.87 units; 1.9 would give 1.48 and is raised to 1.55.
        float frame = Math.Max(1.55f, (maxY - minY) * 0.78f);
        float top = maxY + frame * 0.04f;
        float scale = n / frame;
        // Screen: x right is the viewer's right (-X here, the model faces +Z towards us), y down.
        Vector3 ToScreen(Vector3 v) => new(n / 2f - v.X * scale, (top - v.Y) * scale, v.Z);

        var light = Vector3.Normalize(new Vector3(0.45f, 0.75f, 0.6f));
        var tris = mesh.triangles;
        var cols = mesh.colors;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int ia = tris[t], ib = tris[t + 1], ic = tris[t + 2];
            var a = ToScreen(verts[ia]); var b = ToScreen(verts[ib]); var c = ToScreen(verts[ic]);
            // Twice the signed area. Dividing the weights by it makes them positive inside for
            // either winding, so back faces are drawn too and depth settles what shows. Slivers
            // are skipped to avoid dividing by almost zero.
            float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (MathF.Abs(area) < 1e-6f) continue;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            int x1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            int y1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float px = x + 0.5f, py = y + 0.5f;
                    // Each weight is a corner's share at the pixel's centre. For corners (0,0),
                    // (4,0) and (0,4), pixel (0,0) gives 0.75, 0.125 and 0.125.
                    float w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                    float w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                    float w2 = 1f - w0 - w1;
                    if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                    float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                    int i = y * n + x;
                    if (z <= depth[i]) continue;
                    depth[i] = z;
                    var nrm = Vector3.Normalize(normals[ia] * w0 + normals[ib] * w1 + normals[ic] * w2);
                    var baseColor = cols != null ? Mix(cols[ia], cols[ib], cols[ic], w0, w1, w2) : Color.white;
                    float diffuse = MathF.Max(0f, Vector3.Dot(nrm, light));
                    float shine = MathF.Pow(MathF.Max(0f, Vector3.Dot(nrm, Vector3.Normalize(light + Vector3.UnitZ))), 30f) * 0.35f;
                    float rim = MathF.Pow(1f - MathF.Max(0f, nrm.Z), 3f) * 0.15f;
                    float k = 0.42f + 0.7f * diffuse;
                    // Light k can reach 1.12 before shine and rim are added, hence the clamp.
                    color[i] = new Color(Math.Min(1f, baseColor.r * k + shine + rim), Math.Min(1f, baseColor.g * k + shine + rim), Math.Min(1f, baseColor.b * k + shine + rim), 1f);
                }
        }

        // A dark outline around the silhouette keeps it readable on any background.
        var outline = Color.Lerp(outlineBase, Color.black, 0.7f);
        // Taken before outlining, so outline pixels don't spread the outline further.
        var filled = color.Select(c => c.a > 0).ToArray();
        int ow = 2 * Supersample;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                if (filled[y * n + x]) continue;
                bool near = false;
                for (int dy = -ow; dy <= ow && !near; dy++)
                    for (int dx = -ow; dx <= ow && !near; dx++)
                    {
                        int xx = x + dx, yy = y + dy;
                        // The circle test rounds the outline's corners; its reach of 4 samples
                        // makes 2 final pixels.
                        if (xx >= 0 && yy >= 0 && xx < n && yy < n && dx * dx + dy * dy <= ow * ow && filled[yy * n + xx]) near = true;
                    }
                if (near) color[y * n + x] = outline;
            }

        var tex = new Texture(name, size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, bl = 0, al = 0;
                for (int sy = 0; sy < Supersample; sy++)
                    for (int sx = 0; sx < Supersample; sx++)
                    {
                        var c = color[(y * Supersample + sy) * n + x * Supersample + sx];
                        // Weighting by alpha keeps empty samples from darkening edges: with two of
                        // four filled, the colour is those two's average and alpha is 0.5.
                        r += c.r * c.a; g += c.g * c.a; bl += c.b * c.a; al += c.a;
                    }
                if (al > 0) tex.SetPixel(x, y, new Color(r / al, g / al, bl / al, al / (Supersample * Supersample)));
            }
        tex.MarkChanged();
        return tex;
    }

    private static Color Mix(Color a, Color b, Color c, float w0, float w1, float w2) =>
        new(a.r * w0 + b.r * w1 + c.r * w2, a.g * w0 + b.g * w1 + c.g * w2, a.b * w0 + b.b * w1 + c.b * w2, 1f);
}
