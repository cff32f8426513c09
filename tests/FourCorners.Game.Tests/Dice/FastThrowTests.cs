using System.Numerics;
using FourCorners.Commands;
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Die;

/// <summary>With FAST MOVES the die's throw plays out faster: the same physical throw, not a weaker one.</summary>
public class FastThrowTests
{
    private const float Dt = GameTime.DefaultFixedDeltaTime;

    [Fact]
    public void AFastThrowFollowsTheNormalThrowsPathInAThirdOfTheTime()
    {
        var normal = new DiceThrowBench(7);
        var fast = new DiceThrowBench(7, fastMoves: true);
        float thrownAt = fast.engine.Time.time;
        normal.dice.RotateDice();
        fast.dice.RotateDice();
        Assert.Equal(DieTempo.FastSteps, fast.dice.tempo.StepsPerFixedStep);
        Assert.True(normal.dice.tempo.IsNormal);

        // Each frame here is one fixed step. Up to the second push (which comes on the first fixed step
        // after its time, so it may land a physics step or two later) the fast die flies, bounces and
        // turns exactly as the normal one did in three times the time.
        int steps = DieTempo.FastSteps;
        int framesBeforeSecondPush = (int)(Dice.PushInterval / Dt / steps);
        for (int frame = 1; frame <= framesBeforeSecondPush; frame++)
        {
            for (int i = 0; i < steps; i++) normal.engine.Frame(Dt);
            fast.engine.Frame(Dt);
            float gap = Vector3.Distance(normal.dice.transform.position, fast.dice.transform.position);
            float turn = MathF.Abs(Quaternion.Dot(normal.dice.transform.rotation, fast.dice.transform.rotation));
            Assert.True(gap < 1e-3f && turn > 0.99999f, $"frame {frame}: the fast die is {gap:0.0000} off the normal one's path");
        }
        while (fast.dice.statusDice == StatusDice.Start) fast.engine.Frame(Dt);
        Assert.InRange(fast.engine.Time.time - thrownAt, Dice.PushInterval / steps, Dice.PushInterval / steps + Dt + 1e-4f);

        int frames = 0;
        while (fast.dice.statusDice != StatusDice.End && frames < 1000) { fast.engine.Frame(Dt); frames++; }
        Assert.Equal(StatusDice.End, fast.dice.statusDice);
        Assert.InRange(fast.dice.value, 1, 6);
    }

    [Fact]
    public void FastThrowsStayFairInATenthLessThanHalfTheTimeForTheSameSolverWork()
    {
        var normal = new DiceThrowBench(11);
        double normalSeconds = 0;
        for (int i = 0; i < 150; i++) normalSeconds += normal.Throw(20f).seconds;
        long normalSteps = Steps(normal);

        var fast = new DiceThrowBench(11, fastMoves: true);
        var counts = new long[6];
        var pairs = new long[6, 6];
        double fastSeconds = 0;
        int previous = -1;
        const int throws = 600;
        for (int i = 0; i < throws; i++)
        {
            var (value, seconds, read) = fast.Throw(20f);
            Assert.True(read, $"fast throw {i} was never read");
            counts[value - 1]++;
            if (previous > 0) pairs[previous - 1, value - 1]++;
            previous = value;
            fastSeconds += seconds;
        }
        Assert.Equal(0, fast.framesOutside);
        var (chi, _) = Statistics.ChiSquareUniform(counts);
        Assert.True(chi <= DiceFairnessCommand.Critical001, $"faces {string.Join(",", counts)}: chi-square {chi:0.0}");
        var (_, pPairs) = Statistics.ChiSquareIndependence(pairs);
        Assert.True(pPairs >= 0.001, $"a throw follows from the one before: p = {pPairs:0.0000}");

        double normalMean = normalSeconds / 150, fastMean = fastSeconds / throws;
        Assert.True(fastMean < 0.4 * normalMean, $"{fastMean:0.00} s a fast throw, {normalMean:0.00} s a normal one");
        // The same physics steps a throw, so the headless simulator pays no more for fast matches.
        double ratio = Steps(fast) / (double)throws / (normalSteps / 150.0);
        Assert.InRange(ratio, 0.8, 1.25);
    }

    private static long Steps(DiceThrowBench bench) => ((PhysicsWorld)bench.engine.Physics!).StepsSimulated;

    [Fact]
    public void EachThrowTakesTheTempoOfTheSettingWhenItBeginsAndOnlineTheDieKeepsItsNormalTempo()
    {
        var bench = new DiceThrowBench(5);
        Assert.True(bench.Throw(20f).read);
        Assert.True(bench.dice.tempo.IsNormal);

        bench.engine.Profile.FastMoves = true;
        var (_, seconds, read) = bench.Throw(20f);
        Assert.True(read);
        Assert.False(bench.dice.tempo.IsNormal);
        Assert.True(seconds < 2f, $"{seconds:0.00} s");

        // Online both clients watch the one die, whatever either player's setting.
        using (EngineContext.Enter(bench.engine))
        {
            bench.gameManager.statusNetwork = StatusNetwork.Online;
            Assert.True(DieTempo.Of(bench.engine).IsNormal);
            bench.gameManager.statusNetwork = StatusNetwork.Offline;
            Assert.False(DieTempo.Of(bench.engine).IsNormal);
        }
    }
}
