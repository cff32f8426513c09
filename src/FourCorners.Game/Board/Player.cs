using FourCorners.Engine;
using FourCorners.Game.Core;

namespace FourCorners.Game;

/// <summary>
/// Every pawn: four board pawns per seat (idPlayer 0-3) and one controller pawn (idPlayer 4) parked off the
/// board, which runs the seat's turn.
/// </summary>
public sealed partial class Player : Behaviour
{
    public bool isMainPlayer;
    public bool isAI;
    public Table? table;
    public int idPlayer;
    public int idTurnPlayer;
    public int idSkin;
    public int countStepGame;
    public bool isLaunched;
    public bool isInTileGoal;
    /// <summary>The pawn model's animation controller (on the first child).</summary>
    public Animator? animator;
    public int currentIdTile = -1;
    /// <summary>The turn highlight's animation controller (on the parent of yourTurnGO).</summary>
    public Animator? animatorYourTurn;
    public GameObject? yourTurnGO;
    public GameObject? extraTurnGO;
    /// <summary>Controller pawn: the seat's turn; a board pawn only keeps its Goal status in it.</summary>
    internal readonly SeatTurn turn = new();
    public StatusPlayer statusPlayer { get => turn.Status; set => turn.Status = value; }
    public bool onceTime1 { get => turn.IntroPending; set => turn.IntroPending = value; }
    public bool onceTime2 { get => turn.DecisionPending; set => turn.DecisionPending = value; }
    public bool onceTime3 { get => turn.ChoicePending; set => turn.ChoicePending = value; }
    public bool onceTimeBonusTurn { get => turn.FreshTurn; set => turn.FreshTurn = value; }
    public float timeStatusStart { get => turn.ReadTimer; set => turn.ReadTimer = value; }
    public float timeStatusInTurn { get => turn.InTurnTimer; set => turn.InTurnTimer = value; }
    public float timeStatusEnd { get => turn.EndTimer; set => turn.EndTimer = value; }
    public bool isBonusTurn { get => turn.Bonus; set => turn.Bonus = value; }
    public float timeYourTurn { get => turn.ThrowTimer; set => turn.ThrowTimer = value; }
    public float maxTimeYourTurn { get => turn.ThrowLimit; set => turn.ThrowLimit = value; }
    public float timeExtraTurn { get => turn.ChoiceTimer; set => turn.ChoiceTimer = value; }
    public float maxTimeExtraTurn { get => turn.ChoiceLimit; set => turn.ChoiceLimit = value; }
    public float timeNextPlayer { get => turn.HandOverTimer; set => turn.HandOverTimer = value; }
    public bool onceTimeNextPlayer { get => turn.TurnOverPending; set => turn.TurnOverPending = value; }
    public bool onceTimeAIRollDice { get => turn.BotThrowPending; set => turn.BotThrowPending = value; }
    public List<Player> listPlayerCanMovement = new();
    public int countPlayerCanLaunch;
    public bool onceTimeAnimationTotemStart = true;
    public bool onceTimeAnimationTotemEnd;
    public int idChangePlayer = -1;

    public bool IsController => idPlayer == 4;

    /// <summary>This pawn's place as the match core sees it (stack level aside).</summary>
    public PawnPlace Place => new(currentIdTile, countStepGame, isLaunched, isInTileGoal, statusPlayer == StatusPlayer.Goal);

    /// <summary>The match's rule set, from the stored choice.</summary>
    internal RuleSet Rules => RuleSet.For(engine.Profile.Rule);
}
