/*
 * Works out a box's world axes and enclosing reach once, at construction, so that repeated overlap
 * tests can reuse them. Overlap compares the enclosing axis-aligned boxes first, then tries the 15
 * axes that could separate two boxes and answers false at the first gap. The reach is derived from
 * the axes and half extents, so changing those fields afterwards leaves it stale.
 */
using System.Numerics;

namespace FourCorners.Engine;

/// <summary>A box in world space: centre, three unit axes and the half extents along them.</summary>
internal struct OrientedBox
{
    public Vector3 center;
    public Vector3 axisX, axisY, axisZ;
    public Vector3 half;
    /// <summary>Half size of the enclosing axis-aligned box, for a cheap first test.</summary>
    public Vector3 reach;

    public OrientedBox(Vector3 center, Quaternion rotation, Vector3 half)
    {
        this.center = center;
        this.half = Vector3.Abs(half);
        axisX = Vector3.Transform(Vector3.UnitX, rotation);
        axisY = Vector3.Transform(Vector3.UnitY, rotation);
        axisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        // Sums what each box axis adds along each world axis: half (2, 1, 1) turned 45° about Z
        // gives a reach in X of 0.707 · 2 + 0.707 · 1, about 2.12.
        reach = Vector3.Abs(axisX) * this.half.X + Vector3.Abs(axisY) * this.half.Y + Vector3.Abs(axisZ) * this.half.Z;
    }

    /// <summary>True when the two boxes share any volume (touching counts), by the separating-axis test.</summary>
    public static bool Overlap(in OrientedBox a, in OrientedBox b)
    {
        var d = b.center - a.center;
        var r = a.reach + b.reach;
        if (MathF.Abs(d.X) > r.X || MathF.Abs(d.Y) > r.Y || MathF.Abs(d.Z) > r.Z) return false;

        // Rotation of b's axes in a's frame, and the distance between centres in a's frame.
        Span<float> R = stackalloc float[9];
        Span<float> AR = stackalloc float[9];
        Vector3 aAx0 = a.axisX, aAx1 = a.axisY, aAx2 = a.axisZ;
        Vector3 bAx0 = b.axisX, bAx1 = b.axisY, bAx2 = b.axisZ;
        const float eps = 1e-6f;
        for (int i = 0; i < 3; i++)
        {
            var ai = i == 0 ? aAx0 : i == 1 ? aAx1 : aAx2;
            for (int j = 0; j < 3; j++)
            {
                var bj = j == 0 ? bAx0 : j == 1 ? bAx1 : bAx2;
                // Row is a's axis, column is b's: R[5] is a's Y against b's Z.
                R[i * 3 + j] = Vector3.Dot(ai, bj);
                // Parallel edges have a cross product near zero, which leaves both sides of an
                // edge test as rounding noise; the small addition keeps that noise from passing
                // for a gap.
                AR[i * 3 + j] = MathF.Abs(R[i * 3 + j]) + eps;
            }
        }
        float t0 = Vector3.Dot(d, aAx0), t1 = Vector3.Dot(d, aAx1), t2 = Vector3.Dot(d, aAx2);
        float ea0 = a.half.X, ea1 = a.half.Y, ea2 = a.half.Z;
        float eb0 = b.half.X, eb1 = b.half.Y, eb2 = b.half.Z;

        // a's axes
        if (MathF.Abs(t0) > ea0 + eb0 * AR[0] + eb1 * AR[1] + eb2 * AR[2]) return false;
        if (MathF.Abs(t1) > ea1 + eb0 * AR[3] + eb1 * AR[4] + eb2 * AR[5]) return false;
        if (MathF.Abs(t2) > ea2 + eb0 * AR[6] + eb1 * AR[7] + eb2 * AR[8]) return false;
        // b's axes
        if (MathF.Abs(t0 * R[0] + t1 * R[3] + t2 * R[6]) > ea0 * AR[0] + ea1 * AR[3] + ea2 * AR[6] + eb0) return false;
        if (MathF.Abs(t0 * R[1] + t1 * R[4] + t2 * R[7]) > ea0 * AR[1] + ea1 * AR[4] + ea2 * AR[7] + eb1) return false;
        if (MathF.Abs(t0 * R[2] + t1 * R[5] + t2 * R[8]) > ea0 * AR[2] + ea1 * AR[5] + ea2 * AR[8] + eb2) return false;
        // cross products a_i x b_j
        if (MathF.Abs(t2 * R[3] - t1 * R[6]) > ea1 * AR[6] + ea2 * AR[3] + eb1 * AR[2] + eb2 * AR[1]) return false;
        // Here a's X is crossed with b's Y. Both are perpendicular to the result, so ea0 and eb1
        // add nothing and only four extents remain.
        if (MathF.Abs(t2 * R[4] - t1 * R[7]) > ea1 * AR[7] + ea2 * AR[4] + eb0 * AR[2] + eb2 * AR[0]) return false;
        if (MathF.Abs(t2 * R[5] - t1 * R[8]) > ea1 * AR[8] + ea2 * AR[5] + eb0 * AR[1] + eb1 * AR[0]) return false;
        if (MathF.Abs(t0 * R[6] - t2 * R[0]) > ea0 * AR[6] + ea2 * AR[0] + eb1 * AR[5] + eb2 * AR[4]) return false;
        if (MathF.Abs(t0 * R[7] - t2 * R[1]) > ea0 * AR[7] + ea2 * AR[1] + eb0 * AR[5] + eb2 * AR[3]) return false;
        if (MathF.Abs(t0 * R[8] - t2 * R[2]) > ea0 * AR[8] + ea2 * AR[2] + eb0 * AR[4] + eb1 * AR[3]) return false;
        if (MathF.Abs(t1 * R[0] - t0 * R[3]) > ea0 * AR[3] + ea1 * AR[0] + eb1 * AR[8] + eb2 * AR[7]) return false;
        if (MathF.Abs(t1 * R[1] - t0 * R[4]) > ea0 * AR[4] + ea1 * AR[1] + eb0 * AR[8] + eb2 * AR[6]) return false;
        if (MathF.Abs(t1 * R[2] - t0 * R[5]) > ea0 * AR[5] + ea1 * AR[2] + eb0 * AR[7] + eb1 * AR[6]) return false;
        // None of the 3 + 3 + 9 axes shows a gap, which for two boxes proves they meet.
        return true;
    }
}
