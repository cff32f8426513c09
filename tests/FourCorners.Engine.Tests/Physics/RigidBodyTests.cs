/*
 * Rigid bodies are checked by building small scenes with PhysicsFixture, advancing them in fixed
 * steps of 0.02 s and reading transforms, velocities and sleep state. The fixture gives its boxes
 * zero drag, so expected velocities can be worked out by hand unless a test sets drag itself.
 * Resting heights follow from the floor's top at y = 0 and unit boxes, whose centres settle near
 * 0.5. Comparisons use tolerances, except where a sleeping pose or a repeated simulation must
 * match exactly.
 */
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Engine.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// Both orders of adding the components are run, since the collider has to find its body
    /// whether the body came before or after it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DroppedBoxLandsOnStaticFloorSyncsItsTransformAndFallsAsleep(bool colliderFirst)
    {
        var f = new PhysicsFixture();
        var floor = f.Floor();
        var box = f.Box(new Vector3(0.3f, 3f, -0.2f), mass: 5f, colliderFirst: colliderFirst);
        f.Seconds(4f);

        Assert.Null(floor.attachedRigidbody);
        Assert.Same(box, box.GetComponent<BoxCollider>()!.attachedRigidbody);
        var p = box.transform.position;
        // A unit box at rest has its centre at 0.5; the range allows slight sinking into the
        // floor.
        Assert.InRange(p.Y, 0.47f, 0.52f);
        Assert.InRange(p.X, 0.25f, 0.35f);
        Assert.True(box.IsSleeping());

        // A world where everything sleeps skips its steps and keeps the pose.
        long simulated = f.world.StepsSimulated;
        // One second is 50 steps, and none of them may count as simulated while the only body
        // sleeps.
        f.Seconds(1f);
        Assert.Equal(simulated, f.world.StepsSimulated);
        Assert.Equal(p, box.transform.position);
    }

    /// <summary>
    /// Force is scaled by step and mass: 10 * 0.02 / 2 = 0.1. Acceleration leaves out the mass (5 *
    /// 0.02 = 0.1), Impulse leaves out the step (4 / 2 = 2), and VelocityChange is used as it is.
    /// </summary>
    public static IEnumerable<object[]> Pushes() => new[]
    {
        // mode, push, expected velocity after the next step (mass 2, step 0.02 s)
        new object[] { ForceMode.Force, new Vector3(10, 0, -20), new Vector3(0.1f, 0, -0.2f) },
        new object[] { ForceMode.Acceleration, new Vector3(5, 0, 0), new Vector3(0.1f, 0, 0) },
        new object[] { ForceMode.Impulse, new Vector3(4, 2, 0), new Vector3(2, 1, 0) },
        new object[] { ForceMode.VelocityChange, new Vector3(0, 0, 3), new Vector3(0, 0, 3) },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void ForceActsOnceOverTheNextStep(ForceMode mode, Vector3 push, Vector3 expected)
    {
        var f = new PhysicsFixture();
        var box = f.Box(new Vector3(0, 5, 0), mass: 2f, gravity: false);
        f.Step();
        box.AddForce(push, mode);
        // AddForce only queues the push; velocity changes when the next step runs.
        Assert.Equal(Vector3.Zero, box.velocity);
        f.Step();
        AssertClose(expected, box.velocity, 1e-4f);
        // With no drag or gravity the velocity must stay put. A push that was not cleared after
        // its step would add to it again here.
        f.Step(3);
        AssertClose(expected, box.velocity, 1e-4f);
    }

    [Fact]
    public void DragSlowsAFreeBodyStepByStep()
    {
        var f = new PhysicsFixture();
        var box = f.Box(new Vector3(0, 5, 0), gravity: false);
        // Set after Box returns, because the fixture writes zero to both drags.
        box.drag = 2f;
        box.angularDrag = 1f;
        box.velocity = new Vector3(3, 0, 0);
        box.angularVelocity = new Vector3(0, 2, 0);
        f.Step(10);
        // Each step divides the velocity by 1 + drag * step. Ten steps at drag 2 give 3 / 1.04^10,
        // about 2.03, and the spin ends at 2 / 1.02^10, about 1.64.
        Assert.Equal(3f / MathF.Pow(1f + 2f * 0.02f, 10), box.velocity.X, 3);
        Assert.Equal(2f / MathF.Pow(1f + 1f * 0.02f, 10), box.angularVelocity.Y, 3);
    }

    [Fact]
    public void AngularImpulseTurnsTheBodyByItsInertiaUpToTheCap()
    {
        var f = new PhysicsFixture();
        // A unit cube of mass 6 has inertia 1 about every axis.
        var box = f.Box(new Vector3(0, 5, 0), mass: 6f, gravity: false);
        f.Step();
        var before = box.transform.rotation;
        // An angular impulse of 2 over an inertia of 1 gives 2 rad/s, which turns the body by
        // about 0.04 rad in one step. That moves the x axis to about -0.04 in Z, well past the
        // limit below.
        box.AddTorque(new Vector3(0, 2, 0), ForceMode.Impulse);
        f.Step();
        AssertClose(new Vector3(0, 2, 0), box.angularVelocity, 1e-3f);
        // Right-handed: a positive turn about +Y takes +X towards -Z.
        var x = Vector3.Transform(Vector3.UnitX, Quaternion.Inverse(before) * box.transform.rotation);
        Assert.True(x.Z < -0.01f, $"x axis went to {x}");

        box.maxAngularVelocity = 3f;
        // Uncapped, this would add 50 rad/s. The length must come down to 3 while the signs of X
        // and Z show that the direction was kept.
        box.AddTorque(new Vector3(-40, 0, 30), ForceMode.Impulse);
        f.Step();
        Assert.InRange(box.angularVelocity.Length(), 2.99f, 3.01f);
        Assert.True(box.angularVelocity.X < 0 && box.angularVelocity.Z > 0);
    }

    [Fact]
    public void WritingVelocityWakesASleepingBodyAndReadsBack()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var box = f.Box(new Vector3(0, 0.5f, 0));
        f.Seconds(2f);
        Assert.True(box.IsSleeping());

        box.velocity = new Vector3(0, 4, 0);
        box.angularVelocity = new Vector3(1, 0, 0);
        // Read before any step runs, so the written values must be visible at once, even on a body
        // that was asleep.
        AssertClose(new Vector3(0, 4, 0), box.velocity, 1e-5f);
        AssertClose(new Vector3(1, 0, 0), box.angularVelocity, 1e-5f);
        f.Seconds(0.2f);
        Assert.False(box.IsSleeping());
        // Ten steps at 4 units per second would lift the box from 0.5 to 1.3 without gravity, so a
        // limit of 1 leaves gravity some share. A body still asleep would stay at 0.5.
        Assert.True(box.transform.position.Y > 1f);
    }

    [Fact]
    public void APushOnTheVeryStepTheBodyFallsAsleepStillMovesIt()
    {
        // Find the step at which a resting box falls asleep, then push it on every step around that one.
        static (PhysicsFixture, RigidBody) Resting()
        {
            // The same scene is built anew for each try, so the box falls asleep at the same step
            // as in the probe run.
            var f = new PhysicsFixture();
            f.Floor();
            var box = f.Box(new Vector3(0, 0.5f, 0), mass: 50f);
            box.sleepTime = 0.3f;
            return (f, box);
        }
        var (probe, probeBox) = Resting();
        int sleepStep = 0;
        // The limit of 500 steps keeps a box that stays awake from hanging the test; the assertion
        // after the loop then reports it.
        while (!probeBox.IsSleeping() && sleepStep < 500) { probe.Step(); sleepStep++; }
        Assert.True(probeBox.IsSleeping());

        // The push takes effect in step at + 1, so at = sleepStep - 1 hits the very step of
        // falling asleep. The other values cover the steps just before it and those when the box
        // already sleeps.
        for (int at = sleepStep - 3; at <= sleepStep + 2; at++)
        {
            var (f, box) = Resting();
            f.Step(at);
            // On a mass of 50 this gives 20000 / 50 * 0.02 = 8 units per second, enough to pass y
            // = 1 within ten steps. A lost push leaves the box near 0.5.
            box.AddForce(new Vector3(0, 20000, 0), ForceMode.Force);
            f.Step(10);
            Assert.True(box.transform.position.Y > 1f, $"push before step {at + 1} (asleep after {sleepStep}) left the box at {box.transform.position}");
        }
    }

    [Fact]
    public void MovingTheTransformByCodeTeleportsTheBody()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var box = f.Box(new Vector3(0, 0.5f, 0));
        f.Seconds(2f);
        // The box is asleep by now, so the move must reach the physics body as well; otherwise the
        // body's old pose could pull the transform back to the origin.
        box.transform.position = new Vector3(4, 0.5f, 4);
        f.Seconds(0.5f);
        var p = box.transform.position;
        Assert.InRange(p.X, 3.95f, 4.05f);
        Assert.InRange(p.Z, 3.95f, 4.05f);
        Assert.InRange(p.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void ChildColliderMovesWithItsParentBody()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var root = new GameObject(f.engine, "Body");
        root.transform.position = new Vector3(0, 3, 0);
        var body = root.AddComponent<RigidBody>();
        // The root has no collider of its own, so only the foot can stop the fall. The foot is
        // added after the body and must still be attached to it through the parent.
        var foot = new GameObject(f.engine, "Foot", root.transform);
        foot.transform.localPosition = new Vector3(0, -1, 0);
        var footCollider = foot.AddComponent<BoxCollider>();
        f.Seconds(3f);
        Assert.Same(body, footCollider.attachedRigidbody);
        // The body rests on its foot: the foot's bottom on the floor, the body's origin one unit above the foot.
        Assert.InRange(root.transform.position.Y, 1.45f, 1.52f);
    }

    [Fact]
    public void AHeapOfBoxesRestsOnTheFloorAndOnEachOther()
    {
        // Far more touching pairs than a small world starts with room for.
        var f = new PhysicsFixture();
        f.Floor();
        var boxes = new List<RigidBody>();
        // Three layers of 25 boxes start with gaps of 0.05 sideways and 0.1 upwards, so none
        // overlap at first and contacts form as they settle.
        for (int layer = 0; layer < 3; layer++)
            for (int i = 0; i < 5; i++)
                for (int k = 0; k < 5; k++)
                    boxes.Add(f.Box(new Vector3(i * 1.05f - 2f, 0.6f + layer * 1.1f, k * 1.05f - 2f)));
        f.Seconds(3f);
        foreach (var b in boxes)
            Assert.InRange(b.transform.position.Y, 0.45f, 3.2f);
        // Settled layers lie near 0.5, 1.5 and 2.5, so exactly the 25 boxes of the top layer
        // should be above 2.2. A collapsed or sunken stack changes that count.
        Assert.Equal(25, boxes.Count(b => b.transform.position.Y > 2.2f));
    }

    [Fact]
    public void EnginesOnSeveralThreadsGiveTheSameMotionAsOneAlone()
    {
        static (Vector3, Quaternion) Tumble()
        {
            var f = new PhysicsFixture();
            f.Floor();
            var a = f.Box(new Vector3(0, 2, 0), mass: 3f);
            var b = f.Box(new Vector3(0.4f, 3.5f, 0.2f), mass: 1f);
            // Spin, sideways speed and an off-centre hit make the motion sensitive, so a small
            // difference between runs would grow into the final pose.
            a.angularVelocity = new Vector3(3, 7, -2);
            b.velocity = new Vector3(-1, 0, 2);
            f.Seconds(3f);
            // Weighting the second position by ten makes it unlikely that differences in the two
            // boxes cancel out in the sum.
            return (a.transform.position + b.transform.position * 10f, a.transform.rotation);
        }

        var alone = Tumble();
        var results = new (Vector3, Quaternion)[4];
        var threads = Enumerable.Range(0, 4).Select(i => new Thread(() => results[i] = Tumble())).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // Compared without tolerance: state shared between engines on different threads could show
        // up as a different result.
        Assert.All(results, r => Assert.Equal(alone, r));
    }

    [Fact]
    public void SceneChangeForgetsTheOldSceneAndSimulatesTheNewOne()
    {
        var f = new PhysicsFixture();
        // Filled by scene B's builder, so it stays null until that scene has loaded.
        RigidBody? second = null;
        f.engine.Scenes.Register("A", e => { f.Floor(); f.Box(new Vector3(0, 1, 0)); });
        f.engine.Scenes.Register("B", e => { f.Floor(); second = f.Box(new Vector3(2, 3, 0)); });
        f.engine.Scenes.LoadNow("A");
        f.Seconds(0.5f);
        // The floor has a collider but no rigid body, so it does not count as a body.
        Assert.Equal(1, f.world.BodyCount);
        f.engine.Scenes.LoadScene("B");
        // LoadScene takes effect at the end of a frame, so this step completes the change before
        // the new box is given time to fall.
        f.Step();
        f.Seconds(3f);
        Assert.Equal(1, f.world.BodyCount);
        // One floor and one box; colliders left over from scene A would raise the count.
        Assert.Equal(2, f.world.ColliderCount);
        Assert.InRange(second!.transform.position.Y, 0.47f, 0.52f);
    }

    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance)
    {
        // The tolerance bounds the distance between the two vectors, not the difference in each
        // component.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}

/// <summary>
/// Checks how the physics world ends together with its engine.
/// </summary>
public class PhysicsLifetimeTests
{
    [Fact]
    public void An_ended_engine_frees_its_physics_world_and_a_second_dispose_is_harmless()
    {
        var engine = new GameEngine();
        // Kept in a local because the engine drops its own reference on End, and the disposed flag
        // is read after that.
        var world = PhysicsWorld.Of(engine);
        var body = new GameObject(engine, "Box");
        body.AddComponent<BoxCollider>();
        body.AddComponent<RigidBody>();
        // A few frames let the world simulate a real body, so End has a world in use to release.
        new HeadlessHost(engine).RunFrames(3);
        engine.End();
        Assert.True(world.IsDisposed);
        Assert.Null(engine.Physics);
        // Passes by not throwing, although the physics world is already gone.
        engine.End();
    }
}
