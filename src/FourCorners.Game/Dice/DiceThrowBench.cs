using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// A die tray on its own engine with a match controller holding the throw strengths: throws the die
/// through its own throw code and waits for the reading volume's answer. Used by the fairness tool and tests.
/// </summary>
public sealed class DiceThrowBench
{
    public GameEngine engine { get; }
    public HeadlessHost host { get; }
    public GameManager gameManager { get; }
    public Dice dice { get; } = null!; // filled when the object is built, before any use
    public CheckDice checkDice { get; } = null!; // filled when the object is built, before any use

    /// <summary>Deepest the die's centre got into a wall, the floor or the lid during the throws (contact overlap).</summary>
    public float worstOverlap { get; private set; }

    /// <summary>Frames in which the die's centre was outside the tray altogether.</summary>
    public int framesOutside { get; private set; }

    /// <param name="configure">Adjusts the match controller (strengths, roll panel) before the die starts.</param>
    /// <param name="fastMoves">The profile's FAST MOVES setting, which sets the die's tempo.</param>
    public DiceThrowBench(int seed, float frameSeconds = 1f / 60f, Action<GameManager>? configure = null, bool fastMoves = false)
    {
        engine = new GameEngine(new EngineOptions { Seed = seed });
        using var _ = EngineContext.Enter(engine);
        engine.Profile.FastMoves = fastMoves;
        var gmObject = new GameObject(engine, "GameManager");
        // The controller only holds the strengths and the die reference here; its own turn logic stays off.
        gameManager = gmObject.AddComponent(new GameManager { enabled = false });
        GameManager.Instance = gameManager;
        configure?.Invoke(gameManager);
        dice = DiceTrayBuilder.Build(null, Vector3.Zero)!;
        checkDice = engine.FindObjectOfType<CheckDice>()!;
        host = new HeadlessHost(engine, frameSeconds);
        host.RunFrames(1);
    }

    /// <summary>One throw from wherever the die lies: the value read and the game seconds from the request to the read.</summary>
    public (int value, float seconds, bool read) Throw(float maxSeconds = 60f)
    {
        using var _ = EngineContext.Enter(engine);
        dice.statusDice = StatusDice.Start;
        float start = engine.Time.time;
        dice.RotateDice();
        int maxFrames = (int)MathF.Ceiling(maxSeconds / host.FrameSeconds);
        for (int i = 0; i < maxFrames && dice.statusDice != StatusDice.End; i++)
        {
            engine.Frame(host.FrameSeconds);
            TrackContainment();
        }
        return (dice.value, engine.Time.time - start, dice.statusDice == StatusDice.End);
    }

    private void TrackContainment()
    {
        var p = dice.transform.localPosition;
        float half = DiceTrayBuilder.DieSize / 2f;
        float dx = MathF.Abs(p.X) - (DiceTrayBuilder.InnerWidth / 2f - half);
        float dz = MathF.Abs(p.Z) - (DiceTrayBuilder.InnerDepth / 2f - half);
        float dy = Math.Max(half - p.Y, p.Y - (DiceTrayBuilder.LidHeight - half));
        worstOverlap = Math.Max(worstOverlap, Math.Max(dx, Math.Max(dz, dy)));
        bool outside = MathF.Abs(p.X) > DiceTrayBuilder.InnerWidth / 2f || MathF.Abs(p.Z) > DiceTrayBuilder.InnerDepth / 2f
                       || p.Y < 0f || p.Y > DiceTrayBuilder.LidHeight;
        if (outside) framesOutside++;
    }
}
