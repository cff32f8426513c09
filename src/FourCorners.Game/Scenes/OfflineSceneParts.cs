using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>What the match scene needs from the board: the ring, the tables and the markers.</summary>
public sealed class BoardLayout
{
    public Transform listTiles;
    public List<Table> tables = new();
    public List<GameObject> protectMarkers = new();
    public List<GameObject> pointMoveMarkers = new();
    public Vector3 center;
    /// <summary>Half the width of the board, for framing the camera.</summary>
    public float halfSize = 8f;
}

/// <summary>The board, the pawn templates and the die tray the match scene is assembled from.</summary>
internal static class OfflineSceneParts
{
    public static BoardLayout BuildBoard(Transform parent) => PlaceholderBoard.Build(parent);

    public static List<Template> PawnTemplates() => PlaceholderBoard.PawnTemplates();

    public static Dice BuildDiceTray(Transform parent, Vector3 position) => PlaceholderBoard.DiceTray(parent, position);

    public static (Color body, Color accent) SkinColors(int skin) => HudArt.SkinColors(skin);
}

/// <summary>A plain board used until the real board geometry is in: a square ring, four corners, lanes.</summary>
internal static class PlaceholderBoard
{
    public static BoardLayout Build(Transform parent)
    {
        var layout = new BoardLayout();
        var board = new GameObject("Board", parent);
        var ring = new GameObject("ListTiles", board.transform);
        layout.listTiles = ring.transform;
        for (int i = 0; i < 56; i++)
        {
            int side = i / 14, along = i % 14;
            float a = -7f + along;
            Vector3 pos = side switch
            {
                0 => new Vector3(a, 0f, -7f),
                1 => new Vector3(7f, 0f, a),
                2 => new Vector3(-a, 0f, 7f),
                _ => new Vector3(-7f, 0f, -a),
            };
            var tile = new GameObject($"Tile{i}", ring.transform);
            tile.transform.localPosition = pos;
            tile.AddComponent<InfoTile>().direction = side;
        }
        for (int k = 0; k < 4; k++)
        {
            var go = new GameObject($"Table{k}", board.transform);
            var table = go.AddComponent<Table>();
            table.idTable = k;
            table.startIDTile = 14 * k;
            for (int i = 0; i < 4; i++)
            {
                var spot = new GameObject($"Home{i}", go.transform);
                spot.transform.localPosition = new Vector3(i % 2, 0f, i / 2);
                table.listPositionPlayer.Add(spot.transform);
            }
            var lane = new GameObject("Goal", go.transform);
            for (int j = 0; j < 6; j++) new GameObject($"Lane{j}", lane.transform).AddComponent<InfoTile>();
            table.listTilesGoal = lane.transform;
            var totem = new GameObject("Totem", go.transform);
            for (int c = 0; c < 5; c++) new GameObject($"Part{c}", totem.transform);
            table.totem = totem;
            layout.tables.Add(table);
        }
        foreach (int id in new[] { 0, 10, 14, 24, 28, 38, 42, 52 })
            layout.protectMarkers.Add(new GameObject($"Safe{id}", board.transform));
        for (int m = 0; m < 4; m++)
        {
            var marker = new GameObject($"PointMove{m}", board.transform);
            marker.SetActive(false);
            layout.pointMoveMarkers.Add(marker);
        }
        return layout;
    }

    public static List<Template> PawnTemplates()
    {
        var list = new List<Template>();
        for (int k = 0; k < 22; k++)
        {
            int skin = k;
            list.Add(new Template($"Pawn{skin}", e =>
            {
                var root = new GameObject(e, $"Pawn{skin}");
                new GameObject(e, "Model", root.transform).AddComponent<Animator>();
                var highlight = new GameObject(e, "Highlight", root.transform);
                highlight.AddComponent<Animator>();
                var turn = new GameObject(e, "YourTurn", highlight.transform);
                var extra = new GameObject(e, "ExtraTurn", highlight.transform);
                var cam = new GameObject(e, "ParentCamera", root.transform);
                new GameObject(e, "Anchor", cam.transform);
                var p = root.AddComponent<Player>();
                p.idSkin = skin;
                p.yourTurnGO = turn;
                p.extraTurnGO = extra;
                return root;
            }));
        }
        return list;
    }

    public static Dice DiceTray(Transform parent, Vector3 position)
    {
        var go = new GameObject("Dice", parent);
        go.transform.position = position;
        return go.AddComponent<Dice>();
    }
}
