/*
 * Checks choosing and playing a pawn with the pointer, from the screen position down to the move.
 * Choosing comes first: it places the pawns, fixes the die and opens seat 0's choice. Click then
 * projects a world point to the screen and presses and releases there over two frames, so the
 * picker meets real input. The tests read the result from the controller's choiceIndex, the pawns'
 * highlights and rings, and isMoving. One test needs no match: it holds the two camera conversions
 * against each other, because Click relies on the first.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game;
using FourCorners.Game.Core;
using FourCorners.Game.Tests.Board;

namespace FourCorners.Game.Tests.Newcomer;

public class PawnClickTests
{
    /// <summary>Seat 0 has thrown and chooses among pawns out on the ring; a camera looks down on the board and the picker listens.</summary>
    private static (MatchFixture f, PawnPicker picker) Choosing(int die, params (int pawn, int tile, int cs)[] out_)
    {
        // The caller gets no open choice unless both checks at the end pass, so a broken set-up
        // fails here and not as a missed click later.
        var f = new MatchFixture(rule: "International");
        foreach (var (pawn, tile, cs) in out_) f.Place(0, pawn, tile, cs);
        // Another seat's pawn on the board, which this seat cannot move.
        f.Place(1, 0, 30, 17);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 34f, -26f);
        // The negated position points from the camera to the origin, so the middle of the board is
        // drawn at the middle of the screen.
        camera.transform.rotation = EulerAngles.LookRotation(Vector3.Normalize(-camera.transform.position), Vector3.UnitY);
        var picker = new GameObject("Picker").AddComponent<PawnPicker>();
        picker.gm = f.gm;
        var c = f.Controller(0);
        // The turn, the playing status and the die value are set by hand in place of a real throw,
        // and all of them stand before the options are worked out.
        f.gm.Turns.SeatInTurn = 0;
        f.gm.statusGame = StatusGame.Playing;
        c.turnState = TurnState.InTurn;
        f.dice.value = die;
        c.WorkOutOptions(RuleSet.International);
        f.host.RunFrames(2);
        Assert.True(f.gm.Hud.ChoicePanel!.activeSelf);
        Assert.Same(c, picker.Chooser());
        return (f, picker);
    }

    /// <summary>A press and release of the engine's pointer where the point shows on screen.</summary>
    private static void Click(MatchFixture f, Vector3 world)
    {
        var camera = f.engine.FindObjectOfType<Camera>()!;
        var at = CameraRay.ToScreen(camera, f.engine.Screen, world);
        // A point behind the camera has no screen position, and one outside the screen could not
        // be clicked by a person.
        Assert.NotNull(at);
        Assert.InRange(at!.Value.X, 0f, f.engine.Screen.width);
        Assert.InRange(at.Value.Y, 0f, f.engine.Screen.height);
        // The point must be free of UI, or the press would test a button or panel instead of the
        // board.
        Assert.Null(f.engine.Ui.HitTest(at.Value));
        f.engine.Input.PointerDown(at.Value);
        // Press and release each get a frame of their own, so that the game sees the pointer go
        // down before it comes up.
        f.host.RunFrames(1);
        f.engine.Input.PointerUp(at.Value);
        f.host.RunFrames(1);
    }

    /// <summary>
    /// Aims one unit above the pawn's origin, at its body and not at the ground it stands on.
    /// </summary>
    private static Vector3 Body(Pawn p) => p.transform.position + new Vector3(0f, 1f, 0f);

    /// <summary>
    /// Gives one word per movable pawn in list order: "on off off" means that the first of three is
    /// highlighted.
    /// </summary>
    private static string Highlights(MatchFixture f) =>
        string.Join(" ", f.Controller(0).movablePawns.Select(p => p.animatorYourTurn!.IsInState("StartTurn") ? "on" : "off"));

    [Fact]
    public void TheRayThroughAPixelPassesThroughThePointDrawnThere()
    {
        var camera = new GameObject(new GameEngine(), "Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(3f, 20f, -15f);
        camera.transform.rotation = EulerAngles.LookRotation(Vector3.Normalize(new Vector3(-3f, -20f, 15f)), Vector3.UnitY);
        var screen = new ScreenInfo { width = 1280, height = 720 };
        foreach (var point in new[] { Vector3.Zero, new Vector3(-12f, 0.4f, 9f), new Vector3(10f, 2f, -8f) })
        {
            var pixel = CameraRay.ToScreen(camera, screen, point)!.Value;
            var (origin, direction) = CameraRay.FromScreen(camera, screen, pixel);
            // A dot product above 0.99999 of two unit vectors allows an angle of about a quarter
            // of a degree.
            var toPoint = Vector3.Normalize(point - origin);
            Assert.True(Vector3.Dot(toPoint, direction) > 0.99999f, $"{point}: ray {direction} misses {toPoint}");
        }
        // The point one unit behind the camera must give null, not a mirrored pixel in front.
        Assert.Null(CameraRay.ToScreen(camera, screen, camera.transform.position - camera.transform.forward));
    }

    [Fact]
    public void ClickingAMovablePawnSelectsItAndASecondClickPlaysIt()
    {
        var (f, _) = Choosing(2, (0, 5, 6), (1, 9, 10), (2, 20, 21));
        var c = f.Controller(0);
        Assert.Equal("on off off", Highlights(f));
        // Every pawn that can move wears the white ring but the highlighted one (its own yellow ring); the other seat's pawn none.
        Assert.Equal(new[] { false, true, true }, c.movablePawns.Select(p => p.transform.Find("Movable")?.gameObject.activeSelf ?? false));
        Assert.Null(f.Pawn(1, 0).transform.Find("Movable"));

        Click(f, Body(f.Pawn(0, 2)));
        // The first click only moves the choice, from index 0 to 2; the pawn stays still until the
        // second.
        Assert.Equal(2, c.choiceIndex);
        Assert.Equal("off off on", Highlights(f));
        Assert.Equal(new[] { true, true, false }, c.movablePawns.Select(p => p.transform.Find("Movable")?.gameObject.activeSelf ?? false));
        Assert.Equal("RED PAWN 3", f.gm.Hud.ChoicePawnName!.text);
        // The marker shows where the chosen pawn would land: tile 20 and a die of 2 give 22.
        Assert.Equal(f.RingSpot(22).X, f.gm.DestinationMarkers[0].transform.position.X, 3);
        Assert.True(f.gm.Hud.ChoicePanel!.activeSelf);
        Assert.False(f.Pawn(0, 2).isMoving);

        Click(f, Body(f.Pawn(0, 2)));
        Assert.True(f.Pawn(0, 2).isMoving);
        Assert.False(f.gm.Hud.ChoicePanel.activeSelf);
        Assert.False(c.isChoiceOpen);
        f.gm.statusGame = StatusGame.Start;
        f.RunUntilStill();
        Assert.Equal(22, f.Pawn(0, 2).tileId);
        Assert.Equal(5, f.Pawn(0, 0).tileId);
        // A pawn without a "Movable" child counts as showing no ring.
        Assert.All(c.movablePawns, p => Assert.False(p.transform.Find("Movable")?.gameObject.activeSelf ?? false));
    }

    [Fact]
    public void AClickOnTheTargetMarkerPlaysTheHighlightedPawn()
    {
        var (f, _) = Choosing(2, (0, 5, 6), (1, 9, 10));
        Click(f, Body(f.Pawn(0, 1)));
        Assert.Equal(1, f.Controller(0).choiceIndex);
        // The marker belongs to the pawn just chosen, so this plays pawn 1 without a second click
        // on its body.
        Click(f, f.gm.DestinationMarkers[0].transform.position);
        Assert.True(f.Pawn(0, 1).isMoving);
        Assert.False(f.Pawn(0, 0).isMoving);
    }

    [Fact]
    public void AClickOnAPawnThatCannotMoveOrOnTheEmptyBoardDoesNothing()
    {
        var (f, _) = Choosing(2, (0, 5, 6), (1, 9, 10));
        var c = f.Controller(0);
        Click(f, Body(f.Pawn(1, 0)));
        // Clicked twice, because it is the second click that plays a movable pawn; one alone would
        // prove too little.
        Click(f, Body(f.Pawn(1, 0)));
        Click(f, new Vector3(8f, 0.3f, 8f));
        Assert.Equal(0, c.choiceIndex);
        Assert.Equal("on off", Highlights(f));
        Assert.True(f.gm.Hud.ChoicePanel!.activeSelf);
        Assert.True(c.isChoiceOpen);
        Assert.DoesNotContain(f.engine.FindObjectsOfType<Pawn>(), p => p.isMoving);
        // A pawn of the seat still at home cannot move with a 2 either.
        Click(f, Body(f.Pawn(0, 3)));
        Assert.Equal(0, c.choiceIndex);
        Assert.DoesNotContain(f.engine.FindObjectsOfType<Pawn>(), p => p.isMoving);
    }

    [Fact]
    public void ThePanelStillStepsAndConfirmsAfterAClick()
    {
        var (f, _) = Choosing(2, (0, 5, 6), (1, 9, 10), (2, 20, 21));
        Click(f, Body(f.Pawn(0, 1)));
        // The click chose index 1 and the panel's button steps on from there to 2, so both ways of
        // choosing share one state.
        Assert.True(f.engine.Ui.Press(f.next));
        Assert.Equal("off off on", Highlights(f));
        // A click on the pawn highlighted by the panel selects it first; only the next click plays it.
        Click(f, Body(f.Pawn(0, 2)));
        Assert.False(f.Pawn(0, 2).isMoving);
        Assert.True(f.engine.Ui.Press(f.confirm));
        Assert.True(f.Pawn(0, 2).isMoving);
    }
}
