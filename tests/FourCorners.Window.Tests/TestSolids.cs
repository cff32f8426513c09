using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Window.Tests;

/// <summary>Plain solids for the window tests' small scenes.</summary>
internal static class TestSolids
{
    /// <summary>A mesh placed at <paramref name="at"/> with a matte material of <paramref name="color"/> (the mesh's vertex colours show through white).</summary>
    public static MeshRenderer Add(GameEngine engine, string name, Mesh mesh, Vector3 at, Color? color = null)
    {
        var obj = new GameObject(engine, name);
        obj.transform.position = at;
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(color ?? Color.white) { specular = 0f };
        return r;
    }
}
