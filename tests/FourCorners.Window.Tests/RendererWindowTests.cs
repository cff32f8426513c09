/*
 * Runs the renderer in a window and judges it by the pixels of saved screenshots or by the draw
 * calls it reports. Where a test sets up its own host, a FrameEnded handler steers the run: it
 * asks for pictures or changes the scene, and finally calls Stop so that Run returns and the
 * checks can begin. The play command test instead leaves timing and quitting to the options it
 * passes to CommandDispatcher.
 */
using FourCorners.Engine;
using FourCorners.Engine.Window.Demo;
using FourCorners.Engine.Window.Hosting;

namespace FourCorners.Window.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, so the classes marked "Window" don't
/// open their windows at the same time.
/// </summary>
[Collection("Window")]
public class RendererWindowTests
{
    /// <summary>
    /// Runs the demo until the requested frames are pictured and returns the finished host with the
    /// paths in the order asked for. shotFrames needs at least one entry, as Max throws on an empty
    /// array.
    /// </summary>
    private static (RaylibWindowHost host, List<string> shots) RunDemo(string dir, float renderScale, ShadowQuality shadows, int[] shotFrames, Action<GameEngine>? setup = null)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 3 });
        engine.Scenes.Register(RenderDemoScene.Name, RenderDemoScene.Build);
        engine.Scenes.LoadNow(RenderDemoScene.Name);
        engine.Render.renderScale = renderScale;
        engine.Render.shadows = shadows;
        // Comes after the two settings above, so a caller's setup can override them.
        setup?.Invoke(engine);
        var host = new RaylibWindowHost(engine, new WindowOptions { Audio = false, Uncapped = true });
        var shots = new List<string>();
        host.FrameEnded += f =>
        {
            // Files are named by position in shotFrames, not by frame: with 5, 45, 85, 125, frame
            // 45 gives shot1.png. Other frames get -1 and no picture.
            int i = Array.IndexOf(shotFrames, (int)f.frame);
            if (i >= 0) { var p = Path.Combine(dir, $"shot{i}.png"); shots.Add(p); host.RequestScreenshot(p); }
            // A picture asked for at the end of one frame shows the next, so the run goes on past
            // the last request: with a last shot at 3, it stops at the end of frame 5.
            if (f.frame > shotFrames.Max() + 1) host.Stop();
        };
        host.Run();
        return (host, shots);
    }

    private static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fc-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [WindowFact]
    public void Demo_scene_draws_sky_ground_shadowed_solids_and_the_ui()
    {
        var dir = TempDir();
        try
        {
            // Pictures every 40 frames of an uncapped window: the demo's round solids look alike every few degrees
            // of their turn and the cone bounces with a period of its own, so one pair may catch the same look.
            var (host, shots) = RunDemo(dir, 1f, ShadowQuality.Hard, new[] { 5, 45, 85, 125 });
            // Checks that each request was really saved, and in order, before the files are
            // opened.
            Assert.Equal(shots, host.SavedScreenshots);
            Assert.True(host.UsingSystemFont, "a TrueType font should be found through fontconfig");
            var a = PngPixels.Load(shots[0]);
            // The fixed coordinates below hold for this size, so it is checked first.
            Assert.Equal((1280, 720), (a.Width, a.Height));

            var sky = a[640, 10];
            Assert.True(sky.b > 150 && sky.b > sky.r + 40, $"sky should be blue, was {sky}");
            var ground = a[640, 650];
            Assert.True(ground.g > ground.r + 30 && ground.g > ground.b + 20, $"ground should be green, was {ground}");
            var panel = a[385, 150];
            Assert.True(panel.r < 70 && panel.g < 70, $"the dark UI panel should be at the top left, was {panel}");
            var button = a[1062, 655];
            Assert.True(button.r > 200 && button.g < 160, $"the orange button should be at the bottom right, was {button}");
            // The panel's rounded corner leaves the sky showing through at its very corner.
            var corner = a[26, 26];
            Assert.True(corner.b > 150, $"rounded corner should show the sky, was {corner}");

            // The scene is drawn anew: some pair of pictures differs, and none by more than motion would make.
            var pictures = shots.Select(PngPixels.Load).ToList();
            // Compares neighbours in time: four pictures give three shares, 0-1, 1-2 and 2-3.
            var changes = pictures.Zip(pictures.Skip(1), (x, y) => x.DifferenceTo(y)).ToList();
            // Of 1280 x 720 = 921600 pixels, 0.0005 is about 461, enough to tell motion from a few
            // stray pixels.
            Assert.True(changes.Max() > 0.0005, $"the scene should move between pictures: {string.Join(", ", changes)}");
            Assert.All(changes, d => Assert.True(d < 0.5, $"{d}"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [WindowFact]
    public void Shadows_darken_the_ground_and_render_scale_keeps_the_window_size()
    {
        var dir = TempDir();
        try
        {
            // Just behind the red sphere (away from the light) its shadow lies on the ground.
            var (_, lit) = RunDemo(dir, 1f, ShadowQuality.None, new[] { 3 });
            var noShadow = PngPixels.Load(lit[0]);
            // Both runs name their picture shot0.png in the same folder. Moving the first away
            // keeps the second run from meeting it, so the load below can't pick up the old
            // picture.
            File.Move(lit[0], Path.Combine(dir, "plain.png"));
            // The scene is rendered at half scale here, yet the saved picture must keep the
            // window's size, which also lets the two be compared at equal coordinates.
            var (_, shadowed) = RunDemo(dir, 0.5f, ShadowQuality.Hard, new[] { 3 });
            var withShadow = PngPixels.Load(shadowed[0]);
            Assert.Equal((1280, 720), (withShadow.Width, withShadow.Height));
            double darker = 0;
            int count = 0;
            // Every fourth pixel in both directions is enough: 88 rows of 225 points, 19800
            // samples, over the middle of the view.
            for (int y = 250; y < 600; y += 4)
                for (int x = 200; x < 1100; x += 4)
                {
                    var p = noShadow[x, y]; var q = withShadow[x, y];
                    // The unshadowed picture decides what is ground, because a shadowed point may
                    // no longer pass as green. It counts as darker when its green falls by more
                    // than 25.
                    if (p.g > p.r + 30) { darker += (p.g - q.g) > 25 ? 1 : 0; count++; }
                }
            // darker is a double, so this isn't an integer division. Should no ground be found, 0
            // / 0 is NaN, the comparison is false and the test fails as it should.
            Assert.True(darker / count > 0.02, $"shadows should darken part of the ground ({darker}/{count})");
        }
        finally { Directory.Delete(dir, true); }
    }
}

[Collection("Window")]
public class PlayCommandWindowTests
{
    [WindowFact]
    public void Screenshot_schedule_saves_each_picture_and_quits_after_the_time()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fc-playwin-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Neither the folder nor its shots subfolder is made here; the command has to create
            // them to save its pictures.
            var paths = new[] { "a", "b", "c" }.Select(n => Path.Combine(dir, "shots", n + ".png")).ToArray();
            var output = new StringWriter();
            var errors = new StringWriter();
            // Three pictures: the demo's round solids look alike every few degrees of their turn and the cone
            // bounces with a period of its own, so two pictures alone may catch the same look.
            int code = FourCorners.CommandDispatcher.Run(new[] { "--scene", "RenderDemo", "--screenshot", $"0.3:{paths[0]}", "--screenshot", $"0.95:{paths[1]}",
                "--screenshot", $"1.6:{paths[2]}", "--quit-after", "1.6", "--profile", Path.Combine(dir, "profile") }, output, errors);
            // Uses the command's own error text as the failure message.
            Assert.True(code == 0, errors.ToString());
            // The third picture is due at 1.6 s, the same moment as the quit, so this also shows
            // that quitting doesn't cut off a picture due then.
            Assert.All(paths, p => Assert.True(File.Exists(p), p));
            Assert.All(paths, p => Assert.Contains($"screenshot {p}", output.ToString()));
            var pictures = paths.Select(PngPixels.Load).ToList();
            Assert.All(pictures, p => Assert.Equal((1280, 720), (p.Width, p.Height)));
            var changes = pictures.Zip(pictures.Skip(1), (x, y) => x.DifferenceTo(y)).ToList();
            Assert.True(changes.Max() > 0.0005, $"the scene moves between the pictures: {string.Join(", ", changes)}");
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}

[Collection("Window")]
public class ShrunkMeshWindowTests
{
    [WindowFact]
    public void A_mesh_scaled_down_to_a_line_or_a_point_is_not_drawn_but_a_flat_one_is()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 3 });
        // With no shadows asked for, the ring and the sheet are what the draw count is about.
        engine.Render.shadows = ShadowQuality.None;
        var camObj = new GameObject(engine, "Main Camera");
        camObj.AddComponent<Camera>();
        camObj.transform.position = new System.Numerics.Vector3(0, 4, -6);
        camObj.transform.LookAt(System.Numerics.Vector3.Zero);
        var ring = TestSolids.Add(engine, "Ring", MeshBuilder.Torus(1f, 0.2f), System.Numerics.Vector3.Zero).transform;
        var sheet = TestSolids.Add(engine, "Sheet", MeshBuilder.Plane(2, 2), new System.Numerics.Vector3(2, 0, 0)).transform;
        var host = new RaylibWindowHost(engine, new WindowOptions { Audio = false, Uncapped = true });
        var draws = new List<int>();
        host.FrameEnded += f =>
        {
            // Recorded before the scales change below, so each entry belongs to the frame just
            // drawn and a change shows in the next one.
            draws.Add(host.LastReport.DrawCalls);
            // Frame 2: the ring shrinks across (a line); frame 3: to a point; frame 4: the sheet is pressed flat (still a sheet).
            if (f.frame == 1) ring.localScale = new System.Numerics.Vector3(0, 1, 0);
            if (f.frame == 2) ring.localScale = System.Numerics.Vector3.Zero;
            // The ring returns to full size in the same step, so a count of 2 in the next frame
            // means that the flat sheet was drawn as well.
            if (f.frame == 3) { ring.localScale = System.Numerics.Vector3.One; sheet.localScale = new System.Numerics.Vector3(1, 0, 1); }
            if (f.frame == 4) host.Stop();
        };
        host.Run();
        // Frame 1 draws both, frames 2 and 3 the sheet alone, frame 4 both again. The comparison
        // covers the length too, so the run must end after exactly four frames.
        Assert.Equal(new[] { 2, 1, 1, 2 }, draws);
    }
}
