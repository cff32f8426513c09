/*
 * Each method runs a fresh builder through one Add call and then ToMesh, so no geometry carries
 * over between calls. Solids that must share one mesh need a builder of their own with the Add
 * calls chained.
 */
using System.Numerics;

namespace FourCorners.Engine;

// One solid as a mesh of its own, centred on the origin and painted white unless a colour is given.
public sealed partial class MeshBuilder
{
    public static Mesh Box(Vector3 size, Color? color = null) => new MeshBuilder().AddBox(Vector3.Zero, size, color ?? Color.white).ToMesh("Box");
    /// <summary>
    /// The radius is clamped to half the shortest side, and one near zero gives a plain box still
    /// named RoundedBox. Rounding stays at the default 3 steps: 8 by 8 vertices a face, 384 in all.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, Color? color = null) => new MeshBuilder().AddRoundedBox(Vector3.Zero, size, radius, color ?? Color.white).ToMesh("RoundedBox");
    /// <summary>
    /// Leaves bevelBottom at its default of true, so the bottom edges are cut too; call
    /// AddBevelledBox directly for a sharp base.
    /// </summary>
    public static Mesh BevelledBox(Vector3 size, float bevel, Color? color = null) => new MeshBuilder().AddBevelledBox(Vector3.Zero, size, bevel, color ?? Color.white).ToMesh("BevelledBox");
    public static Mesh Cylinder(float radius, float height, int segments = 24, Color? color = null) => new MeshBuilder().AddCylinder(Vector3.Zero, radius, height, color ?? Color.white, segments).ToMesh("Cylinder");
    public static Mesh Cone(float radius, float height, int segments = 24, Color? color = null) => new MeshBuilder().AddCone(Vector3.Zero, radius, height, color ?? Color.white, segments).ToMesh("Cone");
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, Color? color = null) => new MeshBuilder().AddSphere(Vector3.Zero, radius, color ?? Color.white, segments, rings).ToMesh("Sphere");
    public static Mesh Capsule(float radius, float height, int segments = 24, Color? color = null) => new MeshBuilder().AddCapsule(Vector3.Zero, radius, height, color ?? Color.white, segments).ToMesh("Capsule");
    public static Mesh Torus(float majorRadius, float minorRadius, int segments = 32, int sides = 12, Color? color = null) => new MeshBuilder().AddTorus(Vector3.Zero, majorRadius, minorRadius, color ?? Color.white, segments, sides).ToMesh("Torus");
    /// <summary>
    /// Subdivisions below 1 count as 1; 4 gives 5 by 5 vertices and 16 quads.
    /// </summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1, Color? color = null) => new MeshBuilder().AddPlane(Vector3.Zero, width, depth, color ?? Color.white, subdivisions).ToMesh("Plane");
}
