/*
 * Generates round solids as rings of vertices around the Y axis, joined by triangles and written
 * straight into the caller's builder. The methods work in local coordinates; the builder applies
 * its transform to each vertex and then orders each triangle's corners by the normals stored with
 * them. A method must therefore add its vertices first, with normals that point outward, because a
 * wrong normal also turns the surface inside out. Spheres and ellipsoids reduce to the capsule,
 * while cylinders, cones and lathed profiles borrow the disc for their flat ends. Each method
 * returns the builder so that calls can be chained.
 */
using System.Numerics;

namespace FourCorners.Engine;

/// <summary>Round solids added to a mesh builder: cylinders, cones, discs, spheres and ellipsoids, capsules, tori and lathed profiles.</summary>
public static class RoundSolids
{
    /// <summary>An upright cylinder centred on <paramref name="center"/>, optionally with different top and bottom radii.</summary>
    public static MeshBuilder AddCylinder(this MeshBuilder builder, Vector3 center, float radius, float height, Color color, int segments = 24, bool caps = true, float topRadius = -1f)
    {
        // Any negative top radius means "same as the bottom"; zero is a real value and closes the
        // top to a point.
        float rb = radius, rt = topRadius < 0 ? radius : topRadius;
        float y0 = center.Y - height / 2, y1 = center.Y + height / 2;
        segments = Math.Max(3, segments);
        // Tilts the side normals to match the taper: radii 2 and 1 over height 1 give slope 1, so
        // the normals lean 45 degrees upward. A straight cylinder gets 0, and so does a height of
        // zero, which avoids the division.
        float slope = height > 0 ? (rb - rt) / height : 0;
        int start = builder.vertexCount;
        // Runs one step past the last segment, so the first column is repeated at the seam. The
        // position is the same but u is 1 instead of 0; sharing the vertices would squeeze the
        // whole texture backwards into the last segment.
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var nrm = Vector3.Normalize(d + new Vector3(0, slope, 0));
            builder.AddVertex(new Vector3(center.X + d.X * rb, y0, center.Z + d.Z * rb), nrm, new Vector2(i / (float)segments, 0), color);
            builder.AddVertex(new Vector3(center.X + d.X * rt, y1, center.Z + d.Z * rt), nrm, new Vector2(i / (float)segments, 1), color);
        }
        for (int i = 0; i < segments; i++)
        {
            // Vertices alternate bottom, top, so column i starts at start + 2i and a + 2, a + 3
            // are the next column's pair.
            int a = start + i * 2;
            builder.AddQuad(a, a + 1, a + 3, a + 2);
        }
        if (caps)
        {
            // The caps bring their own vertices with vertical normals, which keeps the rim a hard
            // edge in the shading. An end of zero radius has nothing to close.
            if (rt > 0) builder.AddDisc(new Vector3(center.X, y1, center.Z), rt, Vector3.UnitY, color, segments);
            if (rb > 0) builder.AddDisc(new Vector3(center.X, y0, center.Z), rb, -Vector3.UnitY, color, segments);
        }
        return builder;
    }

    /// <summary>A cone standing on its base at <paramref name="baseCenter"/>, tip up.</summary>
    public static MeshBuilder AddCone(this MeshBuilder builder, Vector3 baseCenter, float radius, float height, Color color, int segments = 24, bool cap = true)
    {
        segments = Math.Max(3, segments);
        float slope = height > 0 ? radius / height : 0;
        var tip = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments, am = (a0 + a1) / 2;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var dm = new Vector3(MathF.Cos(am), 0, MathF.Sin(am));
            int p0 = builder.AddVertex(baseCenter + d0 * radius, Vector3.Normalize(d0 + new Vector3(0, slope, 0)), new Vector2(i / (float)segments, 0), color);
            int p1 = builder.AddVertex(baseCenter + d1 * radius, Vector3.Normalize(d1 + new Vector3(0, slope, 0)), new Vector2((i + 1) / (float)segments, 0), color);
            // The tip is added once per segment, because a single shared vertex could hold only
            // one normal. Each copy takes the direction of the segment's middle angle, so the
            // shading follows the side up to the point.
            int t = builder.AddVertex(tip, Vector3.Normalize(dm + new Vector3(0, slope, 0)), new Vector2((i + 0.5f) / segments, 1), color);
            builder.AddTriangle(p0, p1, t);
        }
        if (cap) builder.AddDisc(baseCenter, radius, -Vector3.UnitY, color, segments);
        return builder;
    }

    /// <summary>A flat disc facing <paramref name="normal"/> (±Y).</summary>
    public static MeshBuilder AddDisc(this MeshBuilder builder, Vector3 center, float radius, Vector3 normal, Color color, int segments = 24)
    {
        segments = Math.Max(3, segments);
        int c = builder.AddVertex(center, normal, new Vector2(0.5f, 0.5f), color);
        int first = builder.vertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            builder.AddVertex(center + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius), normal,
                new Vector2(0.5f + MathF.Cos(a) / 2, 0.5f + MathF.Sin(a) / 2), color);
        }
        // This corner order faces -Y as written; for a disc facing +Y the builder swaps two
        // corners to agree with the normal.
        for (int i = 0; i < segments; i++) builder.AddTriangle(c, first + i, first + i + 1);
        return builder;
    }

    /// <summary>
    /// A height of twice the radius leaves the capsule no straight middle, so only the two half
    /// spheres remain.
    /// </summary>
    public static MeshBuilder AddSphere(this MeshBuilder builder, Vector3 center, float radius, Color color, int segments = 24, int rings = 16) =>
        builder.AddCapsule(center, radius, radius * 2, color, segments, rings);

    /// <summary>An ellipsoid: a sphere stretched by <paramref name="radii"/>.</summary>
    public static MeshBuilder AddEllipsoid(this MeshBuilder builder, Vector3 center, Vector3 radii, Color color, int segments = 24, int rings = 16)
    {
        var saved = builder.transform;
        // With row vectors the leftmost matrix acts first: the unit sphere is stretched, moved to
        // its centre, then placed by the caller's transform. The builder derives matching normals
        // from the combined matrix.
        builder.transform = Matrix4x4.CreateScale(radii) * Matrix4x4.CreateTranslation(center) * saved;
        builder.AddSphere(Vector3.Zero, 1f, color, segments, rings);
        builder.transform = saved;
        return builder;
    }

    /// <summary>An upright capsule of total <paramref name="height"/> (a sphere when height is twice the radius).</summary>
    public static MeshBuilder AddCapsule(this MeshBuilder builder, Vector3 center, float radius, float height, Color color, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        // Rounds an odd count up (15 becomes 16) so that a row falls exactly on the equator, where
        // the capsule is split.
        rings = Math.Max(2, rings + rings % 2);
        // Half the length of the straight middle: radius 1 and height 5 give 1.5, putting the top
        // pole at 2.5. A height below twice the radius is clamped to 0 and yields a full sphere,
        // taller than asked.
        float half = Math.Max(0f, height / 2 - radius);
        int start = builder.vertexCount;
        int rowCount = 0;
        for (int j = 0; j <= rings; j++)
        {
            float phi = MathF.PI * j / rings;            // 0 at the top
            float y = MathF.Cos(phi), s = MathF.Sin(phi);
            float offset = j <= rings / 2 ? half : -half;
            // The equator row is doubled so the straight middle has its own edge.
            int copies = j == rings / 2 && half > 0 ? 2 : 1;
            for (int copy = 0; copy < copies; copy++)
            {
                // The first equator copy ends the upper half and the second begins the lower one;
                // the quads between them form the straight wall.
                float off = copies == 2 ? (copy == 0 ? half : -half) : offset;
                for (int i = 0; i <= segments; i++)
                {
                    float a = MathF.Tau * i / segments;
                    var n = new Vector3(MathF.Cos(a) * s, y, MathF.Sin(a) * s);
                    builder.AddVertex(center + n * radius + new Vector3(0, off, 0), n, new Vector2(i / (float)segments, 1 - j / (float)rings), color);
                }
                rowCount++;
            }
        }
        int w = segments + 1;
        for (int row = 0; row < rowCount - 1; row++)
            for (int i = 0; i < segments; i++)
            {
                int a = start + row * w + i;
                // All vertices of a pole row lie on one point, so the first and last bands need
                // one triangle per segment, where a quad would add an empty one.
                if (row == 0) builder.AddTriangle(a, a + w, a + w + 1);
                else if (row == rowCount - 2) builder.AddTriangle(a, a + w, a + 1);
                else builder.AddQuad(a, a + 1, a + w + 1, a + w);
            }
        return builder;
    }

    /// <summary>A ring lying in the XZ plane: <paramref name="majorRadius"/> to the tube's centre, <paramref name="minorRadius"/> the tube.</summary>
    public static MeshBuilder AddTorus(this MeshBuilder builder, Vector3 center, float majorRadius, float minorRadius, Color color, int segments = 32, int sides = 12)
    {
        segments = Math.Max(3, segments); sides = Math.Max(3, sides);
        int start = builder.vertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j <= sides; j++)
            {
                float b = MathF.Tau * j / sides;
                // The tube's circle is spanned by the outward direction and Y, two perpendicular
                // unit vectors, so n already has length 1.
                var n = d * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                builder.AddVertex(center + d * majorRadius + n * minorRadius, n, new Vector2(i / (float)segments, j / (float)sides), color);
            }
        }
        int w = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = start + i * w + j;
                builder.AddQuad(a, a + 1, a + w + 1, a + w);
            }
        return builder;
    }

    /// <summary>
    /// A solid of revolution about the Y axis: <paramref name="profile"/> lists (radius, height) from the bottom
    /// up; ends with a radius above zero are closed with flat caps. <paramref name="paint"/> colours each ring
    /// of vertices by (angle in radians, height).
    /// </summary>
    public static MeshBuilder AddLathe(this MeshBuilder builder, Vector3 center, IReadOnlyList<Vector2> profile, Color color, int segments = 24, Func<float, float, Color>? paint = null)
    {
        // One point makes no surface, and the v coordinate below divides by rows - 1.
        if (profile == null || profile.Count < 2) return builder;
        segments = Math.Max(3, segments);
        int start = builder.vertexCount;
        int rows = profile.Count;
        for (int j = 0; j < rows; j++)
        {
            // The normal is perpendicular to the profile's slope around this row.
            var prev = profile[Math.Max(0, j - 1)]; var next = profile[Math.Min(rows - 1, j + 1)];
            var tangent = next - prev;
            // Turns the tangent a quarter turn clockwise: a wall going straight up, (0, 1), gives
            // (1, 0), pointing away from the axis. This holds only for a profile listed from the
            // bottom up. Since neighbouring rows are averaged, corners shade smoothly; listing a
            // point twice gives each copy the tangent of its own side and so a hard edge.
            var n2 = tangent.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(tangent.Y, -tangent.X)) : Vector2.UnitY;
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * i / segments;
                var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                var n = Vector3.Normalize(d * n2.X + Vector3.UnitY * n2.Y);
                var p = center + d * profile[j].X + new Vector3(0, profile[j].Y, 0);
                builder.AddVertex(p, n, new Vector2(i / (float)segments, j / (float)(rows - 1)), paint != null ? paint(a, profile[j].Y) : color);
            }
        }
        int w = segments + 1;
        for (int j = 0; j < rows - 1; j++)
            for (int i = 0; i < segments; i++)
            {
                int a = start + j * w + i;
                // A band with both ends on the axis has no area.
                if (profile[j].X <= 1e-5f && profile[j + 1].X <= 1e-5f) continue;
                builder.AddQuad(a, a + 1, a + w + 1, a + w);
            }
        var bottom = profile[0]; var top = profile[rows - 1];
        // A cap has a single colour, so the painter is asked once, at angle 0, even if it varies
        // around the ring.
        if (bottom.X > 1e-4f) builder.AddDisc(center + new Vector3(0, bottom.Y, 0), bottom.X, -Vector3.UnitY, paint != null ? paint(0, bottom.Y) : color, segments);
        if (top.X > 1e-4f) builder.AddDisc(center + new Vector3(0, top.Y, 0), top.X, Vector3.UnitY, paint != null ? paint(0, top.Y) : color, segments);
        return builder;
    }
}
