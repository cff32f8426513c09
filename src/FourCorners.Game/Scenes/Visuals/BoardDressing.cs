using FourCorners.Game.Core;
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Gives the laid-out board its look: bevelled tiles in the seat colours with arrows on the start tiles,
/// a wooden frame, raised home bases with inset panels, carved totems with a spinning gem, star-shaped
/// safe-tile markers, glowing destination markers and a four-coloured goal in the centre. Everything
/// that never moves is merged into one mesh (few draws); the originals stay in place, undrawn.
/// </summary>
public static class BoardDressing
{
    private static readonly Color Cream = Color.Hex("#F6F1E4");
    private static readonly Color CreamSide = Color.Hex("#D8CDB4");
    private static readonly Color Wood = Color.Hex("#8D5A35");
    private static readonly Color WoodDark = Color.Hex("#5D3A22");
    private static readonly Color Felt = Color.Hex("#2F6E55");
    private static readonly Color Gold = Color.Hex("#FFC93C");

    public static Color Seat(int corner) => BoardBuilder.SeatColors[((corner % 4) + 4) % 4];

    public static void Dress(BoardLayout layout)
    {
        var root = layout.root.transform;
        var b = new MeshBuilder();

        // The board: a felt plate in a wooden frame.
        float half = 15.4f;
        b.AddRoundedBox(new Vector3(0, -0.2f, 0), new Vector3(half * 2, 0.4f, half * 2), 0.3f, Felt, 2);
        foreach (var (c, s) in new[]
        {
            (new Vector3(0, -0.05f, half + 0.35f), new Vector3(half * 2 + 1.4f, 0.7f, 0.7f)),
            (new Vector3(0, -0.05f, -half - 0.35f), new Vector3(half * 2 + 1.4f, 0.7f, 0.7f)),
            (new Vector3(half + 0.35f, -0.05f, 0), new Vector3(0.7f, 0.7f, half * 2)),
            (new Vector3(-half - 0.35f, -0.05f, 0), new Vector3(0.7f, 0.7f, half * 2)),
        }) b.AddRoundedBox(c, s, 0.2f, Wood, 2);
        for (int k = 0; k < 4; k++)
        {
            float x = (k & 1) == 0 ? -half - 0.35f : half + 0.35f, z = (k & 2) == 0 ? -half - 0.35f : half + 0.35f;
            b.AddCylinder(new Vector3(x, 0.05f, z), 0.55f, 0.9f, WoodDark, 16);
            b.AddSphere(new Vector3(x, 0.6f, z), 0.32f, Seat(k == 0 ? 0 : k == 1 ? 1 : k == 3 ? 2 : 3), 14, 8);
        }
        Hide(root, "Ground");

        // Ring tiles.
        var tiles = root.Find("Tiles");
        for (int id = 0; id < BoardGeometry.RingTiles && tiles != null && id < tiles.childCount; id++)
        {
            var t = tiles.GetChild(id);
            int corner = id / 14;
            bool start = id % 14 == 0, gate = id % 14 == 13;
            var top = start ? Seat(corner) : gate ? Color.Lerp(Seat((corner + 1) % 4), Color.white, 0.55f) : Cream;
            Tile(b, t.position, top);
            if (start)
                VisualShapes.Arrow(b, t.position + new Vector3(0, BoardBuilder.TileTop, 0), DirectionVector(BoardBuilder.RingDirection(id)), 1.2f, 0.9f, 0.03f, Color.white, Color.white);
            Hide(t, "Top");
        }

        // Goal lanes, darkening towards the centre.
        var lanes = root.Find("GoalLanes");
        for (int corner = 0; corner < 4 && lanes != null && corner < lanes.childCount; corner++)
        {
            var lane = lanes.GetChild(corner);
            for (int c = 0; c < lane.childCount; c++)
            {
                var t = lane.GetChild(c);
                Tile(b, t.position, Color.Lerp(Color.Lerp(Seat(corner), Color.white, 0.35f), Seat(corner), c / 5f));
                Hide(t, "Top");
            }
        }

        // The goal: a low pyramid of the four colours with a gold ball.
        var centre = root.Find("Centre");
        if (centre != null)
        {
            var p = centre.position;
            b.AddRoundedBox(p + new Vector3(0, 0.15f, 0), new Vector3(2.2f, 0.3f, 2.2f), 0.1f, Cream, 2);
            Pyramid(b, p + new Vector3(0, 0.3f, 0), 1.05f, 0.9f);
            b.AddSphere(p + new Vector3(0, 1.25f, 0), 0.22f, Gold, 14, 8);
            var centreRenderer = centre.gameObject.GetComponent<MeshRenderer>();
            if (centreRenderer != null) centreRenderer.enabled = false;
        }

        // Home bases and their spots; the totems' fixed parts.
        var tables = root.Find("Tables");
        for (int corner = 0; corner < 4 && tables != null && corner < tables.childCount; corner++)
        {
            var table = tables.GetChild(corner);
            var c = table.position;
            var seat = Seat(corner);
            b.AddRoundedBox(c + new Vector3(0, BoardBuilder.BaseTop / 2, 0), new Vector3(10.4f, BoardBuilder.BaseTop, 10.4f), 0.45f, seat.Scale(0.82f), 2);
            // A thin plate: its edge (a few hundredths) spans a pixel or two at any distance the camera has.
            b.AddBevelledBox(c + new Vector3(0, BoardBuilder.BaseTop, 0), new Vector3(9.4f, 0.06f, 9.4f), 0.35f, Color.Lerp(seat, Color.white, 0.22f), bevelBottom: false);
            Hide(table, "Base");
            for (int i = 0; i < table.childCount; i++)
            {
                var spot = table.GetChild(i);
                if (!spot.name.StartsWith("Home")) continue;
                var sp = spot.position;
                b.AddCylinder(sp + new Vector3(0, 0.04f, 0), 1.05f, 0.08f, Color.white, 20);
                b.AddCylinder(sp + new Vector3(0, 0.05f, 0), 0.85f, 0.1f, Color.Lerp(seat, Color.white, 0.55f), 20);
                Hide(spot, "Mark");
            }
            DressTotem(table.Find("Totem")!, seat, b);
        }

        var merged = new GameObject("BoardLook", root);
        var renderer = merged.AddComponent<MeshRenderer>();
        // The camera looks down on the board: highest first, so tiles and bases hide the felt beneath before it is drawn.
        // The view draws it without the bottoms it rests on; the shadow map needs them (they are the far sides
        // the light sees, and a cap over a column casts through its underside).
        b.OrderTriangles(p => -p.Y).Weld();
        renderer.shadowMesh = b.ToMesh("BoardLookShadow");
        renderer.mesh = b.DropFacesTurnedDown().Weld().ToMesh("BoardLook");
        renderer.material = new Material(Color.white) { specular = 0.18f, shininess = 20f };

        DressSafeMarks(layout);
        DressDestinations(layout);
    }

    private static void Tile(MeshBuilder b, Vector3 at, Color top)
    {
        int from = b.vertexCount;
        // Bevelled rather than rounded: the edge spans two or three pixels, and 92 tiles in 44 triangles each
        // instead of 108 take a quarter off the board's drawing work.
        b.AddBevelledBox(at + new Vector3(0, BoardBuilder.TileTop / 2, 0), new Vector3(1.84f, BoardBuilder.TileTop, 1.84f), 0.12f, top, bevelBottom: false);
        // Sides a shade darker than the top, so rows of tiles read as separate pieces.
        var side = top == Cream ? CreamSide : top.Scale(0.8f);
        b.Paint((p, n, c) => n.Y > 0.7f ? c : side, from);
    }

    private static void Pyramid(MeshBuilder b, Vector3 baseCentre, float half, float height)
    {
        var apex = baseCentre + new Vector3(0, height, 0);
        // Corner 0 sits towards -X,-Z; each face looks at its seat's lane.
        var faces = new[] { (new Vector3(-1, 0, 0), 0), (new Vector3(0, 0, -1), 1), (new Vector3(1, 0, 0), 2), (new Vector3(0, 0, 1), 3) };
        foreach (var (dir, seat) in faces)
        {
            var side = new Vector3(dir.Z, 0, -dir.X);
            var a = baseCentre + (dir + side) * half; var c = baseCentre + (dir - side) * half;
            var n = Vector3.Normalize(Vector3.Cross(c - a, apex - a));
            if (Vector3.Dot(n, dir) < 0) n = -n;
            int i = b.AddVertex(a, n, Vector2.Zero, Seat(seat));
            b.AddVertex(c, n, Vector2.Zero, Seat(seat));
            b.AddVertex(apex, n, Vector2.Zero, Color.Lerp(Seat(seat), Color.white, 0.3f));
            b.AddTriangle(i, i + 1, i + 2);
        }
    }

    /// <summary>Carves the totem: a stone foot, a banded column, a crown cap, a gold ring; the spinner becomes a gem.</summary>
    private static void DressTotem(Transform totem, Color seat, MeshBuilder b)
    {
        if (totem == null) return;
        var o = totem.position;
        b.AddCylinder(o + new Vector3(0, 0.15f, 0), 0.95f, 0.3f, Color.Hex("#E8E1D2"), 24, caps: true, topRadius: 0.8f);
        b.AddLathe(o + new Vector3(0, 0.3f, 0), new List<Vector2>
        {
            new(0.45f, 0f), new(0.38f, 0.25f), new(0.34f, 0.6f), new(0.42f, 0.72f), new(0.34f, 0.84f), new(0.3f, 1.3f),
            new(0.4f, 1.42f), new(0.3f, 1.54f), new(0.28f, 2.0f), new(0.46f, 2.2f),
        }, seat, 20, (a, y) => y > 0.6f && y < 0.86f || y > 1.3f && y < 1.56f ? Color.white : seat);
        b.AddCylinder(o + new Vector3(0, 2.6f, 0), 0.62f, 0.2f, Gold, 20);
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.Tau * i / 6f;
            b.AddCone(o + new Vector3(MathF.Cos(a) * 0.52f, 2.7f, MathF.Sin(a) * 0.52f), 0.1f, 0.25f, Gold, 8);
        }
        b.AddTorus(o + new Vector3(0, 0.05f, 0), 1.25f, 0.08f, Gold, 24, 6);
        foreach (var part in new[] { "Foot", "Column", "Cap", "Decoration" }) Hide(totem, part);

        var spinner = totem.Find("Spinner");
        var r = spinner?.gameObject.GetComponent<MeshRenderer>();
        if (r != null)
        {
            var g = new MeshBuilder();
            VisualShapes.Gem(g, new Vector3(0, 0.25f, 0), 0.42f, 0.9f, Color.white, 6);
            r.mesh = g.ToMesh("TotemGem");
            r.material = new Material(Color.Lerp(seat, Color.white, 0.15f)) { emission = seat.Scale(0.35f), specular = 0.9f, shininess = 64f };
            // It turns all the time: as a caster it would have the shadow map drawn again every frame for a speck of shadow.
            r.castShadows = false;
        }
    }

    private static void DressSafeMarks(BoardLayout layout)
    {
        var b = new MeshBuilder();
        VisualShapes.Star(b, Vector3.Zero, 0.7f, 0.32f, 0.05f, Gold, Gold.Scale(0.75f));
        var mesh = b.ToMesh("SafeStar");
        var mat = new Material(Color.white) { emission = new Color(0.18f, 0.14f, 0.02f), specular = 0.6f };
        foreach (var mark in layout.safeTileMarkers)
        {
            var r = mark.GetComponent<MeshRenderer>();
            if (r == null) continue;
            r.mesh = mesh;
            r.material = mat;
            r.castShadows = false;
        }
    }

    private static void DressDestinations(BoardLayout layout)
    {
        var ring = MeshBuilder.Torus(0.78f, 0.09f, 32, 8, Color.white);
        var arrow = new MeshBuilder();
        arrow.transform = Matrix4x4.CreateScale(1, -1, 1);
        arrow.AddCone(Vector3.Zero, 0.32f, 0.6f, Color.white, 12);
        arrow.transform = Matrix4x4.Identity;
        arrow.AddCylinder(new Vector3(0, 0.35f, 0), 0.12f, 0.5f, Color.white, 10);
        var arrowMesh = arrow.ToMesh("DestinationArrow");
        var glow = new Material(Color.Hex("#7CF7FF")) { emission = Color.Hex("#2FB8C8"), specular = 0.2f };
        foreach (var marker in layout.listEffectPointMove)
        {
            var r = marker.GetComponent<MeshRenderer>();
            if (r != null) { r.mesh = ring; r.material = glow; r.castShadows = false; }
            var a = new GameObject("Arrow", marker.transform);
            a.transform.localPosition = new Vector3(0, 1.6f, 0);
            var ar = a.AddComponent<MeshRenderer>();
            ar.mesh = arrowMesh;
            ar.material = glow;
            a.AddComponent<MarkerBob>();
        }
    }

    private static Vector3 DirectionVector(int code) => code switch
    {
        0 => -Vector3.UnitZ,
        1 => -Vector3.UnitX,
        2 => Vector3.UnitZ,
        _ => Vector3.UnitX,
    };

    /// <summary>Stops drawing a named child's mesh (its look is now part of the merged board).</summary>
    private static void Hide(Transform parent, string child)
    {
        var t = parent?.Find(child);
        var r = t?.gameObject.GetComponent<MeshRenderer>();
        if (r != null) r.enabled = false;
    }

}

/// <summary>Bobs and turns a destination marker's arrow so the eye finds it.</summary>
public sealed class MarkerBob : Behaviour
{
    protected override void Update()
    {
        float t = Time.unscaledTime;
        transform.localPosition = new Vector3(0, 1.5f + 0.25f * MathF.Sin(t * 4f), 0);
        transform.localRotation = EulerAngles.Yaw(t * 90f);
    }
}
