using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Engine.Tests.Physics;

public class SleepTests
{
    /// <summary>
    /// A body lying still falls asleep once it has been below its threshold for its sleep time, also with
    /// drag (a die's settings: drag is applied every step), so resting bodies stop costing solver steps
    /// long before the next throw.
    /// </summary>
    [Theory]
    [InlineData(0.08f, 0.3f, 50f, 0.3f, 4f)]
    [InlineData(0.08f, 0.3f, 50f, 0f, 0f)]
    [InlineData(0.1f, 0.5f, 1f, 0.3f, 0f)]
    [InlineData(0.3f, 0.2f, 5f, 0f, 1f)]
    public void ARestingBodyFallsAsleepAfterItsSleepTime(float threshold, float sleepTime, float mass, float drag, float angularDrag)
    {
        var f = new PhysicsFixture();
        f.Floor();
        var box = f.Box(new Vector3(0f, 0.8f, 0f), mass: mass);
        box.sleepThreshold = threshold;
        box.sleepTime = sleepTime;
        box.drag = drag;
        box.angularDrag = angularDrag;
        box.angularVelocity = new Vector3(0f, 2f, 1f);

        int lastMoving = 0, step = 0;
        for (; step < 500 && !box.IsSleeping(); step++)
        {
            f.Step();
            if (box.velocity.Length() >= threshold || box.angularVelocity.Length() >= threshold) lastMoving = step;
        }
        Assert.True(box.IsSleeping(), $"still awake after {step} steps");
        float restSeconds = (step - lastMoving) * f.engine.Time.fixedDeltaTime;
        Assert.InRange(restSeconds, sleepTime, sleepTime + 0.1f);

        // Asleep, the world skips its steps; a push wakes it again.
        long simulated = f.world.StepsSimulated;
        f.Seconds(1f);
        Assert.Equal(simulated, f.world.StepsSimulated);
        box.AddForce(new Vector3(0f, 0f, 500f * mass), ForceMode.Force);
        f.Step(2);
        Assert.False(box.IsSleeping());
        Assert.True(box.velocity.Z > 1f);
    }
}
