/*
 * Checks where the match camera puts the board: pawns must stay inside the window and clear of the
 * HUD panels, and the board must fill the area left for it. Match brings a game to the point of
 * play, PawnSpots lists the places to try, and PawnRect projects each one to the window for
 * comparison with the panels' rectangles. The resize test follows the framing in a running match,
 * while the last test calls the solver alone. Rectangles are in window pixels in the first two
 * tests and in fractions of the window in the last.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Scenes;

/// <summary>No HUD panel ever lies over the board: a pawn on any tile stays in sight at every window shape.</summary>
public class HudFramingTests
{
    /// <summary>
    /// A row is width, height and seats. The rows with two and three seats must yield as many spots
    /// as the others, since the tables of empty seats are walked too.
    /// </summary>
    public static TheoryData<int, int, int> Windows => new()
    {
        { 1280, 720, 4 },   // 16:9
        { 1024, 768, 4 },   // 4:3
        { 1280, 800, 4 },   // 16:10
        { 2520, 1080, 4 },  // 21:9
        { 1000, 560, 4 },   // the smallest window we test
        { 1280, 720, 2 },
        { 1024, 768, 3 },
    };

    /// <summary>
    /// Waits until play has begun, so that the view is not measured during the intro, then runs two
    /// more frames. The seed is the same for each row.
    /// </summary>
    private static (GameEngine engine, HeadlessHost host, GameManager gm) Match(int width, int height, int seats)
    {
        var (engine, host, gm) = OfflineMatchScene.Load(seats, mode: 0, seed: 4, width: width, height: height);
        Assert.True(host.RunUntil(() => gm.statusGame == StatusGame.Playing, 60 * 10));
        host.RunFrames(2);
        return (engine, host, gm!);
    }

    /// <summary>Every spot a pawn can stand on: the ring, each seat's goal lane, each base's four places.</summary>
    private static IEnumerable<(string name, Vector3 position)> PawnSpots(GameManager gm)
    {
        for (int i = 0; i < gm.RingTiles!.childCount; i++) yield return ($"ring {i}", gm.RingTiles.GetChild(i).position);
        foreach (var table in gm.Seats.Tables)
        {
            // A table without a goal lane is skipped here without an error; the count of spots at
            // the end of the test is what catches it.
            if (table.listTilesGoal != null)
                for (int i = 0; i < table.listTilesGoal.childCount; i++)
                    yield return ($"lane {table.idTable}.{i}", table.listTilesGoal.GetChild(i).position);
            for (int i = 0; i < table.homeSpots.Count; i++)
                yield return ($"base {table.idTable}.{i}", table.homeSpots[i].position);
        }
    }

    /// <summary>The window rectangle of a pawn standing on the spot: the tile's footprint up to a pawn's hat.</summary>
    private static RectF PawnRect(Camera camera, int width, int height, Vector3 spot)
    {
        // The eight corners of a box 1.8 wide and deep and one pawn high are projected. For a box
        // in front of the camera, the bounds of its projected corners enclose the whole box.
        const float half = 0.9f;
        var points = new List<Vector3>();
        foreach (float y in new[] { 0f, MatchCamera.PawnHeight })
            foreach (float x in new[] { -half, half })
                foreach (float z in new[] { -half, half })
                    points.Add(spot + new Vector3(x, y, z));
        var rect = ViewProjection.Bounds(camera, width, height, points);
        Assert.NotNull(rect);
        return rect!.Value;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x 10 and one starting at x 10 are clear of each other.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Theory, MemberData(nameof(Windows))]
    public void NoPanelCoversAPawnOnAnyTileAndEveryTileIsInTheWindow(int width, int height, int seats)
    {
        var (engine, host, gm) = Match(width, height, seats);
        var camera = engine.FindObjectOfType<Camera>()!;
        var panels = new Dictionary<string, GameObject>
        {
            ["roll panel"] = gm.Hud.RollPanel!, ["status panel"] = gm.Hud.StatusPanel!, ["choice panel"] = gm.Hud.ChoicePanel!,
            ["seat rows"] = gm.Hud.SeatRows!, ["turn and clock"] = gm.Hud.TurnAndClock!, ["speed"] = gm.Hud.SpeedButton!,
        };
        // The panels are all switched on, whatever the state of the match, so the check covers the
        // worst case of them showing together. The frame after it lets the layout take them in.
        foreach (var p in panels.Values) p.SetActive(true);
        host.RunFrames(1);
        var panelRects = panels.ToDictionary(p => p.Key, p => p.Value.GetComponent<UiRect>()!.GetScreenRect());

        int spots = 0;
        foreach (var (name, spot) in PawnSpots(gm))
        {
            spots++;
            var pawn = PawnRect(camera, width, height, spot);
            Assert.True(pawn.x >= 0 && pawn.y >= 0 && pawn.xMax <= width && pawn.yMax <= height,
                $"{width}x{height}: a pawn on {name} is out of the window ({pawn.x:0},{pawn.y:0})-({pawn.xMax:0},{pawn.yMax:0})");
            foreach (var (panel, rect) in panelRects)
                Assert.False(Overlap(pawn, rect), $"{width}x{height}: the {panel} covers a pawn on {name}");
        }
        // 56 ring tiles plus, for each of 4 tables, 6 lane tiles and 4 base places make 96.
        // Without this count an empty list of spots would pass.
        Assert.Equal(56 + 4 * (6 + 4), spots);

        // Every panel, and each seat's row wherever it slides, stays whole inside the window.
        host.RunSeconds(1.2f);
        // The query is lazy, so the rows' rectangles are read in the loop below, after the wait,
        // while panelRects keeps those read before it.
        var rows = gm.Hud.SeatRows!.transform.Children.Where(r => r.gameObject.activeSelf).Select(r => r.GetChild(1).GetComponent<UiRect>());
        foreach (var rect in panelRects.Values.Concat(rows.Select(r => r!.GetScreenRect())))
            Assert.True(rect.x >= 0 && rect.y >= 0 && rect.xMax <= width - 4 && rect.yMax <= height, $"{width}x{height}: a panel is cut by the window's edge");
    }

    [Fact]
    public void TheFramingFollowsAResizedWindowAndUsesMostOfTheFreeArea()
    {
        var (engine, host, gm) = Match(1280, 720, 4);
        var camera = engine.FindObjectOfType<Camera>()!;
        var framer = camera.GetComponent<BoardFramer>()!;
        // A local function, so each call projects with the camera and window size of that moment.
        RectF Board() => ViewProjection.Bounds(camera, engine.Screen.width, engine.Screen.height, framer.points)!.Value;

        var area = framer!.area!.GetScreenRect();
        var board = Board();
        // The fit keeps the board's proportions, so only the tighter direction can fill its area;
        // either one will do.
        Assert.True(board.width >= area.width * 0.97f || board.height >= area.height * 0.97f, "the board does not fill its area");

        // Going from 16:9 to 4:3 takes away width only, which makes width the tight direction and
        // the one checked below.
        engine.Screen.width = 960;
        engine.Screen.height = 720;
        host.RunFrames(2);
        area = framer.area!.GetScreenRect();
        board = Board();
        Assert.InRange(board.x, area.x - 0.5f, area.x + area.width);
        Assert.InRange(board.xMax, area.x, area.xMax + 0.5f);
        Assert.True(board.width >= area.width * 0.97f, "after the resize the board does not fill its area's width");
    }

    [Fact]
    public void TheFramingKeepsItsFitForAnyTurnOfTheView()
    {
        var rotation = BoardFraming.ViewRotation(1.1f, BoardFraming.DefaultPitch);
        var points = BoardFraming.BoardPoints(Vector3.Zero, 15f, MatchCamera.PawnHeight);
        var target = new RectF(0.2f, 0.1f, 0.5f, 0.8f);
        var position = BoardFraming.Solve(rotation, 45f, 16f / 9f, points, target);
        // Each minimum starts at the far end and each maximum at the near end, so the points pull
        // them apart to the board's extent.
        float x0 = 1, x1 = 0, y0 = 1, y1 = 0;
        foreach (var p in points)
        {
            // Normalised coordinates run from -1 to 1 with y upwards; the target runs from 0 to 1
            // with y downwards. So y is flipped: 1 becomes 0, the top edge, and -1 becomes 1.
            var n = ViewProjection.ToNdc(position, rotation, 45f, 16f / 9f, p)!.Value.ndc;
            x0 = Math.Min(x0, (n.X + 1) / 2); x1 = Math.Max(x1, (n.X + 1) / 2);
            y0 = Math.Min(y0, (1 - n.Y) / 2); y1 = Math.Max(y1, (1 - n.Y) / 2);
        }
        Assert.InRange(x0, target.x - 1e-3f, target.xMax);
        Assert.InRange(x1, target.x, target.xMax + 1e-3f);
        Assert.InRange(y0, target.y - 1e-3f, target.yMax);
        Assert.InRange(y1, target.y, target.yMax + 1e-3f);
        Assert.True(x1 - x0 >= target.width * 0.99f || y1 - y0 >= target.height * 0.99f);
        // Centred in the target along the axis it does not fill.
        Assert.Equal((target.x + target.xMax) / 2, (x0 + x1) / 2, 2);
        Assert.Equal((target.y + target.yMax) / 2, (y0 + y1) / 2, 2);
    }
}
