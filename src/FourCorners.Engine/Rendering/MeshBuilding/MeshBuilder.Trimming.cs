using System.Numerics;

namespace FourCorners.Engine;

// Leaner meshes for drawing: fewer vertices to transform and fewer triangles to set up, the same picture.
public sealed partial class MeshBuilder
{
    /// <summary>
    /// Removes the triangles whose front faces straight down (within about 8 degrees): the bottoms of solids
    /// resting on something, for a mesh that is only ever seen from above. A face turned down is turned away
    /// from every eye above its plane, so it is never drawn; it would still cost its vertices and its set-up.
    /// </summary>
    public MeshBuilder DropFacesTurnedDown()
    {
        var kept = new List<int>(triangles.Count);
        for (int t = 0; t + 2 < triangles.Count; t += 3)
        {
            var face = Vector3.Cross(vertices[triangles[t + 1]] - vertices[triangles[t]], vertices[triangles[t + 2]] - vertices[triangles[t]]);
            if (face.LengthSquared() > 1e-20f && Vector3.Normalize(face).Y < -0.99f) continue;
            kept.Add(triangles[t]); kept.Add(triangles[t + 1]); kept.Add(triangles[t + 2]);
        }
        triangles.Clear();
        triangles.AddRange(kept);
        return this;
    }

    /// <summary>
    /// Makes vertices that are the same (position, normal and colour; the texture point too when
    /// <paramref name="keepUv"/>) into one, and drops those no triangle uses. Solids built side by side repeat
    /// the vertices along their seams; each one the GPU sees is transformed once. Triangles keep their order.
    /// </summary>
    public MeshBuilder Weld(bool keepUv = false)
    {
        var index = new Dictionary<(Vector3, Vector3, Color, Vector2), int>();
        var newVertices = new List<Vector3>(); var newNormals = new List<Vector3>(); var newUvs = new List<Vector2>(); var newColors = new List<Color>();
        for (int t = 0; t < triangles.Count; t++)
        {
            int i = triangles[t];
            var key = (vertices[i], normals[i], colors[i], keepUv ? uvs[i] : Vector2.Zero);
            if (!index.TryGetValue(key, out int j))
            {
                j = newVertices.Count;
                index[key] = j;
                newVertices.Add(vertices[i]); newNormals.Add(normals[i]); newUvs.Add(uvs[i]); newColors.Add(colors[i]);
            }
            triangles[t] = j;
        }
        vertices.Clear(); vertices.AddRange(newVertices);
        normals.Clear(); normals.AddRange(newNormals);
        uvs.Clear(); uvs.AddRange(newUvs);
        colors.Clear(); colors.AddRange(newColors);
        return this;
    }
}
