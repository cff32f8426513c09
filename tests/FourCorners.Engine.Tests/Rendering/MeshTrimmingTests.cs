/*
 * Checks the two ways a builder sheds geometry: welding vertices that are alike, and dropping
 * faces that look straight down. Corners writes each triangle out by the values at its corners
 * instead of by its indices, so meshes can be compared even though their vertices are numbered
 * differently. The tests take such a listing before and after the operation, and add counts to
 * show that something was really removed.
 */
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Engine.Tests.Rendering;

public class MeshTrimmingTests
{
    /// <summary>Each triangle as its three corners (position, normal, colour) in winding order, in mesh order.</summary>
    internal static List<string> Corners(Mesh m) => Enumerable.Range(0, m.triangles.Length / 3).Select(t => string.Join(" | ",
        Enumerable.Range(0, 3).Select(k => { int i = m.triangles[t * 3 + k]; return $"{m.vertices[i]} {m.normals![i]} {m.colors![i]}"; }))).ToList();

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Welding_shares_the_seams_vertices_and_keeps_every_triangle_as_it_was(int roundSegments)
    {
        var b = new MeshBuilder().AddRoundedBox(Vector3.Zero, new Vector3(2, 0.3f, 2), 0.12f, Color.red, roundSegments)
            .AddCylinder(new Vector3(3, 0, 0), 0.5f, 1f, Color.blue, 12);
        var before = b.ToMesh("before");
        var after = b.Weld().ToMesh("after");
        // The lists are compared in order, so welding may renumber vertices but may not reorder
        // triangles, rotate their corners or drop any of them.
        Assert.Equal(Corners(before), Corners(after));
        Assert.True(after.vertices.Length < before.vertices.Length * 0.8, $"{after.vertices.Length} of {before.vertices.Length} vertices left");
        // No two vertices left alike.
        Assert.Equal(after.vertices.Length, Enumerable.Range(0, after.vertices.Length).Select(i => (after.vertices[i], after.normals![i], after.colors![i])).Distinct().Count());
    }

    [Fact]
    public void Welding_keeps_apart_what_differs_in_normal_colour_or_the_texture_point_when_asked()
    {
        // Two quads side by side sharing an edge's positions.
        MeshBuilder Pair(Vector3 rightNormal, Color rightColor, float rightU)
        {
            var b = new MeshBuilder();
            int a = b.AddVertex(new Vector3(0, 0, 0), Vector3.UnitY, new Vector2(0, 0), Color.white);
            int c = b.AddVertex(new Vector3(1, 0, 0), Vector3.UnitY, new Vector2(1, 0), Color.white);
            int d = b.AddVertex(new Vector3(1, 0, 1), Vector3.UnitY, new Vector2(1, 1), Color.white);
            int e = b.AddVertex(new Vector3(0, 0, 1), Vector3.UnitY, new Vector2(0, 1), Color.white);
            // The second quad repeats the positions of c and d as its vertices f and i, so these
            // two pairs are the only candidates for welding.
            b.AddQuad(a, c, d, e);
            int f = b.AddVertex(new Vector3(1, 0, 0), rightNormal, new Vector2(rightU, 0), rightColor);
            int g = b.AddVertex(new Vector3(2, 0, 0), rightNormal, new Vector2(1, 0), rightColor);
            int h = b.AddVertex(new Vector3(2, 0, 1), rightNormal, new Vector2(1, 1), rightColor);
            int i = b.AddVertex(new Vector3(1, 0, 1), rightNormal, new Vector2(rightU, 1), rightColor);
            b.AddQuad(f, g, h, i);
            return b;
        }
        // All else being equal, the two shared positions merge and 8 vertices become 6. A slightly
        // tilted normal or another colour on the right quad keeps all 8.
        Assert.Equal(6, Pair(Vector3.UnitY, Color.white, 1f).Weld().vertexCount);
        Assert.Equal(8, Pair(Vector3.Normalize(new Vector3(0, 1, 0.1f)), Color.white, 1f).Weld().vertexCount);
        Assert.Equal(8, Pair(Vector3.UnitY, Color.red, 1f).Weld().vertexCount);
        // Here the shared edge has u = 1 on the left and u = 0 on the right. That is ignored by
        // default, so 6 remain, while keepUv counts it as a difference and leaves 8.
        Assert.Equal(6, Pair(Vector3.UnitY, Color.white, 0f).Weld().vertexCount);
        Assert.Equal(8, Pair(Vector3.UnitY, Color.white, 0f).Weld(keepUv: true).vertexCount);
    }

    [Fact]
    public void Only_the_faces_turned_straight_down_are_dropped()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One, Color.white);
        // A box tipped by 20 degrees has no face turned straight down.
        b.transform = Matrix4x4.CreateRotationX(0.35f) * Matrix4x4.CreateTranslation(3, 0, 0);
        b.AddBox(Vector3.Zero, Vector3.One, Color.red);
        var before = Corners(b.ToMesh("before"));
        var after = b.DropFacesTurnedDown().ToMesh("after");
        // Two boxes have 24 triangles, and only the upright one loses the two of its bottom. The
        // tipped bottom has a normal with y = -cos(0.35), about -0.94, which does not pass the
        // -0.99 limit used below.
        Assert.Equal(22, after.triangles.Length / 3);
        for (int t = 0; t < after.triangles.Length; t += 3)
        {
            var face = Vector3.Cross(after.vertices[after.triangles[t + 1]] - after.vertices[after.triangles[t]], after.vertices[after.triangles[t + 2]] - after.vertices[after.triangles[t]]);
            Assert.False(Vector3.Normalize(face).Y < -0.99f, "a bottom face is left");
        }
        // What is left is what was there, in the same order.
        var left = Corners(after);
        // Filtering the earlier list by what is left must give the same list again. A reordered or
        // altered triangle would break the match.
        Assert.Equal(left, before.Where(left.Contains).ToList());
    }
}
