/*
 * Checks the geometry that the pawn movement relies on: the ring of 56 tiles, the four tables with
 * their lanes and home spots, the markers, the facing tables and the pawn templates. Most tests
 * build a board with Build and measure it through Spot, which gives the place where a pawn stands
 * on a tile, and Forward, which turns a yaw into a direction. Distances are compared to three
 * decimals, while directions are compared by dot product with some slack.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game;
using FourCorners.Game.Core;

namespace FourCorners.Game.Tests.Board;

public class BoardGeometryTests
{
    private static BoardLayout Build()
    {
        _ = new GameEngine(); // the board is built in the engine it makes current
        return BoardBuilder.Build();
    }

    private static Vector3 Spot(Transform t) => PawnPlacement.StandingSpot(t.GetComponent<InfoTile>()!);

    /// <summary>
    /// Yaw 0 looks along +Z and a positive yaw turns towards +X. For example 111.3 gives about
    /// (0.93, 0, -0.36), which is mostly +X.
    /// </summary>
    private static Vector3 Forward(float yaw) => Vector3.Transform(Vector3.UnitZ, EulerAngles.Yaw(yaw));

    [Fact]
    public void RingHas56TilesEachOnePitchFromTheNextAndFacingItsWay()
    {
        var b = Build();
        Assert.Equal(56, b.listTiles.childCount);
        for (int id = 0; id < 56; id++)
        {
            var here = Spot(b.listTiles.GetChild(id));
            var next = Spot(b.listTiles.GetChild(BoardGeometry.NextRingTile(id)));
            Assert.Equal(2f, Vector3.Distance(here, next), 3);
            // A pawn stepping onto a tile faces roughly along the step that brought it there.
            var prev = Spot(b.listTiles.GetChild((id + 55) % 56));
            var info = b.listTiles.GetChild(id).GetComponent<InfoTile>();
            Assert.True(PawnPlacement.TryPawnYaw(info!.direction, out var yaw));
            var step = Vector3.Normalize(next - here);
            // The limit leaves room for the 21.3 degree offset of the pawn yaws, whose cosine is
            // about 0.93. A tile facing a quarter turn off would come out far below 0.9.
            Assert.True(Vector3.Dot(Forward(yaw), step) > 0.9f, $"tile {id} faces off its way");
        }
        // A square: the ring's four corner tiles.
        Assert.Equal(new Vector3(-14, 0.3f, -14), Spot(b.listTiles.GetChild(6)));
        // Tiles 6 and 34 are 28 steps apart, half the ring. At 2 units a step that is 56 units,
        // which is 28 along X plus 28 along Z, so they are opposite corners.
        Assert.Equal(new Vector3(14, 0.3f, 14), Spot(b.listTiles.GetChild(34)));
    }

    [Fact]
    public void TravelDirectionsMatchTheFacingTable()
    {
        // direction 0 runs -Z, 1 -X, 2 +Z, 3 +X (up to the 21.3 degree offset of the pawn yaws).
        var axes = new[] { -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitX };
        for (int d = 0; d < 4; d++)
        {
            PawnPlacement.TryPawnYaw(d, out var yaw);
            // The cosine of 21.3 degrees is about 0.9317, so 0.93 admits the offset and hardly
            // anything more.
            Assert.True(Vector3.Dot(Forward(yaw), axes[d]) > 0.93f);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EachTableHasItsStartTileHomeSpotsAndALaneFromItsGateToTheCentre(int corner)
    {
        var b = Build();
        var t = b.listTable[corner];
        Assert.Equal(corner, t.idTable);
        // The ring is shared out evenly, with start tiles at 0, 14, 28 and 42.
        Assert.Equal(14 * corner, t.startIDTile);
        Assert.Equal(4, t.homeSpots.Count);
        Assert.Equal(6, t.listTilesGoal.childCount);
        Assert.True(t.totem!.transform.childCount >= 5);

        var gate = Spot(b.listTiles.GetChild(BoardGeometry.GateTile(corner)));
        var previous = gate;
        // Child 0 is next to the gate and child 5 is the innermost. Each must be 2 units from the
        // one before and nearer to the origin, so a lane stored in reverse order would fail on its
        // first tile.
        for (int child = 0; child < 6; child++)
        {
            var s = Spot(t.listTilesGoal.GetChild(child));
            Assert.Equal(2f, Vector3.Distance(previous, s), 3);
            Assert.True(new Vector2(s.X, s.Z).Length() < new Vector2(previous.X, previous.Z).Length(), "lane runs inwards");
            previous = s;
        }
        Assert.Equal(2f, new Vector2(previous.X, previous.Z).Length(), 3);   // innermost tile touches the centre
        // The gate's turn towards the lane faces along it.
        var laneDir = Vector3.Normalize(Spot(t.listTilesGoal.GetChild(0)) - gate);
        Assert.True(Vector3.Dot(Forward(PawnPlacement.GateFacingYaw(corner)), laneDir) > 0.9f);

        // The start tile is next to the base, the home spots are off the track.
        var start = Spot(b.listTiles.GetChild(t.startIDTile));
        var centre = t.transform.position;
        // Heights are flattened to 0, so only the distance on the ground counts.
        Assert.True(Vector3.Distance(start with { Y = 0 }, centre) < 9f);
        // Each home spot is compared with the whole ring, not just the nearby tiles, since a
        // waiting pawn must not stand where another pawn travels.
        foreach (var spot in t.homeSpots)
            for (int id = 0; id < 56; id++)
                Assert.True(Vector3.Distance(spot.position with { Y = 0 }, Spot(b.listTiles.GetChild(id)) with { Y = 0 }) > 1.5f);
    }

    [Fact]
    public void MarkersAndSafeTiles()
    {
        var b = Build();
        Assert.Equal(8, b.safeTileMarkers.Count);
        Assert.Equal(4, b.listEffectPointMove.Count);
        Assert.All(b.listEffectPointMove, m => Assert.False(m.activeSelf));
        // These are the four start tiles, each followed by the tile ten further on. The markers
        // must be listed in this same order, because they are compared by index.
        var safeIds = new[] { 0, 10, 14, 24, 28, 38, 42, 52 };
        for (int k = 0; k < 8; k++)
        {
            var tile = b.listTiles.GetChild(safeIds[k]).position;
            var mark = b.safeTileMarkers[k].transform.position;
            Assert.Equal(tile.X, mark.X, 3);
            Assert.Equal(tile.Z, mark.Z, 3);
        }
    }

    [Fact]
    public void TwentyTwoPawnTemplatesEachWithItsOwnSkinAndHierarchy()
    {
        // The engine has to exist before the templates are created, since they are built in the
        // current engine.
        var engine = new GameEngine();
        var templates = PawnTemplates.CreateAll();
        Assert.Equal(22, templates.Count);
        var looks = new HashSet<string>();
        for (int k = 0; k < 22; k++)
        {
            var go = templates[k].Instantiate(new Vector3(k * 3, 0, 0), Quaternion.Identity);
            var p = go.GetComponent<Pawn>();
            Assert.Equal(k, p!.idSkin);
            Assert.NotNull(go.transform.GetChild(0).GetComponent<Animator>());
            Assert.NotNull(p.yourTurnGO);
            Assert.NotNull(p.extraTurnGO);
            var highlight = p.yourTurnGO.transform.parent!.GetComponent<Animator>();
            // The highlight animator sits on the parent of yourTurnGO, and all three states must
            // exist under exactly these names.
            Assert.True(highlight!.HasState("StartTurn") && highlight.HasState("EndTurn") && highlight.HasState("ExtraTurn"));
            var anchor = go.transform.Find("ParentCamera");
            Assert.True(anchor!.childCount > 0);
            // The model is one vertex-coloured mesh: its set of colours tells the skins apart.
            var body = go.transform.GetChild(0).GetChild(0).GetComponent<MeshRenderer>();
            // Distinct colours are sorted before joining, so the key depends on the set of colours
            // and not on vertex order. Two skins with the same set would give one key and make the
            // count fall below 22.
            looks.Add(string.Join(";", body!.mesh!.colors!.Distinct().Select(c => c.ToString()).OrderBy(c => c, StringComparer.Ordinal)));
        }
        Assert.Equal(22, looks.Count);
        engine.Frame(1 / 60f);   // the pawns' second phase finds their controllers
        var first = engine.FindObjectsOfType<Pawn>()[0];
        Assert.NotNull(first.animator);
        Assert.NotNull(first.animatorYourTurn);
    }

    /// <summary>
    /// Pawn yaws rise by 90 per direction from -158.7, so direction 2 gives -158.7 + 180 = 21.3.
    /// Camera yaws go the other way round: 0, -90, 180, 90. One therefore cannot be worked out from
    /// the other by a fixed offset.
    /// </summary>
    [Theory]
    [InlineData(0, -158.7f, 0f)]
    [InlineData(1, -68.7f, -90f)]
    [InlineData(2, 21.3f, 180f)]
    [InlineData(3, 111.3f, 90f)]
    public void FacingByDirection(int direction, float yaw, float cameraYaw)
    {
        Assert.True(PawnPlacement.TryPawnYaw(direction, out var y));
        Assert.True(PawnPlacement.TryCameraYaw(direction, out var c));
        Assert.Equal(yaw, y);
        Assert.Equal(cameraYaw, c);
    }

    /// <summary>
    /// The values 4 and -1 lie just outside the valid range 0 to 3. The lookup reports them by
    /// returning false instead of throwing, so callers must check the result before using the yaw.
    /// </summary>
    [Fact]
    public void OtherDirectionsTurnNothing()
    {
        Assert.False(PawnPlacement.TryPawnYaw(4, out _));
        Assert.False(PawnPlacement.TryPawnYaw(-1, out _));
    }

}
