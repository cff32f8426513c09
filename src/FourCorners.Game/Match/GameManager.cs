using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>The match controller: match status, seats, the seat in turn, the turn counter and the HUD references.</summary>
public sealed partial class GameManager : Behaviour
{
    public static GameManager? Instance
    {
        get => Singleton<GameManager>.Instance;
        set => Singleton<GameManager>.Instance = value;
    }

    /// <summary>Online: the seat this client plays.</summary>
    public SeatController? mainPlayer;
    public List<GameObject> listTileProtectPlayer = new();
    public List<Template> listPlayerSpawn = new();
    public List<Table> listTable = new();
    public StatusNetwork statusNetwork = StatusNetwork.Offline;
    public SeatPortraits? seatPortraits;
    public CameraFollow? cameraFollow;
    public GameObject? extraTurnUI;
    public UiButton? changePlayerButtonNext = null!, changePlayerButtonPrevious = null!, confirmButton = null!, cancelButton, launchButton = null!; // filled when the object is built, before any use
    public Transform? listTiles;
    public List<GameObject> listEffectPointMove = new();
    public StatusGame statusGame = StatusGame.Start;
    public int idTurnPlayer;
    public int maxPlayer;
    /// <summary>The seats' controllers, in seat order.</summary>
    public List<SeatController> listPlayer = new();
    public Dice dice = null!; // filled when the object is built, before any use
    public float forceX = 10000f, forceY = 10000f, forceZ = 10000f, forceTorque = 1000000f;
    public GameObject? rollDiceUI;
    public GameObject? listMainMessageUI;
    public GameObject? statusTurnUI;
    public UiSlider sliderRollDice = null!; // filled when the object is built, before any use
    public List<GameObject> listCurrentTurnPlayer = new();
    public UiText? countTurnText, timeGameText;
    public UiText? controlPlayerText;
    public UiImage choicePortrait = null!; // filled when the object is built, before any use
    public int countTurn;
    public int tempCountTurn;
    public float timeGame;
    public GameObject? turnAndTimeUI, listPlayerUI;
    public GameObject? speedTimeUI;
    /// <summary>The speed step 0..2 (x1..x3) of the engine's match clock, which owns the time scale.</summary>
    public int speedTime { get => Clock.SpeedStep; set => Clock.SpeedStep = value; }
    private MatchClock Clock => clock ??= engine.MatchClock;
    private MatchClock? clock;
    public UiText timeExtraTurnText = null!; // filled when the object is built, before any use
    public GameObject? resultUI;
    public List<GameObject> listPositionResult = new();
    public List<Texture> listBackgroundPlayerResult = new();
    public UiText? textCoinResult, textCoinBonusResult;
    public UiButton? buttonX2Coin;
    public GameObject? panelPauseAndSettingGame, buttonExitGame;
    public UiText? statusNetworkText, timeSearchingText;
    public UiImage? fadeOverlay;
    public UiButton buttonRoll = null!; // filled when the object is built, before any use
    public bool isCallBackPlayerForEndStatus1, isCallBackPlayerForEndStatus2;
    public bool isCallBackPlayerForDice1, isCallBackPlayerForDice2;
    public bool onceTimeEndGame = true;
    public float timeSearching;
    public float timePlayingOnline;
    public int yourPosition;
    public int coinReward;
    public bool onceTimeNextPlayer = true;
}
