using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>The objects the settings panel switches in a match scene.</summary>
public sealed class SceneryObjects
{
    public GameObject? smallDeco, bigDeco, lowWaterEffect, highWaterEffect;
}

/// <summary>
/// The world around the board: a grassy island with a beach, two sets of decoration (trees, bushes, rocks;
/// then palms, flowers, lanterns and a boat) and two waters (a calm flat sea; a transparent sea with moving
/// waves and surf). Each set is one or two merged meshes, so the cost is a few draws. The decoration casts
/// no shadows: the shadow map then covers only the board, and its shadows stay sharp.
/// </summary>
public static class MatchScenery
{
    public const float WaterLevel = -0.55f;
    /// <summary>How far the sea reaches from the island's centre along x and z.</summary>
    public const float SeaReach = 210f;
    /// <summary>The deep water's floor under the moving sea, the lowest of the opaque waters.</summary>
    public const float DeepFloor = WaterLevel - 1.6f;

    /// <summary>
    /// The square the opaque water and the island cover, for a scenery built under <paramref name="root"/>:
    /// taken at the lower of the two waters, so it holds for either (whichever water shows lies above it, and
    /// the camera stands over the island, so a line of sight meets that water nearer than this square).
    /// </summary>
    public static GroundCover Cover(Transform root) =>
        new(root.position.Y + DeepFloor, SeaReach, new System.Numerics.Vector2(root.position.X, root.position.Z));
    private const float IslandHalf = 23f;
    /// <summary>
    /// The grass lies a little below the board's felt (whose top is at 0): level with it, the grass under the
    /// board won the depth test in stripes, or wholly, and the felt showed grass.
    /// </summary>
    public const float GrassTop = -0.03f;

    /// <summary>Decoration keeps this far (sideways) from <c>keepClear</c>: the die tray's half size and a margin.</summary>
    public const float ClearRadius = 6.5f;

    public static SceneryObjects Build(Transform parent, int seed = 7, params Vector3[] keepClear)
    {
        Func<Vector3, bool> free = p => keepClear.All(c => new Vector2(p.X - c.X, p.Z - c.Z).Length() > ClearRadius);
        var root = new GameObject("Scenery", parent);
        var rng = new Random(seed);

        var island = new MeshBuilder();
        island.AddRoundedBox(new Vector3(0, -0.75f, 0), new Vector3(IslandHalf * 2 + 6, 1.2f, IslandHalf * 2 + 6), 2.5f, Color.Hex("#E9D7A6"), 3);
        island.AddRoundedBox(new Vector3(0, GrassTop - 0.5f, 0), new Vector3(IslandHalf * 2, 1.0f, IslandHalf * 2), 2f, Color.Hex("#5DA544"), 3);
        island.Paint((p, n, c) => n.Y > 0.6f || c != Color.Hex("#5DA544") ? c : Color.Hex("#7B5B3A"));
        // Seen from above only and casting nothing: without its bottoms, and with the solids' seams shared; highest
        // first, so the grass hides the beach's top beneath it before that is drawn (see OrderTriangles).
        Part(root.transform, "Island", island.OrderTriangles(p => -p.Y).DropFacesTurnedDown().Weld().ToMesh("Island"), new Material(Color.white) { specular = 0.05f }, false);

        var objects = new SceneryObjects
        {
            smallDeco = BuildSmallDeco(root.transform, rng, free),
            bigDeco = BuildBigDeco(root.transform, rng, free),
            lowWaterEffect = BuildLowWater(root.transform),
            highWaterEffect = BuildHighWater(root.transform),
        };
        // First-run choices until the settings apply the stored ones: small decoration, calm water.
        objects.bigDeco.SetActive(false);
        objects.highWaterEffect.SetActive(false);
        root.AddComponent<SceneryLink>().objects = objects;
        return objects;
    }

    /// <summary>Points on the island's grass band around the board, at random angles and distances.</summary>
    private static IEnumerable<Vector3> Around(Random rng, int count, float min = 17.6f, float max = 21.5f)
    {
        for (int i = 0; i < count; i++)
        {
            // Along the square band: pick a side, a place along it and a depth into the band.
            int side = rng.Next(4);
            float along = (float)(rng.NextDouble() * 2 - 1) * max;
            float depth = min + (float)rng.NextDouble() * (max - min);
            yield return side switch
            {
                0 => new Vector3(along, GrassTop, -depth),
                1 => new Vector3(along, GrassTop, depth),
                2 => new Vector3(-depth, GrassTop, along),
                _ => new Vector3(depth, GrassTop, along),
            };
        }
    }

    // A place too near the die tray is drawn as before (the same random numbers) but not built.
    private static GameObject BuildSmallDeco(Transform parent, Random rng, Func<Vector3, bool> free)
    {
        var b = new MeshBuilder();
        var scrap = new MeshBuilder();
        foreach (var p in Around(rng, 14)) Tree(free(p) ? b : scrap, p, 0.8f + (float)rng.NextDouble() * 0.5f, rng);
        foreach (var p in Around(rng, 12)) Bush(free(p) ? b : scrap, p, rng);
        foreach (var p in Around(rng, 8)) Rock(free(p) ? b : scrap, p, rng);
        var go = Part(parent, "SmallDeco", b.OrderTriangles(p => -p.Y).DropFacesTurnedDown().Weld().ToMesh("SmallDeco"), new Material(Color.white) { specular = 0.1f }, false);
        return go;
    }

    private static GameObject BuildBigDeco(Transform parent, Random rng, Func<Vector3, bool> free)
    {
        var b = new MeshBuilder();
        var scrap = new MeshBuilder();
        foreach (var p in Around(rng, 10, 18.5f, 22f)) Palm(free(p) ? b : scrap, p, rng);
        foreach (var p in Around(rng, 30, 17f, 22f)) Flower(free(p) ? b : scrap, p, rng);
        foreach (var p in Around(rng, 10)) Bush(free(p) ? b : scrap, p, rng);
        for (int k = 0; k < 4; k++)
        {
            float x = (k & 1) == 0 ? -18.5f : 18.5f, z = (k & 2) == 0 ? -18.5f : 18.5f;
            Lantern(b, new Vector3(x, GrassTop, z), BoardDressing.Seat(k == 0 ? 0 : k == 1 ? 1 : k == 3 ? 2 : 3));
        }
        var go = Part(parent, "BigDeco", b.OrderTriangles(p => -p.Y).DropFacesTurnedDown().Weld().ToMesh("BigDeco"), new Material(Color.white) { specular = 0.15f }, false);
        var boat = new MeshBuilder();
        Boat(boat);
        var boatGo = Part(go.transform, "Boat", boat.ToMesh("Boat"), new Material(Color.white) { specular = 0.3f }, false);
        boatGo.transform.localPosition = new Vector3(-8f, WaterLevel, -31f);
        boatGo.AddComponent<Bobbing>().amplitude = 0.12f;
        return go;
    }

    private static GameObject BuildLowWater(Transform parent)
    {
        var go = new GameObject("LowWater", parent);
        var sea = SeaRing(new MeshBuilder(), WaterLevel, Color.Hex("#2D8BC9")).ToMesh("LowWater");
        Part(go.transform, "Sea", sea, new Material(Color.white) { specular = 0.5f, shininess = 60f }, false, receives: false);
        return go;
    }

    private static GameObject BuildHighWater(Transform parent)
    {
        var go = new GameObject("HighWater", parent);
        // A deep floor under clear, moving water; surf rings the beach.
        var deep = SeaRing(new MeshBuilder(), DeepFloor, Color.Hex("#0F4C75")).ToMesh("DeepWater");
        Part(go.transform, "Deep", deep, new Material(Color.white) { specular = 0f }, false);
        var wavesMesh = MeshBuilder.Plane(160, 160, 56, Color.Hex("#3AA6E0"));
        wavesMesh.triangles = WithoutHole(wavesMesh, IslandHalf);
        var waves = Part(go.transform, "Waves", wavesMesh,
            new Material(new Color(1, 1, 1, 0.72f)) { transparent = true, specular = 1.2f, shininess = 90f }, false);
        waves.transform.localPosition = new Vector3(0, WaterLevel, 0);
        waves.AddComponent<WaterWaves>();
        var surf = new MeshBuilder();
        surf.transform = Matrix4x4.CreateScale(1f, 0.25f, 1f);
        float r = IslandHalf + 3.2f;
        foreach (var (c, s) in new[]
        {
            (new Vector3(0, 0, r), new Vector3(r * 2 + 0.8f, 0.4f, 0.8f)), (new Vector3(0, 0, -r), new Vector3(r * 2 + 0.8f, 0.4f, 0.8f)),
            (new Vector3(r, 0, 0), new Vector3(0.8f, 0.4f, r * 2 - 0.8f)), (new Vector3(-r, 0, 0), new Vector3(0.8f, 0.4f, r * 2 - 0.8f)),
        }) surf.AddRoundedBox(c, s, 0.19f, Color.white, 2);
        var foam = Part(go.transform, "Surf", surf.ToMesh("Surf"), new Material(new Color(1, 1, 1, 0.85f)) { transparent = true, emission = new Color(0.15f, 0.15f, 0.15f) }, false, receives: false);
        foam.transform.localPosition = new Vector3(0, WaterLevel + 0.02f, 0);
        foam.AddComponent<Bobbing>().amplitude = 0.06f;
        return go;
    }

    /// <summary>
    /// The sea around the island and not under it: four strips framing a square hole that the island's beach
    /// covers, so no pixel of the view shades water that the island hides.
    /// </summary>
    private static MeshBuilder SeaRing(MeshBuilder b, float y, Color color)
    {
        const float outer = SeaReach, hole = IslandHalf + 1.5f;
        float band = outer - hole, mid = (outer + hole) / 2f;
        b.AddPlane(new Vector3(0, y, mid), outer * 2, band, color);
        b.AddPlane(new Vector3(0, y, -mid), outer * 2, band, color);
        b.AddPlane(new Vector3(mid, y, 0), band, hole * 2, color);
        b.AddPlane(new Vector3(-mid, y, 0), band, hole * 2, color);
        return b;
    }

    /// <summary>A plane's triangles less those wholly over the island (inside the square of half size <paramref name="half"/>).</summary>
    private static int[] WithoutHole(Mesh plane, float half)
    {
        var v = plane.vertices;
        var t = plane.triangles;
        var kept = new List<int>(t.Length);
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            bool inside = true;
            for (int k = 0; k < 3; k++) inside &= MathF.Abs(v[t[i + k]].X) < half && MathF.Abs(v[t[i + k]].Z) < half;
            if (!inside) kept.AddRange(new[] { t[i], t[i + 1], t[i + 2] });
        }
        return kept.ToArray();
    }

    private static void Tree(MeshBuilder b, Vector3 p, float s, Random rng)
    {
        b.AddCylinder(p + new Vector3(0, 0.6f * s, 0), 0.18f * s, 1.2f * s, Color.Hex("#7A4E2D"), 8);
        var leaf = Color.Lerp(Color.Hex("#2E7D32"), Color.Hex("#66BB6A"), (float)rng.NextDouble());
        b.AddCone(p + new Vector3(0, 1.0f * s, 0), 1.0f * s, 1.5f * s, leaf, 10);
        b.AddCone(p + new Vector3(0, 1.8f * s, 0), 0.75f * s, 1.3f * s, leaf.Scale(1.1f), 10);
    }

    private static void Palm(MeshBuilder b, Vector3 p, Random rng)
    {
        float lean = (float)(rng.NextDouble() - 0.5) * 0.5f;
        var saved = b.transform;
        b.transform = Matrix4x4.CreateRotationZ(lean) * Matrix4x4.CreateTranslation(p) * saved;
        for (int i = 0; i < 5; i++) b.AddCylinder(new Vector3(0, 0.35f + i * 0.62f, 0), 0.2f - i * 0.02f, 0.6f, i % 2 == 0 ? Color.Hex("#8D6E63") : Color.Hex("#A1887F"), 8);
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.Tau * i / 6f;
            var leafSaved = b.transform;
            b.transform = Matrix4x4.CreateRotationZ(-0.35f) * Matrix4x4.CreateTranslation(0.9f, 0, 0) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(0, 3.3f, 0) * leafSaved;
            b.AddEllipsoid(Vector3.Zero, new Vector3(1.1f, 0.08f, 0.32f), Color.Hex("#43A047"), 10, 4);
            b.transform = leafSaved;
        }
        b.AddSphere(new Vector3(0.15f, 3.2f, 0.1f), 0.16f, Color.Hex("#6D4C41"), 8, 6);
        b.transform = saved;
    }

    private static void Bush(MeshBuilder b, Vector3 p, Random rng)
    {
        var c = Color.Lerp(Color.Hex("#388E3C"), Color.Hex("#7CB342"), (float)rng.NextDouble());
        for (int i = 0; i < 3; i++)
        {
            var o = new Vector3((float)(rng.NextDouble() - 0.5) * 0.9f, 0.35f, (float)(rng.NextDouble() - 0.5) * 0.9f);
            b.AddSphere(p + o, 0.45f + (float)rng.NextDouble() * 0.2f, c, 10, 6);
        }
    }

    private static void Rock(MeshBuilder b, Vector3 p, Random rng)
    {
        var s = new Vector3(0.6f + (float)rng.NextDouble() * 0.6f, 0.35f + (float)rng.NextDouble() * 0.3f, 0.5f + (float)rng.NextDouble() * 0.5f);
        b.AddEllipsoid(p + new Vector3(0, s.Y * 0.4f, 0), s, Color.Hex("#9E9E9E"), 8, 5);
    }

    private static void Flower(MeshBuilder b, Vector3 p, Random rng)
    {
        Color[] petals = { Color.Hex("#FF5252"), Color.Hex("#FFEB3B"), Color.Hex("#E040FB"), Color.white, Color.Hex("#FF9800") };
        b.AddCylinder(p + new Vector3(0, 0.2f, 0), 0.03f, 0.4f, Color.Hex("#2E7D32"), 5);
        b.AddSphere(p + new Vector3(0, 0.45f, 0), 0.13f, petals[rng.Next(petals.Length)], 8, 5);
    }

    private static void Lantern(MeshBuilder b, Vector3 p, Color seat)
    {
        b.AddCylinder(p + new Vector3(0, 1.4f, 0), 0.1f, 2.8f, Color.Hex("#37474F"), 8);
        b.AddRoundedBox(p + new Vector3(0, 3.0f, 0), new Vector3(0.5f, 0.6f, 0.5f), 0.08f, Color.Hex("#FFF3C4"), 1);
        b.AddCone(p + new Vector3(0, 3.3f, 0), 0.45f, 0.35f, seat, 4);
    }

    private static void Boat(MeshBuilder b)
    {
        b.AddRoundedBox(new Vector3(0, 0.2f, 0), new Vector3(1.6f, 0.6f, 3.6f), 0.28f, Color.Hex("#B23A2E"), 2);
        b.AddBox(new Vector3(0, 0.52f, 0), new Vector3(1.3f, 0.08f, 3.1f), Color.Hex("#D7B98E"));
        b.AddCylinder(new Vector3(0, 1.8f, 0.2f), 0.06f, 2.6f, Color.Hex("#5D4037"), 6);
        var sail = new List<Vector3> { new(0, 0, 0), new(0, 2.2f, 0), new(0, 0, 1.4f) };
        var saved = b.transform;
        b.transform = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.05f, 0.8f, 0.3f) * saved;
        VisualShapes.Prism(b, Vector3.Zero, new List<Vector3> { new(0, 0, 0), new(-0f, 0, 1.4f), new(2.2f, 0, 0.1f) }.Select(v => new Vector3(v.X, 0, v.Z)).ToList(), 0.04f, Color.white, Color.white);
        b.transform = saved;
    }

    /// <param name="receives">False for the open sea and the surf: they lie off the island, where no caster's shadow reaches.</param>
    private static GameObject Part(Transform parent, string name, Mesh mesh, Material material, bool shadows, bool receives = true)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        r.castShadows = shadows;
        r.receiveShadows = receives;
        return go;
    }
}

/// <summary>Hands the decoration and water objects to the scene's settings panel, which switches them.</summary>
public sealed class SceneryLink : Behaviour
{
    public SceneryObjects? objects;

    protected override void Awake()
    {
        if (objects == null) return;
        foreach (var s in FindObjectsOfType<Setting>())
        {
            s.smallDeco ??= objects.smallDeco;
            s.bigDeco ??= objects.bigDeco;
            s.lowWaterEffect ??= objects.lowWaterEffect;
            s.highWaterEffect ??= objects.highWaterEffect;
        }
    }
}

/// <summary>Floats an object up and down (a boat, the surf).</summary>
public sealed class Bobbing : Behaviour
{
    public float amplitude = 0.1f;
    public float speed = 1.3f;
    private Vector3 origin;
    private bool hasOrigin;

    protected override void Update()
    {
        if (!hasOrigin) { origin = transform.localPosition; hasOrigin = true; }
        float t = Time.time * speed;
        transform.localPosition = origin + new Vector3(0, amplitude * MathF.Sin(t), 0);
        transform.localRotation = EulerAngles.ToQuaternion(new Vector3(MathF.Sin(t * 0.7f) * amplitude * 20f, 0, MathF.Cos(t * 0.9f) * amplitude * 15f));
    }
}

/// <summary>Moves the clear sea's surface in overlapping waves (the mesh is updated every other frame).</summary>
public sealed class WaterWaves : Behaviour
{
    private Mesh? mesh;
    private Vector3[] rest = null!; // filled when the object is built, before any use
    private int frame;

    protected override void Start()
    {
        mesh = GetComponent<MeshRenderer>()?.mesh;
        if (mesh != null) rest = (Vector3[])mesh.vertices.Clone();
    }

    protected override void Update()
    {
        if (mesh == null || (frame++ & 1) == 1) return;
        float t = Time.time;
        var v = mesh.vertices;
        var n = mesh.normals;
        for (int i = 0; i < rest.Length; i++)
        {
            var p = rest[i];
            float a = 0.22f * MathF.Sin(p.X * 0.16f + t * 1.3f) + 0.16f * MathF.Sin(p.Z * 0.21f - t * 1.1f) + 0.07f * MathF.Sin((p.X + p.Z) * 0.45f + t * 2.3f);
            float dx = 0.22f * 0.16f * MathF.Cos(p.X * 0.16f + t * 1.3f) + 0.07f * 0.45f * MathF.Cos((p.X + p.Z) * 0.45f + t * 2.3f);
            float dz = 0.16f * 0.21f * MathF.Cos(p.Z * 0.21f - t * 1.1f) + 0.07f * 0.45f * MathF.Cos((p.X + p.Z) * 0.45f + t * 2.3f);
            v[i] = new Vector3(p.X, p.Y + a, p.Z);
            n![i] = Vector3.Normalize(new Vector3(-dx, 1f, -dz));
        }
        mesh.MarkChanged();
    }
}
