using FourCorners.Game.Core;
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>What <see cref="BoardBuilder.Build"/> made: the references a match controller needs.</summary>
public sealed class BoardLayout
{
    public GameObject root = null!; // filled when the object is built, before any use
    /// <summary>Parent of the 56 ring tiles; child i is tile i.</summary>
    public Transform listTiles = null!; // filled when the object is built, before any use
    /// <summary>The four tables, index = idTable.</summary>
    public List<Table> listTable = new();
    /// <summary>The eight safe-tile markers (shown under the "International" rule).</summary>
    public List<GameObject> safeTileMarkers = new();
    /// <summary>The four destination markers, hidden until a move is chosen.</summary>
    public List<GameObject> listEffectPointMove = new();

    /// <summary>Hands the board's references to the match controller.</summary>
    public void AssignTo(GameManager gm)
    {
        gm.RingTiles = listTiles;
        gm.Seats.Tables = listTable;
        gm.SafeTileMarkers = safeTileMarkers;
        gm.DestinationMarkers = listEffectPointMove;
    }
}

/// <summary>
/// Lays out the board: a square track of 56 tiles (15 cells a side, pitch 2 units) with the gates at the
/// middle of the sides, a goal lane of six tiles from each gate to the centre, and the four home bases in
/// the quadrants between the lanes, each next to its start tile.
/// Travel runs down the west side (-Z), east along the south (+X), up the east (+Z) and west along the north (-X).
/// </summary>
public static class BoardBuilder
{
    public const float Pitch = 2f;
    /// <summary>Height of a tile's top, where pawns stand.</summary>
    public const float TileTop = 0.3f;
    /// <summary>Height of a home base's top, where pawns wait.</summary>
    public const float BaseTop = 0.4f;
    public const float MarkerHeight = TileTop + 0.04f;

    /// <summary>
    /// Seat colours by corner: red, blue, yellow, green. A deep red, an indigo blue and a mint green, so that
    /// no two seats run together for players with red-green or blue-yellow colour blindness.
    /// </summary>
    public static readonly Color[] SeatColors =
    {
        new(0.75f, 0.15f, 0.1f), new(0.3f, 0.3f, 0.8f), new(0.95f, 0.78f, 0.15f), new(0.2f, 0.75f, 0.55f),
    };

    private static Vector3 Cell(float i, float j) => new((i - 7f) * Pitch, 0f, (j - 7f) * Pitch);

    /// <summary>Grid cell (i east, j north; 0-14) of ring tile <paramref name="id"/>.</summary>
    public static (int i, int j) RingCell(int id)
    {
        if (id <= 6) return (0, 6 - id);
        if (id <= 20) return (id - 6, 0);
        if (id <= 34) return (14, id - 20);
        if (id <= 48) return (48 - id, 14);
        return (0, 62 - id);
    }

    /// <summary>Grid cell of lane child <paramref name="child"/> (0 next to the ring) of a corner.</summary>
    public static (int i, int j) LaneCell(int corner, int child) => corner switch
    {
        0 => (1 + child, 7),
        1 => (7, 1 + child),
        2 => (13 - child, 7),
        _ => (7, 13 - child),
    };

    /// <summary>World position of a ring tile object.</summary>
    public static Vector3 RingTilePosition(int id) { var (i, j) = RingCell(id); return Cell(i, j); }

    public static Vector3 LaneTilePosition(int corner, int child) { var (i, j) = LaneCell(corner, child); return Cell(i, j); }

    /// <summary>Centre of a corner's home base (the quadrant touching its start tile).</summary>
    public static Vector3 TableCentre(int corner) => corner switch
    {
        0 => Cell(3.5f, 3.5f),
        1 => Cell(10.5f, 3.5f),
        2 => Cell(10.5f, 10.5f),
        _ => Cell(3.5f, 10.5f),
    };

    /// <summary>Direction code of a step from cell a to cell b: 0 -Z, 1 -X, 2 +Z, 3 +X.</summary>
    private static int DirectionOf((int i, int j) a, (int i, int j) b) =>
        b.i > a.i ? 3 : b.i < a.i ? 1 : b.j > a.j ? 2 : 0;

    /// <summary>A pawn stepping onto a ring tile faces the way to the next tile (at corners: along the new side).</summary>
    public static int RingDirection(int id) => DirectionOf(RingCell(id), RingCell(BoardGeometry.NextRingTile(id)));

    /// <summary>In a goal lane pawns face the centre.</summary>
    public static int LaneDirection(int corner) => corner switch { 0 => 3, 1 => 2, 2 => 1, _ => 0 };

    /// <summary>Builds the board under a new root object in the engine running on this thread.</summary>
    public static BoardLayout Build()
    {
        var layout = new BoardLayout();
        var root = new GameObject("Board");
        layout.root = root;

        var tileMesh = SimpleMeshes.Box("Tile", new Vector3(1.8f, TileTop, 1.8f));
        var plainTile = new Material(new Color(0.93f, 0.9f, 0.82f));
        var seatTile = SeatColors.Select(c => new Material(Color.Lerp(c, Color.white, 0.25f))).ToArray();
        var gateTile = SeatColors.Select(c => new Material(Color.Lerp(c, Color.white, 0.6f))).ToArray();

        // Ground under everything.
        var groundMesh = SimpleMeshes.Box("Ground", new Vector3(34f, 0.2f, 34f));
        SimpleMeshes.Part("Ground", root.transform, groundMesh, new Material(new Color(0.33f, 0.52f, 0.35f)), new Vector3(0, -0.1f, 0));

        // Ring.
        var tiles = new GameObject("Tiles", root.transform);
        layout.listTiles = tiles.transform;
        for (int id = 0; id < BoardGeometry.RingTiles; id++)
        {
            var go = new GameObject($"Tile {id}", tiles.transform);
            go.transform.position = RingTilePosition(id);
            var info = go.AddComponent<InfoTile>();
            info.id = id;
            info.direction = RingDirection(id);
            info.extraPositionTile = new Vector3(0f, TileTop, 0f);
            int corner = id / 14;
            var mat = id % 14 == 0 ? seatTile[corner] : id % 14 == 13 ? gateTile[(corner + 1) % 4] : plainTile;
            SimpleMeshes.Part("Top", go.transform, tileMesh, mat, new Vector3(0, TileTop / 2, 0));
        }

        // Centre plate where the lanes meet.
        SimpleMeshes.Part("Centre", root.transform, SimpleMeshes.Cylinder("Centre", 1.2f, 0.5f, 24),
            new Material(new Color(0.98f, 0.95f, 0.85f)), Cell(7, 7));

        // Tables, their home spots, totems and lanes.
        var tablesNode = new GameObject("Tables", root.transform);
        var lanesNode = new GameObject("GoalLanes", root.transform);
        var baseMesh = SimpleMeshes.Box("Base", new Vector3(10.4f, BaseTop, 10.4f));
        var spotMesh = SimpleMeshes.Ring("HomeSpot", 0.7f, 1.0f, 20);
        for (int corner = 0; corner < 4; corner++)
            layout.listTable.Add(BuildTable(corner, tablesNode.transform, lanesNode.transform, baseMesh, spotMesh, tileMesh, seatTile[corner]));

        // Safe tiles: the start tiles and the tile four before each.
        var safeNode = new GameObject("SafeTiles", root.transform);
        var safeMesh = SimpleMeshes.Ring("SafeMark", 0.45f, 0.75f, 6);
        var safeMat = new Material(new Color(0.25f, 0.25f, 0.3f)) { unlit = true };
        foreach (var id in new[] { 0, 10, 14, 24, 28, 38, 42, 52 })
        {
            var mark = SimpleMeshes.Part($"Safe {id}", safeNode.transform, safeMesh, safeMat, Vector3.Zero);
            mark.transform.position = RingTilePosition(id) + new Vector3(0, TileTop + 0.02f, 0);
            layout.safeTileMarkers.Add(mark);
        }

        // Destination markers: hidden until a target is shown; they keep this height.
        var markersNode = new GameObject("DestinationMarkers", root.transform);
        var markerMesh = SimpleMeshes.Ring("Destination", 0.55f, 0.9f, 24);
        var markerMat = new Material(new Color(1f, 1f, 1f)) { unlit = true, emission = new Color(0.6f, 0.6f, 0.6f) };
        for (int k = 0; k < 4; k++)
        {
            var m = SimpleMeshes.Part($"Destination {k}", markersNode.transform, markerMesh, markerMat, new Vector3(0, MarkerHeight, 0));
            m.SetActive(false);
            layout.listEffectPointMove.Add(m);
        }
        return layout;
    }

    private static Table BuildTable(int corner, Transform tablesNode, Transform lanesNode, Mesh baseMesh, Mesh spotMesh, Mesh tileMesh, Material seatMat)
    {
        var centre = TableCentre(corner);
        var go = new GameObject($"Table {corner}", tablesNode);
        go.transform.position = centre;
        var table = go.AddComponent<Table>();
        table.idTable = corner;
        table.startIDTile = BoardGeometry.StartTile(corner);
        SimpleMeshes.Part("Base", go.transform, baseMesh, seatMat, new Vector3(0, BaseTop / 2, 0));

        // Home spots in a square around the totem; pawns wait facing the board's centre.
        var facing = EulerAngles.LookRotation(Vector3.Normalize(-centre with { Y = 0 }), Vector3.UnitY);
        var spotMat = new Material(Color.Lerp(seatMat.color, Color.white, 0.7f));
        var offsets = new[] { new Vector3(-2.5f, 0, -2.5f), new Vector3(2.5f, 0, -2.5f), new Vector3(-2.5f, 0, 2.5f), new Vector3(2.5f, 0, 2.5f) };
        for (int i = 0; i < 4; i++)
        {
            var spot = new GameObject($"Home {i}", go.transform);
            spot.transform.position = centre + offsets[i] + new Vector3(0, BaseTop, 0);
            spot.transform.rotation = facing;
            SimpleMeshes.Part("Mark", spot.transform, spotMesh, spotMat, new Vector3(0, 0.01f, 0));
            table.homeSpots.Add(spot.transform);
        }

        table.totem = BuildTotem(go.transform, seatMat);

        // The goal lane: child 0 next to the gate, child 5 innermost.
        var lane = new GameObject($"GoalLane {corner}", lanesNode);
        table.listTilesGoal = lane.transform;
        for (int child = 0; child < BoardGeometry.LaneTiles; child++)
        {
            var t = new GameObject($"Lane {corner}.{child}", lane.transform);
            t.transform.position = LaneTilePosition(corner, child);
            var info = t.AddComponent<InfoTile>();
            info.id = BoardGeometry.FirstLaneId(corner) + child;
            info.direction = LaneDirection(corner);
            info.extraPositionTile = new Vector3(0f, TileTop, 0f);
            SimpleMeshes.Part("Top", t.transform, tileMesh, seatMat, new Vector3(0, TileTop / 2, 0));
        }
        return table;
    }

    /// <summary>The totem: children 0-2 the column, 3 a decoration, 4 the spinner with the turn animation.</summary>
    private static GameObject BuildTotem(Transform table, Material seatMat)
    {
        var totem = new GameObject("Totem", table);
        totem.transform.localPosition = new Vector3(0, BaseTop, 0);
        var stone = new Material(new Color(0.85f, 0.82f, 0.75f));
        SimpleMeshes.Part("Foot", totem.transform, SimpleMeshes.Cylinder("TotemFoot", 0.9f, 0.3f), stone, Vector3.Zero);
        SimpleMeshes.Part("Column", totem.transform, SimpleMeshes.Cylinder("TotemColumn", 0.35f, 2.2f), stone, new Vector3(0, 0.3f, 0));
        SimpleMeshes.Part("Cap", totem.transform, SimpleMeshes.Cylinder("TotemCap", 0.6f, 0.2f), seatMat, new Vector3(0, 2.5f, 0));
        SimpleMeshes.Part("Decoration", totem.transform, SimpleMeshes.Ring("TotemRing", 1.1f, 1.4f, 24), seatMat, new Vector3(0, 0.02f, 0));
        var spinner = SimpleMeshes.Part("Spinner", totem.transform, SimpleMeshes.Cylinder("TotemGem", 0.55f, 0.9f, 4, 0f), seatMat, new Vector3(0, 2.75f, 0));
        spinner.AddComponent<TotemSpinner>();
        var animator = spinner.AddComponent<Animator>();
        animator.AddState(new AnimationClip("Totem_EndTurn", 0.3f, (o, t) => TotemScale(o, 1.6f, 1f, t / 0.3f)), isDefault: true);
        animator.AddState(new AnimationClip("Totem_StartTurn", 0.3f, (o, t) => TotemScale(o, 1f, 1.6f, t / 0.3f)));
        return totem;
    }

    private static void TotemScale(GameObject o, float from, float to, float k)
    {
        float s = from + (to - from) * Math.Clamp(k, 0f, 1f);
        o.transform.localScale = new Vector3(s, s, s);
    }
}
