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
    private static (GameEngine engine, Transform ball) Build(ShadowQuality shadows)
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
        Transform Add(string name, Mesh mesh, Color color, Vector3 at)
        {
            var obj = new GameObject(engine, name);
            obj.transform.position = at;
            var r = obj.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = new Material(color) { specular = 0f };
            return obj.transform;
        }
        Add("Ground", new MeshBuilder().AddBox(new Vector3(0, -0.25f, 0), new Vector3(20, 0.5f, 20), Color.Hex("#8BC34A")).ToMesh("Ground"), Color.white, Vector3.Zero);
        Add("Block", new MeshBuilder().AddBox(Vector3.Zero, new Vector3(1.5f, 1.5f, 1.5f), Color.Hex("#E53935")).ToMesh("Block"), Color.white, new Vector3(-2.5f, 0.75f, 1f));
        var ball = Add("Ball", MeshBuilder.Sphere(0.7f), Color.Hex("#1E88E5"), new Vector3(-1f, 1.2f, -1f));
        return (engine, ball);
    }

    private static Vector3 BallAt(int frame) => new(-1f + 0.05f * frame, 1.2f, -1f);

    private const int Shot = 45;

    [WindowFact]
    public void A_moving_caster_is_drawn_over_the_still_layer_and_the_picture_is_that_of_a_whole_map()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fc-layers-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The ball moves every frame; the ground and the block settle into the still layer.
            var (engine, ball) = Build(ShadowQuality.Hard);
            var host = new RaylibWindowHost(engine, new WindowOptions { Audio = false, Uncapped = true });
            var moving = Path.Combine(dir, "moving.png");
            var reports = new Dictionary<int, RenderReport>();
            // Frame n is drawn with the ball at BallAt(n); a picture asked for at the end of frame n is of frame n + 1.
            ball.position = BallAt(1);
            host.FrameEnded += f =>
            {
                reports[(int)f.frame] = host.LastReport;
                ball.position = BallAt((int)f.frame + 1);
                if (f.frame == Shot) host.RequestScreenshot(moving);
                if (f.frame == Shot + 1) host.Stop();
            };
            host.Run();
            for (int frame = RenderReport.ShadowSettleFrames + 2; frame <= Shot; frame++)
            {
                Assert.False(reports[frame].ShadowStillRedrawn, $"frame {frame} drew the still casters again");
                Assert.Equal(1, reports[frame].ShadowCastersDrawn);
            }

            var whole = Path.Combine(dir, "whole.png");
            var plain = Path.Combine(dir, "plain.png");
            foreach (var (path, shadows) in new[] { (whole, ShadowQuality.Hard), (plain, ShadowQuality.None) })
            {
                // The same moment from a fresh start: every caster is drawn into the map at once.
                var (e2, b2) = Build(shadows);
                b2.position = BallAt(Shot + 1);
                var h2 = new RaylibWindowHost(e2, new WindowOptions { Audio = false, Uncapped = true });
                h2.FrameEnded += f =>
                {
                    if (f.frame == 3) h2.RequestScreenshot(path);
                    if (f.frame == 4) h2.Stop();
                };
                h2.Run();
            }
            var a = PngPixels.Load(moving);
            var b = PngPixels.Load(whole);
            var c = PngPixels.Load(plain);
            double layered = a.DifferenceTo(b), shadowed = b.DifferenceTo(c);
            // The two shadows darken a part of the ground, not the whole view.
            Assert.InRange(shadowed, 0.005, 0.2);
            Assert.True(layered < shadowed / 20, $"the layered map's picture differs in {layered:P2} of the pixels from the whole map's");
        }
        finally { Directory.Delete(dir, true); }
    }

    [WindowFact]
    public void A_caster_moving_by_less_than_half_a_texel_of_the_map_keeps_it()
    {
        var (engine, ball) = Build(ShadowQuality.Hard);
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
        // Drawn on the first frame, and once more when everything has stayed put long enough to go into the still layer.
        Assert.Equal(new[] { 1, RenderReport.ShadowSettleFrames + 1 }, redrawn);
    }
}
