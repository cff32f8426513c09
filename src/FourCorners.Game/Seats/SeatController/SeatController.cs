using FourCorners.Engine;
using FourCorners.Game.Core;

namespace FourCorners.Game;

/// <summary>
/// One per seat: runs the seat's turn (the core's <see cref="SeatTurn"/>) while the seat is in turn. The
/// person's controls, the bot's choice and the moves heard from the seat's own client online reach the turn
/// as orders; the seat's pawns only show the moves.
/// </summary>
public sealed partial class SeatController : Behaviour
{
    /// <summary>The name of the online seat's network template.</summary>
    public const string TemplateName = "Seat";

    /// <summary>The seat is played on this device: seat 0 against bots, the seat this client owns online.</summary>
    public bool isLocalSeat;
    public bool isBot;
    public Table? table;
    public int seatNumber;
    /// <summary>The skin the seat's pawns wear (a bot is named after it).</summary>
    public int idSkin;

    /// <summary>The seat's turn.</summary>
    internal readonly SeatTurn turn = new();
    public TurnState turnState { get => turn.Status; set => turn.Status = value; }
    public bool isBonusTurn { get => turn.Bonus; set => turn.Bonus = value; }

    /// <summary>The pawns the current throw can move, and whether it can launch one (worked out once per throw).</summary>
    public List<Pawn> movablePawns = new();
    public bool canLaunch;
    /// <summary>The choice's highlighted entry of <see cref="movablePawns"/>, -1 before the first.</summary>
    public int choiceIndex = -1;
    /// <summary>The choice panel is open and the countdown may still play the highlighted pawn.</summary>
    public bool isChoiceOpen;

    /// <summary>Order: the seat's move has landed or was refused, or the seat gave its throw up.</summary>
    public void MoveOver() => turn.MoveOver();

    /// <summary>Order: a move of this turn captured or reached the goal; the seat throws again.</summary>
    public void EarnBonus() => turn.EarnBonus();

    /// <summary>The choice's next or previous pawn (its panel's arrows, a click on a pawn).</summary>
    public void StepChoice(bool isNext) => SeatChoice.Step(this, isNext);

    /// <summary>Plays the choice's highlighted pawn (the confirm button, a click, the countdown's expiry).</summary>
    public void ConfirmChoice() => SeatChoice.Confirm(this);

    private bool totemStartPending = true;
    private bool totemEndPending;

    /// <summary>The match's rule set, from the stored choice.</summary>
    internal RuleSet Rules => RuleSet.For(engine.Profile.Rule);

    /// <summary>The template of the online seat: a network object whose owner plays the seat.</summary>
    public static Template OnlineTemplate() => new(TemplateName, engine =>
    {
        var go = new GameObject(engine, TemplateName);
        go.AddComponent<SeatController>();
        return go;
    });

    /// <summary>Creates an offline seat's controller.</summary>
    public static SeatController Create(GameEngine engine, Table table, int seat, int skin)
    {
        var go = new GameObject(engine, $"Seat {seat}");
        go.transform.position = table.transform.position;
        var controller = go.AddComponent<SeatController>();
        controller.table = table;
        controller.seatNumber = seat;
        controller.idSkin = skin;
        return controller;
    }

    protected override void Start()
    {
        turn.KeepBaseLimits();
        if (OnlineMatch.IsOnline) StartOnline();
    }

    private readonly List<Pawn> scanScratch = new();

    /// <summary>Every pawn in the scene (scratch list, refilled on each call).</summary>
    private List<Pawn> AllPawns()
    {
        engine.FindObjectsOfType(scanScratch);
        return scanScratch;
    }

    /// <summary>One of the seat's pawns is in its move sequence.</summary>
    internal bool SeatHasMovingPawn()
    {
        if (table == null) return false;
        var list = table.pawns;
        for (int i = 0; i < list.Count && i < BoardGeometry.PawnsPerSeat; i++)
            if (list[i] != null && list[i].isMoving) return true;
        return false;
    }
}
