using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Die;

public class DiceThrowTests
{
    private const float Dt = GameTime.DefaultFixedDeltaTime;

    /// <summary>A seed whose first draw of the throw is the wanted direction.</summary>
    private static int SeedForDirection(int dir)
    {
        for (int k = 1; ; k++)
            if (new GameRandom(k).Range(0, 2) == dir) return k;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ThrowPushesTwiceHalfASecondApartAndOnlyThenMayBeRead(int firstDir)
    {
        var bench = new DiceThrowBench(3, configure: gm =>
        {
            // Small, distinct strengths so each push can be measured on a die floating free of every contact.
            gm.ThrowStrength = new DieThrowStrength(100f, 50f, 400f, 10f);
            gm.Hud.RollPanel = new GameObject("RollPanel");
        });
        var body = DiceFixture.Float(bench, new Vector3(0, 1.2f, 0), Quaternion.Identity);
        int seed = SeedForDirection(firstDir);
        bench.engine.Random.Reseed(seed);
        var mirror = new GameRandom(seed);

        float thrownAt = bench.engine.Time.time;
        bench.dice.RotateDice();
        Assert.False(bench.gameManager.Hud.RollPanel!.activeSelf);
        var first = ExpectedPush(mirror, bench.gameManager);
        var before = body.velocity;
        bench.engine.Frame(Dt);
        AssertPush(first, body.velocity - before, body.angularVelocity);

        int frames = 0;
        while (bench.dice.statusDice == StatusDice.Start && frames < 100) { bench.engine.Frame(Dt); frames++; }
        Assert.Equal(StatusDice.Rolling, bench.dice.statusDice);
        Assert.InRange(bench.engine.Time.time - thrownAt, Dice.PushInterval, Dice.PushInterval + Dt + 1e-4f);
        // The second push, with fresh draws, acts over the step after the status change.
        before = body.velocity;
        var spinBefore = body.angularVelocity;
        var second = ExpectedPush(mirror, bench.gameManager);
        bench.engine.Frame(Dt);
        AssertPush(second, body.velocity - before, body.angularVelocity - spinBefore);
    }

    /// <summary>
    /// What one push should do: dir 0 draws (a, y, b), dir 1 (b, y, a). The sideways part keeps that
    /// strength but is aimed at a random spot of another quarter of the tray (three more draws), so throws
    /// do not all end in the same corner; the spin keeps the strength of (T, T, T) about a random axis.
    /// </summary>
    private static (float up, float sideways, float spin) ExpectedPush(GameRandom r, GameManager gm)
    {
        int dir = r.Range(0, 2);
        float a = r.Range(gm.ThrowStrength.X, 2f * gm.ThrowStrength.X);
        float b = r.Range(gm.ThrowStrength.Z, 2f * gm.ThrowStrength.Z);
        r.Range(0, 3);
        r.Range(0f, 1f);
        r.Range(0f, 1f);
        // The spin axis: drawn in the unit ball until a usable one comes.
        for (int i = 0; i < 16; i++)
        {
            float l = new Vector3(r.Range(-1f, 1f), r.Range(-1f, 1f), r.Range(-1f, 1f)).Length();
            if (l > 0.1f && l <= 1f) break;
        }
        float inertia = DiceTrayBuilder.DieMass * DiceTrayBuilder.DieSize * DiceTrayBuilder.DieSize / 6f;
        float spin = MathF.Sqrt(3f) * gm.ThrowStrength.Torque / inertia;
        float k = Dt / DiceTrayBuilder.DieMass;
        return (gm.ThrowStrength.Y * k, MathF.Sqrt(a * a + b * b) * k, spin);
    }

    private static void AssertPush((float up, float sideways, float spin) expected, Vector3 dv, Vector3 dw)
    {
        Assert.Equal(expected.up, dv.Y, 3);
        Assert.Equal(expected.sideways, new Vector2(dv.X, dv.Z).Length(), 3);
        Assert.Equal(expected.spin, dw.Length(), 2);
    }

    [Fact]
    public void RollButtonThrowsAfterItsRunTimeHandlersAreReplaced()
    {
        int stale = 0, scene = 0;
        var bench = new DiceThrowBench(4, configure: gm =>
        {
            gm.Hud.RollButton = new GameObject("Roll").AddComponent<UiButton>();
            gm.Hud.RollButton.onClick.AddListener(() => stale++);
            gm.Hud.RollButton.onClick.AddPersistentListener(() => scene++);
        });
        Assert.Same(bench.dice, bench.gameManager.dice);
        Assert.Equal(1, bench.gameManager.Hud.RollButton.onClick.RuntimeCount);

        bench.gameManager.Hud.RollButton.onClick.Invoke();
        Assert.Equal((0, 1), (stale, scene));
        bench.host.RunSeconds(0.6f);
        Assert.Equal(StatusDice.Rolling, bench.dice.statusDice);
    }

    [Theory]
    [InlineData(StatusDice.Rolling)]
    [InlineData(StatusDice.End)]
    public void ThrowRequestedWhileTheDieIsNotReadyDoesNothing(StatusDice status)
    {
        var bench = new DiceThrowBench(5, configure: gm => gm.Hud.RollPanel = new GameObject("RollPanel"));
        bench.host.RunSeconds(1f);
        var before = bench.dice.transform.position;
        bench.dice.statusDice = status;
        bench.dice.value = 2;
        bench.dice.RotateDice();
        bench.host.RunSeconds(0.7f);
        // No push, no panel change; a resting die in Rolling is simply read.
        Assert.True(bench.gameManager.Hud.RollPanel!.activeSelf);
        Assert.True(Vector3.Distance(before, bench.dice.transform.position) < 1e-3f);
        Assert.Equal(StatusDice.End, bench.dice.statusDice);
    }

    [Fact]
    public void RealThrowsReadAFaceWithinSecondsAndStayInTheTray()
    {
        var bench = new DiceThrowBench(21);
        var values = new List<int>();
        for (int i = 0; i < 30; i++)
        {
            var (value, seconds, read) = bench.Throw(maxSeconds: 20f);
            Assert.True(read, $"throw {i} was never read");
            Assert.InRange(value, 1, 6);
            Assert.InRange(seconds, Dice.PushInterval, 8f);
            values.Add(value);
        }
        Assert.Equal(0, bench.framesOutside);
        Assert.True(values.Distinct().Count() >= 5, string.Join(",", values));

        // The same seed throws the same values.
        var again = new DiceThrowBench(21);
        Assert.Equal(values.Take(8), Enumerable.Range(0, 8).Select(_ => again.Throw(20f).value));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        float tolerance = 1e-3f * Math.Max(1f, expected.Length());
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
