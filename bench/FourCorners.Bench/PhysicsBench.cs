using System.Diagnostics;
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Bench;

/// <summary>
/// Cost of a fixed step of the die tray (frames of exactly one fixed step): while the die tumbles after a
/// throw, and while it lies asleep waiting for the next one (the world then skips its step).
/// </summary>
public static class PhysicsBench
{
    public static int Run(string[] args)
    {
        int throws = args.Length > 0 ? int.Parse(args[0]) : 1000;
        var bench = new DiceThrowBench(7);
        const float dt = GameTime.DefaultFixedDeltaTime;
        for (int i = 0; i < 200; i++) bench.Throw();

        var tumbling = new List<double>();
        var resting = new List<double>();
        var sw = new Stopwatch();
        for (int i = 0; i < throws; i++)
        {
            bench.dice.statusDice = StatusDice.Start;
            bench.dice.RotateDice();
            while (bench.dice.statusDice != StatusDice.End)
            {
                sw.Restart();
                bench.engine.Frame(dt);
                sw.Stop();
                tumbling.Add(sw.Elapsed.TotalMicroseconds);
            }
            // A seat's turn goes on for a while after the read: the die lies still and falls asleep.
            for (int k = 0; k < 20 && !bench.dice.rigidBody!.IsSleeping(); k++) bench.engine.Frame(dt);
            for (int k = 0; k < 20; k++)
            {
                sw.Restart();
                bench.engine.Frame(dt);
                sw.Stop();
                resting.Add(sw.Elapsed.TotalMicroseconds);
            }
        }
        Console.WriteLine($"fixed step, die tumbling: {Stats.Describe(tumbling, "us")}");
        Console.WriteLine($"fixed step, die asleep:   {Stats.Describe(resting, "us")}");
        Console.WriteLine($"ratio tumbling / asleep (medians): {Stats.Median(tumbling) / Stats.Median(resting):0.0}");
        if (bench.engine.Physics is PhysicsWorld world)
            Console.WriteLine($"physics steps simulated {world.StepsSimulated}, skipped {world.StepsSkipped}");
        return 0;
    }
}
