/*
 * Checks when a die counts as lost and that a lost one is brought back. The theory gives
 * Dice.IsLost positions measured from a spot at the origin; the fact drops a bench's die far below
 * its spot and lets two frames bring it home.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Die;

public class DieRecoveryTests
{
    [Theory]
    [InlineData(0f, -5f, 0f, false)]   // inside the tray, below its spot
    [InlineData(0f, -10.5f, 0f, true)] // fallen through the floor
    [InlineData(31f, 0f, 0f, true)]    // thrown far aside
    [InlineData(20f, 0f, 20f, false)]
    [InlineData(0f, float.NaN, 0f, true)]
    public void ADieCountsAsLostFarBelowOrAsideOfItsSpot(float x, float y, float z, bool lost) =>
        Assert.Equal(lost, Dice.IsLost(new Vector3(x, y, z), Vector3.Zero));

    [Fact]
    public void ALostDieIsSetBackAtItsStartingSpotAndStill()
    {
        var bench = new DiceThrowBench(7);
        Vector3 home;
        using (EngineContext.Enter(bench.engine))
        {
            // Home is read before the die is moved; the 40 units down are well past the 10.5 that
            // the theory already counts as lost.
            home = bench.dice.transform.position;
            bench.dice.transform.position = home + new Vector3(0f, -40f, 0f);
            bench.dice.rigidBody!.velocity = new Vector3(0f, -30f, 0f);
        }
        bench.host.RunFrames(2);
        using (EngineContext.Enter(bench.engine))
        {
            Assert.True(Vector3.Distance(home, bench.dice.transform.position) < 1f, bench.dice.transform.position.ToString());
            Assert.True(bench.dice.rigidBody.velocity.Length() < 1f);
        }
    }
}
