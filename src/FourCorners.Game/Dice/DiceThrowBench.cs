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
    public Dice dice { get; }
    public CheckDice checkDice { get; }

    /// <summary>Largest distance the die's centre got from the tray's inner box during the throws (0 = never left).</summary>
    public float worstEscape { get; private set; }

    public DiceThrowBench(int seed, float frameSeconds = 1f / 60f)
    {
        engine = new GameEngine(new EngineOptions { Seed = seed });
        using var _ = EngineContext.Enter(engine);
        var gmObject = new GameObject(engine, "GameManager");
        // The controller only holds the strengths and the die reference here; its own turn logic stays off.
        gameManager = gmObject.AddComponent(new GameManager { enabled = false });
        GameManager.Instance = gameManager;
        dice = DiceTrayBuilder.Build(null, Vector3.Zero);
        checkDice = engine.FindObjectOfType<CheckDice>();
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
            TrackEscape();
        }
        return (dice.value, engine.Time.time - start, dice.statusDice == StatusDice.End);
    }

    private void TrackEscape()
    {
        var p = dice.transform.localPosition;
        float half = DiceTrayBuilder.DieSize / 2f;
        float dx = MathF.Abs(p.X) - (DiceTrayBuilder.InnerWidth / 2f - half);
        float dz = MathF.Abs(p.Z) - (DiceTrayBuilder.InnerDepth / 2f - half);
        float dy = Math.Max(half - p.Y, p.Y - (DiceTrayBuilder.LidHeight - half));
        float worst = Math.Max(dx, Math.Max(dz, dy));
        // Small overshoots are contact slop; anything real is kept.
        if (worst > worstEscape) worstEscape = worst;
    }
}
