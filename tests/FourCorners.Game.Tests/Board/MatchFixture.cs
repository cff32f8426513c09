using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game;
using FourCorners.Game.Core;

namespace FourCorners.Game.Tests.Board;

/// <summary>
/// A small offline match without the scene builder: the real board and pawn templates, a match
/// controller and a die kept asleep (their own lifecycles do not run; the test sets their fields), the
/// choice panel's buttons on a canvas, and the seats spawned as the match would spawn them.
/// </summary>
internal sealed class MatchFixture
{
    public readonly GameEngine engine = null!; // filled when the object is built, before any use // filled when the object is built, before any use
    public readonly HeadlessHost host = null!; // filled when the object is built, before any use // filled when the object is built, before any use
    public readonly GameManager gm = null!; // filled when the object is built, before any use // filled when the object is built, before any use
    public readonly BoardLayout board;
    public readonly Dice dice;
    public readonly List<string> record = new();
    public readonly UiButton next, previous, confirm, launch;

    public MatchFixture(int seats = 4, string rule = "Vietnam", int modeGame = 1, int seed = 7, int skin = 0, bool spawn = true, bool recorder = false)
    {
        engine = new GameEngine(new EngineOptions { Seed = seed });
        host = new HeadlessHost(engine);
        engine.Store.SetInt("SizeRoom", seats);
        engine.Store.SetString("Rule", rule);
        engine.Store.SetInt("ModeGame", modeGame);
        engine.Store.SetInt("IDSkinBody", skin);
        if (recorder) MatchRecorder.Current = new MatchRecorder(record.Add, 1);

        var asleep = new GameObject("Asleep");
        asleep.SetActive(false);
        gm = new GameObject("GameManager", asleep.transform).AddComponent<GameManager>();
        GameManager.Instance = gm;
        dice = new GameObject("Dice", asleep.transform).AddComponent<Dice>();
        gm.dice = dice;
        gm.Seats.Count = seats;
        // The turn machine stays idle until a test lets the match play.
        gm.statusGame = StatusGame.Start;

        board = BoardBuilder.Build();
        board.AssignTo(gm);
        gm.Seats.PawnTemplates = PawnTemplates.CreateAll();

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent<UiRect>().Stretch();
        gm.Hud.StatusPanel = Panel(canvas.transform, "StatusTurn", new Vector2(0, 300));
        gm.Hud.RollPanel = Panel(canvas.transform, "RollDice", new Vector2(0, -300));
        _ = new GameObject("Label", gm.Hud.RollPanel.transform);
        var sliderGo = new GameObject("Slider", gm.Hud.RollPanel.transform);
        sliderGo.AddComponent<UiRect>();
        gm.Hud.ThrowCountdown = sliderGo.AddComponent<UiSlider>();
        gm.Hud.ChoicePanel = Panel(canvas.transform, "ExtraTurn", new Vector2(0, 0), new Vector2(900, 200));
        next = Button(gm.Hud.ChoicePanel.transform, "Next", new Vector2(300, 0));
        previous = Button(gm.Hud.ChoicePanel.transform, "Previous", new Vector2(-300, 0));
        confirm = Button(gm.Hud.ChoicePanel.transform, "Confirm", new Vector2(0, 0));
        launch = Button(gm.Hud.ChoicePanel.transform, "Launch", new Vector2(150, 0));
        gm.Hud.NextPawnButton = next;
        gm.Hud.PreviousPawnButton = previous;
        gm.Hud.MoveButton = confirm;
        gm.Hud.LaunchButton = launch;
        var textGo = new GameObject("Countdown", gm.Hud.ChoicePanel.transform);
        textGo.AddComponent<UiRect>();
        gm.Hud.ChoiceCountdownText = textGo.AddComponent<UiText>();
        var nameGo = new GameObject("PawnName", gm.Hud.ChoicePanel.transform);
        nameGo.AddComponent<UiRect>();
        gm.Hud.ChoicePawnName = nameGo.AddComponent<UiText>();
        gm.Hud.ChoicePanel.SetActive(false);
        gm.Hud.RollPanel.SetActive(false);

        if (spawn)
        {
            gm.Seats.SpawnOffline();
            gm.Turns.CollectControllers();
        }
        host.RunFrames(1);   // second phase: pawns find their animators, tables disable bases not in play
    }

    private static GameObject Panel(Transform parent, string name, Vector2 pos, Vector2? size = null)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<UiRect>();
        r.anchoredPosition = pos;
        r.sizeDelta = size ?? new Vector2(200, 60);
        go.AddComponent<UiImage>().raycastTarget = false;
        return go;
    }

    private static UiButton Button(Transform parent, string name, Vector2 pos)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<UiRect>();
        r.anchoredPosition = pos;
        r.sizeDelta = new Vector2(100, 60);
        go.AddComponent<UiImage>();
        return go.AddComponent<UiButton>();
    }

    public List<SeatController> Controllers() => engine.FindObjectsOfType<SeatController>();

    public Table Table(int corner) => gm.Seats.Tables[corner];

    public Pawn Pawn(int corner, int i) => Table(corner).pawns[i];

    public SeatController Controller(int corner) => Table(corner).seat!;

    /// <summary>Puts a pawn on a tile (ring id, or goal-lane id with a step count of 57 or more), on top of any stack there.</summary>
    public Pawn Place(int corner, int i, int tile, int stepsTaken)
    {
        var p = Pawn(corner, i);
        p.isLaunched = true;
        p.stepsTaken = stepsTaken;
        p.isInLane = stepsTaken > 56;
        int below = engine.FindObjectsOfType<Pawn>().Count(q => q != p && q.tileId == tile && (q.stepsTaken > 56) == p.isInLane);
        p.tileId = tile;
        var info = p.isInLane
            ? Table(corner).listTilesGoal.GetChild(BoardGeometry.LaneChildIndex(corner, tile)).GetComponent<InfoTile>()
            : board.listTiles.GetChild(tile).GetComponent<InfoTile>();
        p.transform.position = PawnPlacement.StandingSpot(info!) + new Vector3(0, PawnPlacement.StackHeight(below), 0);
        return p;
    }

    public Vector3 RingSpot(int id) => PawnPlacement.StandingSpot(board.listTiles.GetChild(id).GetComponent<InfoTile>()!);

    public Vector3 LaneSpot(int corner, int child) => PawnPlacement.StandingSpot(Table(corner).listTilesGoal.GetChild(child).GetComponent<InfoTile>()!);

    public Vector3 HomeSpot(int corner, int i) => Table(corner).homeSpots[i].position;

    /// <summary>Starts a move as the rules do and runs the loop until it has landed.</summary>
    public void Move(Pawn p, int idTile, bool isLaunch = false, int dieValue = 3)
    {
        dice.value = dieValue;
        p.StartCoroutine(p.HandleMoveToTile2(idTile, isLaunch));
        RunUntilStill();
    }

    public void RunUntilStill(int maxFrames = 2000)
    {
        Assert.True(host.RunUntil(() => engine.FindObjectsOfType<Pawn>().All(q => !q.isMoving), maxFrames), "a move did not finish");
    }

    /// <summary>Lets the seat in turn take die value <paramref name="v"/> as the die would report it.</summary>
    public void Throw(int v)
    {
        dice.value = v;
        dice.statusDice = StatusDice.End;
    }
}
