using System.Numerics;
using FourCorners.Engine;
using FourCorners.Engine.Window.Hosting;
using FourCorners.Engine.Window.Rendering;

namespace FourCorners.Window.Tests;

/// <summary>
/// The shadow map keeps the casters that stay put in a layer of their own and draws only the moving ones
/// over a copy of it: the picture must be the one a map drawn at once gives.
/// </summary>
[Collection("Window")]
public class ShadowLayerWindowTests
{
    /// <summary>A ground and a block that stay put, and a ball the test places.</summary>
    private static (GameEngine engine, Transform ball, GameObject block) Build(ShadowQuality shadows)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 3 });
        engine.Time.timeScale = 0f;
        engine.Render.shadows = shadows;
        var camObj = new GameObject(engine, "Main Camera");
        camObj.AddComponent<Camera>().fieldOfView = 45f;
        camObj.transform.position = new Vector3(0, 7, -8);
        camObj.transform.LookAt(Vector3.Zero);
        var sun = new GameObject(engine, "Sun");
        sun.AddComponent<Light>();
        sun.transform.rotation = EulerAngles.LookRotation(Vector3.Normalize(new Vector3(0.6f, -0.7f, 0.4f)), Vector3.UnitY);
        Transform Add(string name, Mesh mesh, Color color, Vector3 at) => TestSolids.Add(engine, name, mesh, at, color).transform;
        Add("Ground", new MeshBuilder().AddBox(new Vector3(0, -0.25f, 0), new Vector3(20, 0.5f, 20), Color.Hex("#8BC34A")).ToMesh("Ground"), Color.white, Vector3.Zero);
        var block = Add("Block", new MeshBuilder().AddBox(Vector3.Zero, new Vector3(1.5f, 1.5f, 1.5f), Color.Hex("#E53935")).ToMesh("Block"), Color.white, new Vector3(-2.5f, 0.75f, 1f));
        var ball = Add("Ball", MeshBuilder.Sphere(0.7f), Color.Hex("#1E88E5"), new Vector3(-1f, 1.2f, -1f));
        return (engine, ball, block.gameObject);
    }

    private static Vector3 BallAt(int frame) => new(-1f + 0.05f * frame, 1.2f, -1f);

    private const int Shot = 45;
    /// <summary>A frame by which everything has stayed put since <see cref="Shot"/> + 1 long enough to be in the still layer.</summary>
    private const int Settled = Shot + RenderReport.ShadowSettleFrames + 4;

    /// <summary>
    /// Runs the scene with <paramref name="step"/> placing things before each frame (frame n is drawn after
    /// step(n)) up to frame <see cref="Shot"/> + 1, whose picture it takes; then, with nothing moved, it waits
    /// until every caster has settled into the still layer (drawn afresh, read without the moving layer's
    /// copy) and takes the same moment again; then once more without shadows. The first two must match.
    /// Returns the reports of the run.
    /// </summary>
    private static Dictionary<int, RenderReport> LayeredMatchesWhole(Action<int, Transform, GameObject> step)
    {
        var dir = Path.Combine(Path.GetTempPath(), "fc-layers-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var (engine, ball, block) = Build(ShadowQuality.Hard);
            var host = new RaylibWindowHost(engine, new WindowOptions { Audio = false, Uncapped = true });
            string layered = Path.Combine(dir, "layered.png"), whole = Path.Combine(dir, "whole.png"), plain = Path.Combine(dir, "plain.png");
            var reports = new Dictionary<int, RenderReport>();
            // A picture asked for at the end of frame n is of frame n + 1.
            step(1, ball, block);
            host.FrameEnded += f =>
            {
                int n = (int)f.frame;
                reports[n] = host.LastReport;
                if (n + 1 <= Shot + 1) step(n + 1, ball, block);
                if (n == Shot) host.RequestScreenshot(layered);
                if (n == Settled) host.RequestScreenshot(whole);
                if (n == Settled + 1) engine.Render.shadows = ShadowQuality.None;
                if (n == Settled + 2) host.RequestScreenshot(plain);
                if (n == Settled + 3) host.Stop();
            };
            host.Run();
            Assert.Contains(Enumerable.Range(Shot + 2, Settled - Shot - 1), k => reports[k].ShadowStillRedrawn && reports[k].ShadowCastersDrawn == 2 + (block.activeSelf ? 1 : 0));
            var a = PngPixels.Load(layered);
            var b = PngPixels.Load(whole);
            var c = PngPixels.Load(plain);
            double apart = a.DifferenceTo(b), shadowed = b.DifferenceTo(c);
            // The shadows darken a part of the ground, not the whole view.
            Assert.InRange(shadowed, 0.003, 0.2);
            Assert.True(apart < shadowed / 20, $"the layered map's picture differs in {apart:P2} of the pixels from the whole map's");
            return reports;
        }
        finally { Directory.Delete(dir, true); }
    }

    [WindowFact]
    public void A_moving_caster_is_drawn_over_the_still_layer_and_the_picture_is_that_of_a_whole_map()
    {
        // The ball moves every frame; the ground and the block settle into the still layer.
        var reports = LayeredMatchesWhole((frame, ball, _) => ball.position = BallAt(frame));
        for (int frame = RenderReport.ShadowSettleFrames + 2; frame <= Shot; frame++)
        {
            Assert.False(reports[frame].ShadowStillRedrawn, $"frame {frame} drew the still casters again");
            Assert.Equal(1, reports[frame].ShadowCastersDrawn);
        }
    }

    [WindowFact]
    public void A_still_caster_taken_away_while_nothing_moves_leaves_no_shadow_once_something_moves_again()
    {
        // The ball moves while the rest settles, then goes; the block goes while nothing moves (only the
        // still layer is drawn again); then the ball comes back moving, drawn over the copy.
        LayeredMatchesWhole((frame, ball, block) =>
        {
            ball.position = BallAt(frame);
            ball.gameObject.SetActive(frame < 38 || frame > 41);
            if (frame == 40) block.SetActive(false);
        });
    }

    [WindowFact]
    public void A_caster_moving_by_less_than_half_a_texel_of_the_map_keeps_it()
    {
        var (engine, ball, _) = Build(ShadowQuality.Hard);
        var host = new RaylibWindowHost(engine, new WindowOptions { Audio = false, Uncapped = true });
        var redrawn = new List<int>();
        int frames = RenderReport.ShadowSettleFrames + 12;
        ball.position = BallAt(0);
        host.FrameEnded += f =>
        {
            if (host.LastReport.ShadowMapRedrawn) redrawn.Add((int)f.frame);
            ball.position = BallAt(0) + new Vector3(0.0005f * (f.frame % 3), 0, 0);
            if (f.frame == frames) host.Stop();
        };
        host.Run();
        // Drawn on the first frame (every caster counts as settled then), and never again.
        Assert.Equal(new[] { 1 }, redrawn);
    }
}
