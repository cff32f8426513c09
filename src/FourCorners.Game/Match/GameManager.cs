using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// The match controller: the match's status and network mode, the board's scene objects, and the match's
/// parts, each with one role: the seat table (<see cref="Seats"/>), whose turn it is (<see cref="Turns"/>),
/// the online hand-over and match flow (<see cref="HandOver"/>, <see cref="Online"/>), the HUD
/// (<see cref="Hud"/>), the choice's closing (<see cref="Choice"/>), the person's match controls
/// (<see cref="Controls"/>), the result and payout (<see cref="Result"/>) and the ads (<see cref="Ads"/>).
/// It runs them in a fixed order each frame.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public static GameManager? Instance
    {
        get => Singleton<GameManager>.Instance;
        set => Singleton<GameManager>.Instance = value;
    }

    public GameManager()
    {
        Seats = new MatchSeats(this);
        Turns = new TurnOrder(this);
        HandOver = new OnlineHandOver(this);
        Online = new OnlineMatchFlow(this);
        Hud = new MatchHud(this);
        Choice = new ChoiceControls(this);
        Controls = new MatchControls(this);
        Result = new ResultScreen(this);
    }

    public MatchSeats Seats { get; }
    public TurnOrder Turns { get; }
    public OnlineHandOver HandOver { get; }
    public OnlineMatchFlow Online { get; }
    public MatchHud Hud { get; }
    public ChoiceControls Choice { get; }
    public MatchControls Controls { get; }
    public ResultScreen Result { get; }
    public MatchAds Ads { get; } = new();

    public StatusGame statusGame = StatusGame.Start;
    public StatusNetwork statusNetwork = StatusNetwork.Offline;

    /// <summary>Seconds of play so far (game time), shown on the HUD's clock and written at the end of the record.</summary>
    public float PlaySeconds { get; private set; }

    // The board's scene objects, filled when the scene is built.
    public Dice dice = null!; // filled when the object is built, before any use
    public CameraFollow? cameraFollow;
    /// <summary>The ring's tiles, by tile id.</summary>
    public Transform? RingTiles { get; set; }
    /// <summary>The four destination markers of the choice.</summary>
    public List<GameObject> DestinationMarkers { get; set; } = new();
    /// <summary>The safe-tile markers (shown under the International rule only).</summary>
    public List<GameObject> SafeTileMarkers { get; set; } = new();
    /// <summary>How hard the die is thrown.</summary>
    public DieThrowStrength ThrowStrength { get; set; } = DieThrowStrength.Normal;

    /// <summary>The result has not been started yet.</summary>
    private bool onceTimeEndGame = true;
}
