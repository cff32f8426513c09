/*
 * Builds meshes with MeshBuilder and checks their geometry from the raw vertex and index arrays.
 * Three consecutive indices form a triangle, and the cross product of two edges from its first
 * corner gives the direction it faces, which the tests compare with a point inside the shape or
 * with an axis. Other checks cover exact vertex and triangle counts, bounds, the colours of merged
 * parts and the order of sorted triangles. Transforms and sorting are applied to a builder, and
 * ToMesh then yields the mesh to examine.
 */
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Each row pairs a name for the failure messages with a function, so the mesh is built inside
    /// the test. The mirrored row scales x by -1, which turns the winding inside out unless the
    /// builder reverses the corners. The last row scales unevenly, so its normals keep unit length
    /// only if they are normalised again after the transform.
    /// </summary>
    public static IEnumerable<object[]> Solids() => new[]
    {
        new object[] { "box", (Func<Mesh>)(() => MeshBuilder.Box(new Vector3(2, 1, 3))) },
        new object[] { "rounded box", (Func<Mesh>)(() => MeshBuilder.RoundedBox(new Vector3(2, 1, 3), 0.3f)) },
        new object[] { "bevelled box", (Func<Mesh>)(() => MeshBuilder.BevelledBox(new Vector3(2, 1, 3), 0.2f)) },
        new object[] { "cylinder", (Func<Mesh>)(() => MeshBuilder.Cylinder(0.5f, 2f)) },
        new object[] { "cone", (Func<Mesh>)(() => MeshBuilder.Cone(0.5f, 2f)) },
        new object[] { "sphere", (Func<Mesh>)(() => MeshBuilder.Sphere(1f)) },
        new object[] { "capsule", (Func<Mesh>)(() => MeshBuilder.Capsule(0.5f, 2.5f)) },
        new object[] { "mirrored box", (Func<Mesh>)(() => new MeshBuilder().AddMesh(MeshBuilder.Box(Vector3.One), Matrix4x4.CreateScale(-1, 1, 1)).ToMesh("m")) },
        new object[] { "rotated, scaled capsule", (Func<Mesh>)(() => new MeshBuilder { transform = Matrix4x4.CreateScale(1, 2, 0.5f) * Matrix4x4.CreateRotationZ(0.7f) }.AddCapsule(Vector3.Zero, 0.5f, 2, Color.white).ToMesh("c")) },
    };

    /// <summary>Convex solids centred on the origin: every front face must point away from the centre.</summary>
    [Theory]
    [MemberData(nameof(Solids))]
    public void Convex_solids_face_outwards_with_unit_normals(string name, Func<Mesh> make)
    {
        var mesh = make();
        Assert.True(mesh.triangles.Length >= 12, name);
        Assert.Equal(0, mesh.triangles.Length % 3);
        var (min, max) = mesh.Bounds();
        // The middle of the bounds lies inside all the solids listed above, so it can stand for
        // the centre even where a shape is not exactly symmetrical.
        var centre = (min + max) / 2;
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            var a = mesh.vertices[mesh.triangles[t]]; var b = mesh.vertices[mesh.triangles[t + 1]]; var c = mesh.vertices[mesh.triangles[t + 2]];
            // The length of this vector is twice the triangle's area and its direction follows the
            // winding, so a positive dot product with the line from the centre to the triangle
            // means that it faces out.
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue; // degenerate pole triangles
            Assert.True(Vector3.Dot(face, (a + b + c) / 3 - centre) > 0, $"{name}: triangle {t / 3} faces inwards");
        }
        foreach (var n in mesh.normals!) Assert.InRange(n.Length(), 0.999f, 1.001f);
        Assert.All(mesh.triangles, i => Assert.InRange(i, 0, mesh.vertices.Length - 1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bevelled_box_is_closed_and_lean_with_its_bevels_shaded_by_the_faces_they_join(bool bevelBottom)
    {
        var mesh = new MeshBuilder().AddBevelledBox(Vector3.Zero, new Vector3(2, 1, 3), 0.2f, Color.white, bevelBottom).ToMesh("b");
        // Each of the 8 box corners is cut into 3 vertices, one for each face that meets there,
        // which gives 24. The triangles are 12 for the six faces, 24 for the twelve edge bevels
        // and 8 for the corners, 44 in all. Both counts hold for the sharp bottom too.
        Assert.Equal(24, mesh.vertices.Length);
        Assert.Equal(44, mesh.triangles.Length / 3);
        var (min, max) = mesh.Bounds();
        Assert.Equal(new Vector3(-1, -0.5f, -1.5f), min);
        Assert.Equal(new Vector3(1, 0.5f, 1.5f), max);
        // Closed and consistently wound: every edge is walked once each way by the two triangles that share it.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < mesh.triangles.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                // The remainder leads from the last corner back to the first. Edges are keyed by
                // position and direction, so a gap shows as an edge without its reverse, and a
                // flipped triangle as a direction walked twice.
                var e = (mesh.vertices[mesh.triangles[t + k]], mesh.vertices[mesh.triangles[t + (k + 1) % 3]]);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        Assert.All(edges, e => { Assert.Equal(1, e.Value); Assert.True(edges.ContainsKey((e.Key.Item2, e.Key.Item1))); });
        // Only the six face normals: a bevel blends the two faces' shading across it.
        Assert.Equal(6, mesh.normals!.Distinct().Count());
        // A sharp bottom lies wholly in the bottom plane: every triangle touching it is flat there, facing down.
        var low = Enumerable.Range(0, mesh.triangles.Length / 3).Select(t => mesh.triangles.Skip(t * 3).Take(3).Select(i => mesh.vertices[i]).ToArray())
            .Where(v => v.All(p => p.Y < -0.49f)).ToList();
        // With a bevel, only the two triangles of the bottom face lie this low. Without it, the 4
        // lower edge strips add 8 triangles and the 4 lower corners add 4, all flattened into the
        // bottom plane: 2 + 8 + 4 = 14.
        Assert.Equal(bevelBottom ? 2 : 14, low.Count);
        if (!bevelBottom)
            Assert.DoesNotContain(Enumerable.Range(0, mesh.triangles.Length / 3), t =>
            {
                var v = mesh.triangles.Skip(t * 3).Take(3).Select(i => mesh.vertices[i]).ToArray();
                // A triangle without area normalises to NaN, and the comparison is then false, so
                // one lying in the bottom plane would fail the test as well.
                var down = Vector3.Normalize(Vector3.Cross(v[1] - v[0], v[2] - v[0])).Y < -0.99f;
                return !down && v.Count(p => p.Y < -0.49f) == 3;
            });
    }

    [Fact]
    public void Torus_faces_away_from_its_tube_centre()
    {
        var mesh = MeshBuilder.Torus(2f, 0.5f);
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            var a = mesh.vertices[mesh.triangles[t]]; var b = mesh.vertices[mesh.triangles[t + 1]]; var c = mesh.vertices[mesh.triangles[t + 2]];
            var mid = (a + b + c) / 3;
            // The triangle's middle is flattened onto the XZ plane and pushed out to the ring
            // radius of 2, which gives the nearest point on the circle through the middle of the
            // tube. A torus is not convex, so its own centre would not do as the inside point.
            var ring = Vector3.Normalize(new Vector3(mid.X, 0, mid.Z)) * 2f;
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), mid - ring) > 0);
        }
    }

    [Fact]
    public void Merging_places_parts_and_keeps_their_colours()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One, Color.red);
        // The transform applies to what is added from here on. The box added before it stays at
        // the origin, as the minimum x of -0.5 below confirms.
        b.transform = Matrix4x4.CreateTranslation(10, 0, 0);
        b.AddSphere(Vector3.Zero, 1f, Color.blue, 8, 4);
        // Six faces with four vertices each. The box was added first, so its vertices come first
        // and the sphere's follow.
        int boxVerts = 24;
        var mesh = b.ToMesh("merged");
        Assert.All(mesh.colors!.Take(boxVerts), c => Assert.Equal(Color.red, c));
        Assert.All(mesh.colors!.Skip(boxVerts), c => Assert.Equal(Color.blue, c));
        Assert.All(mesh.vertices.Skip(boxVerts), v => Assert.InRange(v.X, 8.99f, 11.01f));
        var (min, max) = mesh.Bounds();
        Assert.Equal(-0.5f, min.X, 3);
        Assert.Equal(11f, max.X, 3);

        // A merged copy under a tint multiplies the colours.
        var copy = new MeshBuilder().AddMesh(mesh, Matrix4x4.CreateTranslation(0, 5, 0), new Color(0.5f, 1, 1)).ToMesh("copy");
        Assert.Equal(mesh.vertices.Length, copy.vertices.Length);
        // Vertex 0 belongs to the red box: (1, 0, 0) times the tint (0.5, 1, 1) is (0.5, 0, 0).
        Assert.Equal(new Color(0.5f, 0, 0), copy.colors![0]);
        Assert.Equal(mesh.vertices[3].Y + 5, copy.vertices[3].Y, 4);
    }

    [Fact]
    public void Plane_faces_up_and_spans_its_size()
    {
        var mesh = MeshBuilder.Plane(4, 2, 3);
        // Three segments a side make 4 x 4 = 16 vertices and 3 x 3 cells of two triangles, 18 in
        // all.
        Assert.Equal(16, mesh.vertices.Length);
        Assert.Equal(18, mesh.triangles.Length / 3 * 1);
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            var a = mesh.vertices[mesh.triangles[t]]; var b = mesh.vertices[mesh.triangles[t + 1]]; var c = mesh.vertices[mesh.triangles[t + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0);
        }
        var (min, max) = mesh.Bounds();
        Assert.Equal(new Vector3(-2, 0, -1), min);
        Assert.Equal(new Vector3(2, 0, 1), max);
    }

    [Fact]
    public void Ordering_triangles_puts_them_by_the_key_of_their_centres_and_keeps_each_one_whole()
    {
        // A low slab, a high box and a middle box, added in that order.
        var b = new MeshBuilder()
            .AddBox(new Vector3(0, 0, 0), new Vector3(10, 0.2f, 10), Color.red)
            .AddBox(new Vector3(0, 3, 0), new Vector3(1, 1, 1), Color.blue)
            .AddBox(new Vector3(2, 1.5f, 0), new Vector3(1, 1, 1), Color.green);
        var before = b.ToMesh("before");
        // Keys are sorted upwards, so negating the height puts the highest triangle first. The
        // mesh to compare with is taken before this call, while the builder still has its
        // triangles in the order they were added.
        var after = b.OrderTriangles(p => -p.Y).ToMesh("after");

        static Vector3 Centre(Mesh m, int t) => (m.vertices[m.triangles[t * 3]] + m.vertices[m.triangles[t * 3 + 1]] + m.vertices[m.triangles[t * 3 + 2]]) / 3f;
        int count = after.triangles.Length / 3;
        for (int t = 1; t < count; t++) Assert.True(Centre(after, t - 1).Y >= Centre(after, t).Y, $"triangle {t} is higher than the one before it");
        // The same triangles, each with its own corners in its own winding; the vertices are untouched.
        Assert.Equal(before.vertices, after.vertices);
        // Sorting the texts removes the order of the triangles from the comparison but keeps the
        // order of corners within each one, so a swapped or even rotated triangle would show.
        static IEnumerable<string> Triangles(Mesh m) => Enumerable.Range(0, m.triangles.Length / 3)
            .Select(t => $"{m.triangles[t * 3]},{m.triangles[t * 3 + 1]},{m.triangles[t * 3 + 2]}").OrderBy(x => x, StringComparer.Ordinal);
        Assert.Equal(Triangles(before), Triangles(after));
        // Highest first: the blue box's top opens the list, the red slab's bottom ends it.
        Assert.Equal(Color.blue, after.colors![after.triangles[0]]);
        // The blue top lies at y = 3.5, above the green one at 2, and the slab's bottom lies at
        // -0.1, so neither end of the list is in doubt.
        Assert.Equal(Color.red, after.colors[after.triangles[^1]]);
    }
}
