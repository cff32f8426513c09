using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Plays the people's seats of a match through the screen, as a person would: it presses the roll button
/// after a short pause, and in the choice panel steps through the pawns a few times before it confirms or
/// launches. Now and then it leaves a throw or a choice alone so that the timers run out. It never calls
/// the game's logic: every action is a press on a visible button. Its choices come from its own random
/// stream, seeded from the engine's seed, so a match replays exactly and the game's own draws are untouched.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    /// <summary>Chance of leaving a throw or a choice alone until its timer runs out.</summary>
    public float idleProbability = 0.05f;
    /// <summary>Real seconds before the roll button is pressed.</summary>
    public float minRollDelay = 0.25f, maxRollDelay = 1.2f;
    /// <summary>Real seconds between presses in the choice panel.</summary>
    public float minStepDelay = 0.15f, maxStepDelay = 0.6f;
    /// <summary>Most presses of next/previous before deciding.</summary>
    public int maxSteps = 3;
    /// <summary>Chance of launching a pawn when the choice panel offers it.</summary>
    public float launchProbability = 0.5f;
    /// <summary>Presses of the speed button when play begins (0: x1, 1: x2, 2: x3).</summary>
    public int speedPresses;
    /// <summary>Match speed (1: x1 .. 3: x3) to reach with the speed button once play begins; 0 leaves it. Unlike
    /// speedPresses it does not depend on the speed the match starts at (online matches start at x2).</summary>
    public int targetSpeed;
    /// <summary>Real seconds on the result screen before pressing its continue button; negative: stay.</summary>
    public float continueAfterResult = -1f;

    private Random random = null!; // filled when the object is built, before any use
    private bool rollOpen, choiceOpen, rollIdle, choiceIdle, speedDone;
    private int speedTries;
    private GameManager match = null!; // filled when the object is built, before any use
    private float wait;
    private readonly Queue<Func<GameManager, UiButton?>> plan = new();

    /// <summary>Buttons pressed so far, by name (tests and the simulator read it).</summary>
    public int presses { get; private set; }

    /// <summary>An automatic player kept across scene loads: it plays every match the game opens.</summary>
    public static AutoPlayer InstallPersistent(GameEngine engine, float idleProbability = 0.05f, int speedPresses = 0, float continueAfterResult = -1f)
    {
        using var _ = EngineContext.Enter(engine);
        var go = new GameObject(engine, "AutoPlayer");
        var player = go.AddComponent<AutoPlayer>();
        player.idleProbability = idleProbability;
        player.speedPresses = speedPresses;
        player.continueAfterResult = continueAfterResult;
        DontDestroyOnLoad(go);
        return player;
    }

    protected override void Awake() => random = new Random(unchecked(engine.Random.Seed * 31 + 0x5EED));

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        float dt = Time.unscaledDeltaTime;
        if (gm.statusGame == StatusGame.End) { LeaveResult(gm, dt); return; }
        if (gm.statusGame != StatusGame.Playing) return;
        if (gm != match)
        {
            // A new match: nothing of the last one carries over.
            match = gm;
            speedDone = rollOpen = choiceOpen = false;
            speedTries = 0;
            plan.Clear();
        }

        if (!speedDone)
        {
            speedDone = true;
            for (int i = 0; i < speedPresses; i++) Press(gm.Hud.SpeedButton?.GetComponent<UiButton>());
        }
        // One press a frame until the match runs at the speed asked for (a press can miss under a fade).
        if (targetSpeed is >= 1 and <= 3 && gm.engine.MatchClock.SpeedStep + 1 != targetSpeed && speedTries < 12)
        {
            speedTries++;
            Press(gm.Hud.SpeedButton?.GetComponent<UiButton>());
        }

        bool rollNow = IsOpen(gm.Hud.RollPanel!) && PersonInTurn(gm);
        bool choiceNow = IsOpen(gm.Hud.ChoicePanel!) && PersonInTurn(gm);

        if (rollNow && !rollOpen)
        {
            rollIdle = Chance(idleProbability);
            wait = Between(minRollDelay, maxRollDelay);
        }
        rollOpen = rollNow;

        if (choiceNow && !choiceOpen) PlanChoice(gm);
        if (!choiceNow) plan.Clear();
        choiceOpen = choiceNow;

        if (choiceOpen)
        {
            if (choiceIdle || plan.Count == 0) return;
            wait -= dt;
            if (wait > 0f) return;
            var button = plan.Peek()(gm);
            // A press that did not land (covered, hidden) is tried again on a later frame.
            if (Press(button)) plan.Dequeue();
            wait = Between(minStepDelay, maxStepDelay);
        }
        else if (rollOpen && !rollIdle)
        {
            wait -= dt;
            if (wait > 0f) return;
            Press(gm.Hud.RollButton);
            wait = Between(minRollDelay, maxRollDelay);
        }
    }

    private float resultSeconds;

    // On the result screen, after a while, the continue button leads back to the menu.
    private void LeaveResult(GameManager gm, float dt)
    {
        if (continueAfterResult < 0f || !gm.Result.IsShown) { resultSeconds = 0f; return; }
        resultSeconds += dt;
        if (resultSeconds < continueAfterResult) return;
        var go = gm.Result.Screen!.transform.Find("Continue");
        if (go != null && Press(go.GetComponent<UiButton>())) resultSeconds = float.NegativeInfinity;
    }

    private void PlanChoice(GameManager gm)
    {
        plan.Clear();
        choiceIdle = Chance(idleProbability);
        wait = Between(minStepDelay, maxStepDelay);
        if (choiceIdle) return;
        bool forward = Chance(0.5f);
        int steps = random.Next(0, maxSteps + 1);
        for (int i = 0; i < steps; i++)
            plan.Enqueue(forward ? g => g.Hud.NextPawnButton : g => g.Hud.PreviousPawnButton);
        bool canLaunch = gm.Hud.LaunchButton != null && gm.Hud.LaunchButton.gameObject.activeSelf;
        if (canLaunch && Chance(launchProbability)) plan.Enqueue(g => g.Hud.LaunchButton);
        else plan.Enqueue(g => g.Hud.MoveButton);
    }

    private static bool IsOpen(GameObject panel) => panel != null && panel.activeInHierarchy;

    // Only a seat played on this device by a person; a bot's seat never shows these panels anyway.
    private static bool PersonInTurn(GameManager gm)
    {
        foreach (var c in gm.Turns.Controllers)
            if (c.seatNumber == gm.Turns.SeatInTurn) return !c.isBot;
        return true;
    }

    private bool Press(UiButton? button)
    {
        if (button == null || !engine.Ui.Press(button)) return false;
        presses++;
        return true;
    }

    private bool Chance(float p) => p > 0f && random.NextDouble() < p;

    private float Between(float a, float b) => a + (float)random.NextDouble() * Math.Max(0f, b - a);
}
