/*
 * Steps a small physics world through a fixture and compares how often a trigger volume reports a
 * collider with the number of fixed steps taken. A StayCounter on the trigger's own object
 * receives the reports and keeps a tally for each collider. The cases cover bodies inside, outside
 * and at the edge, a body that sleeps and then leaves, a trigger carried by a body, and disabled
 * components.
 */
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Engine.Tests.Physics;

public class TriggerTests
{
    private static (BoxCollider volume, StayCounter counter) Volume(PhysicsFixture f, Vector3 center, Vector3 size)
    {
        var obj = new GameObject(f.engine, "Volume");
        obj.transform.position = center;
        var col = obj.AddComponent<BoxCollider>();
        col.isTrigger = true;
        col.size = size;
        return (col, obj.AddComponent<StayCounter>());
    }

    [Fact]
    public void VolumeReportsEveryBodyColliderInsideOncePerFixedStep()
    {
        var f = new PhysicsFixture();
        var (_, counter) = Volume(f, new Vector3(0, 5, 0), new Vector3(4, 4, 4));
        var inside1 = f.Box(new Vector3(-1, 5, 0), gravity: false).GetComponent<BoxCollider>();
        var inside2 = f.Box(new Vector3(1.9f, 6.9f, 0), gravity: false).GetComponent<BoxCollider>(); // only a corner inside
        // The volume ends at x = 2 and the near side of this box lies at about 2.7, so it must
        // stay uncounted.
        var outside = f.Box(new Vector3(3.2f, 5, 0), gravity: false).GetComponent<BoxCollider>();
        var staticInside = new GameObject(f.engine, "Static").AddComponent<BoxCollider>();
        staticInside.transform.position = new Vector3(0, 5, 1);

        f.Step(10);
        Assert.Equal(10, counter.Of(inside1!));
        Assert.Equal(10, counter.Of(inside2!));
        Assert.Equal(0, counter.Of(outside!));
        Assert.Equal(0, counter.Of(staticInside));
        // Two reports per step, one per collider, in every step.
        Assert.Equal(Enumerable.Range(1, 10).SelectMany(s => new long[] { s, s }), counter.steps);
    }

    [Fact]
    public void ReportsGoOnWhileTheBodySleepsAndStopWhenItLeaves()
    {
        var f = new PhysicsFixture();
        f.Floor();
        // The slab spans y 0.9 to 1.1. The box comes to rest with its top near 1.2, so the two
        // still overlap while it sleeps.
        var (_, counter) = Volume(f, new Vector3(0, 1, 0), new Vector3(3, 0.2f, 3));
        var box = f.Box(new Vector3(0, 0.55f, 0), size: 1.2f);
        var col = box.GetComponent<BoxCollider>()!;
        f.Seconds(2f);
        Assert.True(box.IsSleeping());
        int before = counter.Of(col);
        f.Step(5);
        Assert.Equal(before + 5, counter.Of(col));

        box.transform.position = new Vector3(6, 0.6f, 0);
        // One step passes before the count is read again, so the test does not depend on whether
        // the step right after the move still reports.
        f.Step();
        int after = counter.Of(col);
        f.Step(5);
        Assert.Equal(after, counter.Of(col));
    }

    [Fact]
    public void TriggerOnABodyReportsOtherCollidersButNotItsOwnBody()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var die = f.Box(new Vector3(0, 0.5f, 0));
        var face = new GameObject(f.engine, "Face", die.transform);
        // With a size of 0.2 the trigger reaches from 0.45 to 0.65 below the box's centre, so it
        // overlaps both the floor and the box that carries it. Reports of its own box would raise
        // the total of 5 below to 10.
        face.transform.localPosition = new Vector3(0, -0.55f, 0);
        var faceTrigger = face.AddComponent<BoxCollider>();
        faceTrigger.isTrigger = true;
        faceTrigger.size = new Vector3(0.2f);
        var counter = face.AddComponent<StayCounter>();
        f.Step(5);
        Assert.Equal(5, counter.counts.Values.Sum());
        Assert.Equal("Floor", Assert.Single(counter.counts.Keys).name);
        // A trigger is no obstacle: the box rests on the floor, not on its face trigger.
        Assert.InRange(die.transform.position.Y, 0.47f, 0.52f);
    }

    [Fact]
    public void DisabledListenersAndCollidersAreLeftOut()
    {
        var f = new PhysicsFixture();
        var (volume, counter) = Volume(f, new Vector3(0, 5, 0), new Vector3(4, 4, 4));
        var quiet = volume.gameObject.AddComponent<StayCounter>();
        quiet.enabled = false;
        var a = f.Box(new Vector3(0, 5, 0), gravity: false).GetComponent<BoxCollider>();
        var b = f.Box(new Vector3(1, 5, 0), gravity: false).GetComponent<BoxCollider>();
        b!.enabled = false;
        f.Step(3);
        Assert.Equal(3, counter.Of(a!));
        Assert.Equal(0, counter.Of(b));
        Assert.Empty(quiet.counts);
        // Steps missed while disabled are not made up: two more steps give a count of 2.
        b.enabled = true;
        f.Step(2);
        Assert.Equal(2, counter.Of(b));
    }
}
