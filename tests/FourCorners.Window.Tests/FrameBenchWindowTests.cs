/*
 * Runs the real window host on the demo scene to check two things: the frame benchmark and the
 * painting of textures on a worker thread. Where a test drives the host itself, its FrameEnded
 * handler acts as the script, requesting work at chosen frame numbers and calling Stop, which lets
 * Run return. The assertions come after Run, on what the handler recorded. The command-line test
 * goes through CommandDispatcher instead and reads the printed report.
 */
using System.Text.RegularExpressions;
using FourCorners.Engine;
using FourCorners.Engine.Window.Demo;
using FourCorners.Engine.Window.Hosting;

namespace FourCorners.Window.Tests;

/// <summary>
/// Classes that name the same xUnit collection don't run in parallel with one another, so these
/// tests open their windows one after the other.
/// </summary>
[Collection("Window")]
public class FrameBenchWindowTests
{
    [WindowFact]
    public void Floor_frames_draw_no_game_frame_and_keep_the_game_clock_out_of_their_time()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 3 });
        engine.Scenes.Register(RenderDemoScene.Name, RenderDemoScene.Build);
        engine.Scenes.LoadNow(RenderDemoScene.Name);
        var host = new RaylibWindowHost(engine, new WindowOptions { Audio = false, Uncapped = true });
        var seen = new List<FrameInfo>();
        float timeBefore = 0, timeAfter = 0;
        // Enough floor frames that their time (a millisecond or more each) stands out from one ordinary frame.
        const int floorCount = 100;
        host.FrameEnded += f =>
        {
            seen.Add(f);
            // Floor frames repeat the number of the game frame before them, here 3. Without the
            // check on floor, each of them would match this line and ask for another block.
            if (!f.floor && f.frame == 3) { timeBefore = engine.Time.time; host.RequestFloorFrames(floorCount); }
            // Game frame 4 is the first after the block, so the difference between the two times
            // is what the clock made of the block.
            if (!f.floor && f.frame == 4) { timeAfter = engine.Time.time; host.Stop(); }
        };
        host.Run();
        var floors = seen.Where(f => f.floor).ToList();
        Assert.Equal(floorCount, floors.Count);
        // Floor frames must not advance the game's frame count.
        Assert.All(floors, f => Assert.Equal(3, f.frame));
        // The game frame after the floor block advances the clock by one ordinary frame (the one before the
        // block, measured in this run, however loaded the machine), not by the block's time.
        double floorSeconds = floors.Sum(f => f.frameMilliseconds) / 1000.0;
        // Frame number 3 occurs 101 times in the list, once as a game frame, so the floor flag is
        // needed to single that one out.
        double ordinarySeconds = seen.Single(f => !f.floor && f.frame == 3).frameMilliseconds / 1000.0;
        // (Were the block's time counted, the clock would move by at least half of it more, up to the engine's
        // cap on one frame's time, a third of a second.)
        Assert.True(timeAfter - timeBefore < ordinarySeconds + Math.Min(0.05, floorSeconds * 0.5),
            $"clock moved {timeAfter - timeBefore:0.000} s over {floorSeconds:0.000} s of floor frames after a frame of {ordinarySeconds:0.000} s");
    }

    [WindowFact]
    public void Bench_frames_prints_the_floor_of_the_same_run_the_ratio_to_it_the_cpu_per_frame_and_each_pass()
    {
        // A name of its own for each run keeps the profile files of parallel or aborted runs
        // apart.
        var dir = Path.Combine(Path.GetTempPath(), "fc-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            // The command runs inside the test process with its output caught in writers, and the
            // error text becomes the failure message if the exit code isn't 0.
            int code = FourCorners.CommandDispatcher.Run(new[] { "--scene", "RenderDemo", "--bench-frames", "90", "--bench-passes", "--profile", Path.Combine(dir, "profile") }, output, errors);
            Assert.True(code == 0, errors.ToString());
            var text = output.ToString();
            // Multiline makes the anchors match at each line, so the summary can stand anywhere in
            // the output. Group 1 is the frame count, group 2 the CPU time per frame.
            var main = Regex.Match(text, @"^bench scene=RenderDemo frames=(\d+) .*cpu_ms_per_frame=([\d.]+) .*load=\S+$", RegexOptions.Multiline);
            Assert.True(main.Success, text);
            Assert.Equal("90", main.Groups[1].Value);
            Assert.True(double.Parse(main.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, "the process used CPU time");
            // Floor blocks come before, between and after the game's blocks of 60: three of 15.
            Assert.Matches(@"(?m)^bench floor frames=45 median_ms=[\d.]+ p99_ms=[\d.]+ max_ms=[\d.]+ cpu_ms_per_frame=[\d.]+", text);
            Assert.Matches(@"(?m)^bench ratio_to_floor median=[\d.]+ p99=[\d.]+ cpu=[\d.]+$", text);
            // Each pass of the measured frames, the warm-up left out.
            foreach (var pass in new[] { "opaque", "composite", "ui" })
            {
                var m = Regex.Match(text, $@"(?m)^bench pass {pass} frames=(\d+) wall_ms=[\d.]+ cpu_ms=[\d.]+ issue_ms=[\d.]+$");
                Assert.True(m.Success, text);
                // The count of a pass may differ a little from the 90 frames asked for, but a
                // count that took in a long warm-up would fall outside this range.
                Assert.InRange(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 80, 100);
            }
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}

[Collection("Window")]
public class PicturePaintingWindowTests
{
    [WindowFact]
    public void A_picture_painted_by_code_is_painted_on_a_worker_while_frames_go_on_and_then_shows()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fc-paint-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var engine = new GameEngine(new EngineOptions { Seed = 3 });
            engine.Scenes.Register(RenderDemoScene.Name, RenderDemoScene.Build);
            engine.Scenes.LoadNow(RenderDemoScene.Name);
            // The painter's thread id starts at -1, which is no managed thread's id, and is
            // overwritten when the painting callback runs.
            int mainThread = Environment.CurrentManagedThreadId, painterThread = -1;
            using var release = new ManualResetEventSlim();
            var slow = Texture.Painted("Slow", 32, 32, t =>
            {
                painterThread = Environment.CurrentManagedThreadId;
                // Holds the painter until the window has drawn frames: a frame that waited for it would never come.
                release.Wait(TimeSpan.FromSeconds(20));
                for (int y = 0; y < 32; y++) for (int x = 0; x < 32; x++) t.SetPixel(x, y, new Color(1f, 0f, 1f));
            });
            var obj = new GameObject(engine, "Picture", engine.FindObjectOfType<UiCanvas>()!.transform);
            var rect = obj.AddComponent<UiRect>();
            // Anchored to the middle of the canvas, 200 by 200 units, so the picture covers the
            // centre pixel read at the end.
            rect.anchorMin = rect.anchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
            rect.sizeDelta = new System.Numerics.Vector2(200, 200);
            obj.AddComponent<UiImage>().sprite = slow;

            var host = new RaylibWindowHost(engine, new WindowOptions { Audio = false, Uncapped = true });
            int framesWhilePainting = 0;
            long paintedAt = -1;
            var shot = Path.Combine(dir, "after.png");
            host.FrameEnded += f =>
            {
                // The fifth frame drawn during painting lets the painter go on. If frames waited
                // for the painter, its 20 second wait would run out first and the count would stay
                // below five.
                if (!slow.isPainted) { if (++framesWhilePainting == 5) release.Set(); }
                else if (paintedAt < 0) paintedAt = f.frame;
                if (paintedAt > 0 && f.frame == paintedAt + 3) host.RequestScreenshot(shot);
                // The && binds tighter than the ||, so the second condition stands alone: past
                // frame 5000 the run ends whatever happened. Otherwise, a picture seen as painted
                // at frame 9 is photographed at 12 and the run stops at 13.
                if (paintedAt > 0 && f.frame == paintedAt + 4 || f.frame > 5000) host.Stop();
            };
            host.Run();

            Assert.True(framesWhilePainting >= 5, "the window kept drawing while the picture was painted");
            Assert.True(paintedAt > 0, "the picture was painted");
            Assert.NotEqual(mainThread, painterThread);
            // Pixel (640, 360) is the middle of a 1280x720 window. The painter's magenta is strong
            // in red and blue and has no green, which the three limits test with some tolerance.
            var (r, g, b) = PngPixels.Load(shot)[640, 360];
            Assert.True(r > 200 && g < 60 && b > 200, $"the painted picture shows in the middle of the window, was ({r}, {g}, {b})");
        }
        finally { Directory.Delete(dir, true); }
    }
}
