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
    public Table table;
    public int idPlayer;
    public int idTurnPlayer;
    public int idSkin;
    public int countStepGame;
    public bool isLaunched;
    public bool isInTileGoal;
    /// <summary>The pawn model's animation controller (on the first child).</summary>
    public Animator animator;
    public StatusPlayer statusPlayer = StatusPlayer.Waiting;
    public int currentIdTile = -1;
    /// <summary>The turn highlight's animation controller (on the parent of yourTurnGO).</summary>
    public Animator animatorYourTurn;
    public GameObject yourTurnGO;
    public GameObject extraTurnGO;
    public bool onceTime1 = true;
    public bool onceTime2 = true;
    public bool onceTime3 = true;
    public bool onceTimeBonusTurn = true;
    public float timeStatusStart;
    public float timeStatusInTurn;
    public float timeStatusEnd;
    public bool isBonusTurn;
    public float timeYourTurn;
    public float maxTimeYourTurn = 10f;
    public float tempMaxTimeYourTurn = -1f;
    public float timeExtraTurn;
    public float maxTimeExtraTurn = 15f;
    public float tempMaxTimeExtraTurn = -1f;
    public float timeNextPlayer;
    public bool onceTimeNextPlayer = true;
    public bool onceTimeAIRollDice = true;
    public List<Player> listPlayerCanMovement = new();
    public int tempSpeedTime = -1;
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
