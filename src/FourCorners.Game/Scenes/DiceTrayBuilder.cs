using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Lays out the die tray of a match scene: a felt floor, four walls and a clear lid, the die with its six
/// face triggers, and the reading volume level with a lying die's top face trigger.
/// </summary>
public static class DiceTrayBuilder
{
    public const string TrayName = "DiceTray";
    /// <summary>The tray's child that draws its four walls.</summary>
    public const string WallsName = "Walls";
    public const float DieSize = 1f;
    public const float DieMass = 50f;
    /// <summary>Spin cap: the throw's spin impulse is far larger, so every push spins the die at this rate.</summary>
    public const float DieMaxAngularVelocity = 40f;
    public const float InnerWidth = 6f;
    public const float InnerDepth = 6f;
    public const float WallHeight = 1.6f;
    public const float LidHeight = 2.4f;
    public const float WallThickness = 0.4f;
    /// <summary>How far the felt is drawn above the floor's collider.</summary>
    public const float FeltLift = 0.02f;

    /// <summary>
    /// Face triggers sit this far from the die's centre, well out of the face. Only then does the top
    /// trigger of a lying die reach higher than any trigger of a die balanced on an edge (whose centre
    /// rides 0.21 higher): a cocked die shows no face, and never two faces at once, which would let the
    /// order of the triggers decide the value.
    /// </summary>
    public const float FaceTriggerDistance = 1f;
    public const float FaceTriggerSize = 0.1f;
    /// <summary>The reading slab spans 1.50 to 1.62 above the floor: a lying die's top trigger spans 1.45 to 1.55.</summary>
    public const float ReadingHeight = 1.56f;
    public const float ReadingThickness = 0.12f;

    /// <summary>Face normals in the die's own axes and the value shown on each; opposite faces add up to 7.</summary>
    public static readonly (Vector3 normal, int value)[] Faces =
    {
        (Vector3.UnitY, 1), (-Vector3.UnitY, 6),
        (Vector3.UnitX, 2), (-Vector3.UnitX, 5),
        (Vector3.UnitZ, 3), (-Vector3.UnitZ, 4),
    };

    /// <summary>Where a new die rests in the tray, in tray space: the corner the throw drives away from.</summary>
    public static Vector3 DieStart => new(-InnerWidth / 2f + 1.2f, DieSize / 2f, -InnerDepth / 2f + 1.2f);

    /// <summary>Builds the tray with its floor top at <paramref name="position"/> (world), aligned to the world axes the throw uses.</summary>
    public static Dice? Build(Transform? parent, Vector3 position, bool withDie = true)
    {
        var root = new GameObject(TrayName, parent);
        root.transform.position = position;
        root.transform.rotation = Quaternion.Identity;

        var felt = new Material(new Color(0.13f, 0.42f, 0.26f)) { specular = 0.05f };
        var wood = new Material(new Color(0.52f, 0.33f, 0.18f)) { specular = 0.2f };
        float outerW = InnerWidth + 2 * WallThickness, outerD = InnerDepth + 2 * WallThickness;

        var floor = Solid(root, "Floor", new Vector3(0, -0.25f, 0), new Vector3(outerW, 0.5f, outerD), felt, 0.6f, 0.1f);
        // The felt is drawn a hair above the floor's top (the collider stays), clear of the ground it stands on
        // wherever that is put, so the two never flicker through each other in stripes.
        floor.GetComponent<MeshRenderer>()!.mesh = DiceTrayMeshes.Box("Floor", new Vector3(outerW, 0.5f + 2f * FeltLift, outerD));
        // The four walls are drawn as one mesh (one draw); each keeps its own collider.
        var walls = new MeshBuilder();
        Wall(root, "WallRight", new Vector3(InnerWidth / 2f + WallThickness / 2f, 0, 0), new Vector3(WallThickness, 0, outerD), walls);
        Wall(root, "WallLeft", new Vector3(-InnerWidth / 2f - WallThickness / 2f, 0, 0), new Vector3(WallThickness, 0, outerD), walls);
        Wall(root, "WallFront", new Vector3(0, 0, InnerDepth / 2f + WallThickness / 2f), new Vector3(InnerWidth, 0, WallThickness), walls);
        Wall(root, "WallBack", new Vector3(0, 0, -InnerDepth / 2f - WallThickness / 2f), new Vector3(InnerWidth, 0, WallThickness), walls);
        var wallLook = new GameObject(WallsName, root.transform);
        wallLook.AddComponent(new MeshRenderer { mesh = walls.ToMesh(WallsName), material = wood });
        // The lid is clear glass: a collider with nothing drawn, so no throw leaves the tray.
        Solid(root, "Lid", new Vector3(0, LidHeight + 0.25f, 0), new Vector3(outerW, 0.5f, outerD), null, 0.3f, 0.3f);

        // Online the die is a network object spawned by the room's master client (BuildDie from its template).
        var dice = withDie ? BuildDie(root.transform) : null;

        var reading = new GameObject("CheckDice", root.transform);
        // A thin slab over the whole floor at the height of a lying die's top trigger (see FaceTriggerDistance).
        reading.transform.localPosition = new Vector3(0, ReadingHeight, 0);
        var volume = reading.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(InnerWidth, ReadingThickness, InnerDepth);
        reading.AddComponent<CheckDice>();
        return dice;
    }

    internal static Dice BuildDie(Transform? tray)
    {
        var die = new GameObject("Dice", tray);
        die.transform.localPosition = DieStart;
        var body = die.AddComponent<RigidBody>();
        body.mass = DieMass;
        body.maxAngularVelocity = DieMaxAngularVelocity;
        body.angularDrag = 1f;
        body.drag = 0.3f;
        body.sleepThreshold = 0.08f;
        body.sleepTime = 0.3f;
        var box = die.AddComponent<BoxCollider>();
        box.size = new Vector3(DieSize);
        box.friction = 0.5f;
        box.bounciness = 0.1f;

        var pips = new Material(Color.white, DiceTrayMeshes.PipTexture()) { specular = 0.5f, shininess = 40f };
        die.AddComponent(new MeshRenderer { mesh = DiceTrayMeshes.Box("Dice", new Vector3(DieSize), FaceCell), material = pips });
        var dice = die.AddComponent<Dice>();

        foreach (var (normal, value) in Faces)
        {
            var face = new GameObject("Face" + value, die.transform);
            face.transform.localPosition = normal * FaceTriggerDistance;
            var trigger = face.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            trigger.size = new Vector3(FaceTriggerSize);
            face.AddComponent<TriggerDice>().value = value;
        }
        return dice;
    }

    /// <summary>Atlas cell of each mesh face (+X, -X, +Y, -Y, +Z, -Z): the cell of the value it shows.</summary>
    private static int FaceCell(int meshFace)
    {
        var normal = meshFace switch
        {
            0 => Vector3.UnitX, 1 => -Vector3.UnitX, 2 => Vector3.UnitY, 3 => -Vector3.UnitY, 4 => Vector3.UnitZ, _ => -Vector3.UnitZ,
        };
        foreach (var (n, value) in Faces)
            if (n == normal) return value - 1;
        return 0;
    }

    /// <summary>A wall whose collider reaches the lid; its box up to <see cref="WallHeight"/> goes into the walls' mesh.</summary>
    private static void Wall(GameObject root, string name, Vector3 localFoot, Vector3 footprint, MeshBuilder look)
    {
        var size = new Vector3(footprint.X, WallHeight, footprint.Z);
        var wall = Solid(root, name, localFoot + new Vector3(0, WallHeight / 2f, 0), size, null, 0.3f, 0.2f);
        look.AddMesh(DiceTrayMeshes.Box(name, size), Matrix4x4.CreateTranslation(wall.transform.localPosition));
        var col = wall.GetComponent<BoxCollider>();
        col!.size = new Vector3(footprint.X, LidHeight, footprint.Z);
        col.center = new Vector3(0, (LidHeight - WallHeight) / 2f, 0);
    }

    private static GameObject Solid(GameObject root, string name, Vector3 localCenter, Vector3 size, Material? material, float friction, float bounciness)
    {
        var obj = new GameObject(name, root.transform);
        obj.transform.localPosition = localCenter;
        var col = obj.AddComponent<BoxCollider>();
        col.size = size;
        col.friction = friction;
        col.bounciness = bounciness;
        if (material != null) obj.AddComponent(new MeshRenderer { mesh = DiceTrayMeshes.Box(name, size), material = material });
        return obj;
    }
}
