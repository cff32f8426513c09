using FourCorners.Engine;
using FourCorners.Game.Core;

namespace FourCorners.Game;

/// <summary>
/// A board pawn, four per seat (pawnNumber 0-3): shows the moves the match core decided (rise, glide, land,
/// victims sinking, going home) and answers its remote calls. The seat's turn is its
/// <see cref="SeatController"/>'s.
/// </summary>
public sealed partial class Pawn : Behaviour
{
    public Table? table;
    public int pawnNumber;
    public int seatNumber;
    public int idSkin;
    public int stepsTaken;
    public bool isLaunched;
    public bool isInLane;
    /// <summary>Goal once the pawn has reached it; a pawn keeps no other turn state.</summary>
    public TurnState turnState = TurnState.Waiting;
    /// <summary>The pawn model's animation controller (on the first child).</summary>
    public Animator? animator;
    public int tileId = -1;
    /// <summary>The turn highlight's animation controller (on the parent of yourTurnGO).</summary>
    public Animator? animatorYourTurn;
    public GameObject? yourTurnGO;
    public GameObject? extraTurnGO;
    /// <summary>Set while this pawn's move sequence runs.</summary>
    public bool isMoving;

    /// <summary>This pawn's place as the match core sees it (stack level aside).</summary>
    public PawnPlace Place => new(tileId, stepsTaken, isLaunched, isInLane, turnState == TurnState.Goal);

    /// <summary>The match's rule set, from the stored choice.</summary>
    internal RuleSet Rules => RuleSet.For(engine.Profile.Rule);

    /// <summary>The seat this pawn belongs to.</summary>
    public SeatController? Seat => table?.seat;

    protected override void Start()
    {
        if (animator == null && transform.childCount > 0) animator = transform.GetChild(0).GetComponent<Animator>();
        if (animatorYourTurn == null && yourTurnGO != null) animatorYourTurn = yourTurnGO.transform.parent?.GetComponent<Animator>();
        animator?.SetInteger("animation", 0);
    }

    private readonly List<Pawn> scanScratch = new();

    /// <summary>Every pawn in the scene (scratch list, refilled on each call).</summary>
    internal List<Pawn> AllPawns()
    {
        engine.FindObjectsOfType(scanScratch);
        return scanScratch;
    }
}
