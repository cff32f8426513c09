using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Die;

public class DiceReadingTests
{
    private const float Dt = GameTime.DefaultFixedDeltaTime;

    /// <summary>A die lying face 1 up, floating just off the floor so it slides without friction.</summary>
    private static (DiceThrowBench bench, RigidBody body) LyingDie(int value)
    {
        var bench = new DiceThrowBench(8);
        var body = DiceFixture.Float(bench, new Vector3(-1f, 0.52f, 0), Quaternion.Identity);
        bench.dice.value = value;
        bench.dice.statusDice = StatusDice.Rolling;
        bench.checkDice.timeCheck = 0f;
        return (bench, body);
    }

    private static void Steps(DiceThrowBench bench, int n)
    {
        for (int i = 0; i < n; i++) bench.engine.Frame(Dt);
    }

    [Fact]
    public void ReadsOnlyBelowATenthAndMovementKeepsTheRestTimer()
    {
        var (bench, body) = LyingDie(value: 3);
        body.velocity = new Vector3(0.15f, 0, 0);
        Steps(bench, 20);
        Assert.Equal(0f, bench.checkDice.timeCheck);
        Assert.Equal(StatusDice.Rolling, bench.dice.statusDice);

        body.velocity = new Vector3(0.05f, 0, 0);
        Steps(bench, 5);
        Assert.Equal(5 * Dt, bench.checkDice.timeCheck, 4);

        body.velocity = new Vector3(0.15f, 0, 0);
        Steps(bench, 10);
        Assert.Equal(5 * Dt, bench.checkDice.timeCheck, 4);
        Assert.Equal(StatusDice.Rolling, bench.dice.statusDice);

        // Slow again: the five steps already counted leave only about five more to wait, not eleven.
        body.velocity = new Vector3(0.05f, 0, 0);
        int slow = 0;
        while (bench.dice.statusDice == StatusDice.Rolling && slow < 20) { Steps(bench, 1); slow++; }
        Assert.Equal(StatusDice.End, bench.dice.statusDice);
        Assert.InRange(slow, 5, 6);
        Assert.Equal(1, bench.dice.value);
        Assert.Equal(0f, bench.checkDice.timeCheck);
    }

    [Fact]
    public void EveryColliderInsideAddsToTheOneTimerAndTheFirstFaceAfterTheMarkWins()
    {
        var bench = new DiceThrowBench(9);
        // Tilted 45 degrees about X: faces 1 (+Y) and 4 (-Z) point up alike, and the body's top edge is in the volume too.
        DiceFixture.Float(bench, new Vector3(0, 0.85f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f));
        bench.dice.value = 5;
        bench.dice.statusDice = StatusDice.Rolling;
        bench.checkDice.timeCheck = 0f;
        Steps(bench, 3);
        Assert.Equal(9 * Dt, bench.checkDice.timeCheck, 4);
        Assert.Equal(StatusDice.Rolling, bench.dice.statusDice);
        Steps(bench, 1);
        Assert.Equal(StatusDice.End, bench.dice.statusDice);
        Assert.Equal(1, bench.dice.value);
    }

    public enum Landing { BodyOnlyInVolume, NothingInVolume }

    [Theory]
    // Before the first read a non-face collider in the volume brings a re-throw after 0.2 s of rest.
    [InlineData(-1, Landing.BodyOnlyInVolume, 11, true)]
    // After a read the same landing waits; the die showing no face is thrown again after a second of rest.
    [InlineData(4, Landing.BodyOnlyInVolume, 51, false)]
    // Nothing at all in the volume: no collider to examine, so only the rest check can help.
    [InlineData(-1, Landing.NothingInVolume, 51, false)]
    [InlineData(6, Landing.NothingInVolume, 51, false)]
    public void DieRestingWithNoFaceUpIsThrownAgain(int valueBefore, Landing landing, int rethrowStep, bool byFirstThrowRule)
    {
        var bench = new DiceThrowBench(10);
        // A die on its corner (centre 1.2, top corner 2.07, face triggers below 1.87): a volume just below the
        // corner holds the body only; one above the corner holds nothing.
        var volume = bench.checkDice.GetComponent<BoxCollider>();
        float volumeHeight = landing == Landing.BodyOnlyInVolume ? 2.0f : 2.3f;
        volume!.center = new Vector3(0, volumeHeight - DiceTrayBuilder.ReadingHeight, 0);
        DiceFixture.Float(bench, new Vector3(0, 1.2f, 0), DiceFixture.CornerUp());
        bench.dice.value = valueBefore;
        bench.dice.statusDice = StatusDice.Rolling;
        bench.checkDice.timeCheck = 0f;
        bench.checkDice.timeStuck = 0f;

        Steps(bench, rethrowStep - 1);
        Assert.Equal(StatusDice.Rolling, bench.dice.statusDice);
        Steps(bench, 1);
        // The re-throw has begun: the status is back to Start and the first push is on its way.
        Assert.Equal(StatusDice.Start, bench.dice.statusDice);
        Assert.Equal(byFirstThrowRule ? 1 : 0, bench.checkDice.countNoFaceRethrow);
        Assert.Equal(byFirstThrowRule ? 0 : 1, bench.checkDice.countStuckRethrow);
        Assert.Equal(valueBefore, bench.dice.value);
        Steps(bench, 1);
        Assert.True(bench.dice.rigidBody!.velocity.Length() > 1f);
        Steps(bench, 25);
        Assert.Equal(StatusDice.Rolling, bench.dice.statusDice);
    }
}
