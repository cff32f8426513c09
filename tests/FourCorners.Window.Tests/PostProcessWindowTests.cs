using FourCorners.Engine;
using FourCorners.Engine.Window.Demo;
using FourCorners.Engine.Window.Hosting;
using FourCorners.Engine.Window.Rendering;

namespace FourCorners.Window.Tests;

[Collection("Window")]
public class PostProcessWindowTests
{
    /// <summary>Draws the still demo scene (time stopped) with the given settings and returns the picture and what the frame drew.</summary>
    private static (PngPixels picture, RenderReport report) Still(string dir, string name, Action<RenderSettings> settings, bool multipleRenderTargets = true)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 3 });
        engine.Scenes.Register(RenderDemoScene.Name, RenderDemoScene.Build);
        engine.Scenes.LoadNow(RenderDemoScene.Name);
        engine.Time.timeScale = 0f;
        engine.Render.shadows = ShadowQuality.Hard;
        settings(engine.Render);
        var host = new RaylibWindowHost(engine, new WindowOptions { Audio = false, Uncapped = true, MultipleRenderTargets = multipleRenderTargets });
        var path = Path.Combine(dir, name + ".png");
        RenderReport report = RenderReport.Empty;
        host.FrameEnded += f =>
        {
            if (f.frame == 3) host.RequestScreenshot(path);
            if (f.frame == 4) { report = host.LastReport; host.Stop(); }
        };
        host.Run();
        return (PngPixels.Load(path), report);
    }

    public static IEnumerable<object[]> Effects() => new[]
    {
        new object[] { "ambientOcclusion", (Action<RenderSettings>)(r => r.postProcess.ambientOcclusion = true) },
        new object[] { "depthOfField", (Action<RenderSettings>)(r => r.postProcess.depthOfField = true) },
        new object[] { "bloom", (Action<RenderSettings>)(r => r.postProcess.bloom = true) },
        new object[] { "chromaticAberration", (Action<RenderSettings>)(r => r.postProcess.chromaticAberration = true) },
        new object[] { "vignette", (Action<RenderSettings>)(r => r.postProcess.vignette = true) },
        new object[] { "fxaa", (Action<RenderSettings>)(r => r.antiAliasing = 2) },
        new object[] { "fxaa", (Action<RenderSettings>)(r => r.antiAliasing = 4) },
    };

    [WindowFact]
    public void Each_effect_changes_the_picture_in_one_full_size_pass_and_a_disabled_volume_applies_none()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fc-post-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var (plain, none) = Still(dir, "plain", r => r.postProcess.enabled = true);
            Assert.Empty(none.Effects);
            Assert.Equal(new[] { "upscale 1280x720" }, none.PostPasses);
            foreach (var row in Effects())
            {
                var name = (string)row[0];
                var (pic, report) = Still(dir, name, r => { r.postProcess.enabled = true; ((Action<RenderSettings>)row[1])(r); });
                Assert.Equal(new[] { name }, report.Effects);
                Assert.Equal(0, report.PostProgramsRefused);
                // Whatever the effect, one pass works at the window's size; the rest at reduced sizes.
                Assert.StartsWith("composite 1280x720", report.PostPasses[^1], StringComparison.Ordinal);
                Assert.Single(report.PostPasses, p => p.Contains("1280x720", StringComparison.Ordinal));
                Assert.True(plain.DifferenceTo(pic) > 0.0005, $"{name} should visibly change the picture");
                if (name == "vignette")
                {
                    var c0 = plain[5, 360]; var c1 = pic[5, 360];
                    Assert.True(c1.r + c1.g + c1.b < c0.r + c0.g + c0.b - 30, "the vignette darkens the edges");
                    Assert.True(plain.DifferenceTo(pic) < 0.9);
                }
            }
            // With the volume disabled the effects are off, though anti-aliasing still applies.
            var (_, off) = Still(dir, "off", r => { r.postProcess.enabled = false; r.postProcess.bloom = r.postProcess.vignette = true; r.antiAliasing = 4; });
            Assert.Equal(new[] { "fxaa" }, off.Effects);
            var (_, all) = Still(dir, "all", r => { var p = r.postProcess; p.enabled = p.ambientOcclusion = p.depthOfField = p.bloom = p.chromaticAberration = p.vignette = true; r.antiAliasing = 4; });
            Assert.Equal(new[] { "ambientOcclusion", "depthOfField", "bloom", "chromaticAberration", "vignette", "fxaa" }, all.Effects);
            // Occlusion at half the view's size; depth of field and the bloom's bright part (blurred across on the
            // way) at a quarter in one pass; all folded into one half-size texture (the blur upwards and the vignette
            // on the way), then the composite.
            Assert.Equal(new[] { "ambientOcclusion 640x360", "depthOfField and bloom across 320x180 (two colour buffers)",
                "combine 640x360 (occlusion smoothed by depth, depth of field, bloom blurred upwards, vignette)", "composite 1280x720 (long fxaa)" }, all.PostPasses);
            Assert.Equal(0, all.PostProgramsRefused);
        }
        finally { Directory.Delete(dir, true); }
    }

    [WindowFact]
    public void The_pass_that_writes_depth_of_field_and_bright_part_at_once_fills_both_buffers_and_single_passes_draw_the_same()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fc-post-shared-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Action<RenderSettings> Effects(bool ao, bool dof, bool bloom) => r =>
            {
                var p = r.postProcess;
                p.enabled = true; p.ambientOcclusion = ao; p.depthOfField = dof; p.bloom = bloom;
            };
            // The shared pass against its outputs drawn one pass each (the occlusion on too): a buffer that received
            // nothing shows.
            var (one, oneReport) = Still(dir, "shared", Effects(true, true, true));
            var (each, eachReport) = Still(dir, "each", Effects(true, true, true), multipleRenderTargets: false);
            Assert.Equal("depthOfField and bloom across 320x180 (two colour buffers)", oneReport.PostPasses[1]);
            Assert.Equal(new[] { "ambientOcclusion 640x360", "depthOfField 320x180", "bloom across 320x180" }, eachReport.PostPasses.Take(3));
            Assert.Equal(oneReport.Effects, eachReport.Effects);
            Assert.True(one.DifferenceTo(each) < 0.0005, "the shared pass draws what its single passes draw (but for the depth of field's centre, a wider box there)");
            var (plain, _) = Still(dir, "plain", Effects(false, false, false));
            var (dofOnly, _) = Still(dir, "dof", Effects(false, true, false));
            var (bloomOnly, _) = Still(dir, "bloom", Effects(false, false, true));
            var (both, report) = Still(dir, "both", Effects(false, true, true));
            Assert.Equal("depthOfField and bloom across 320x180 (two colour buffers)", report.PostPasses[0]);
            // The two add up: the view becomes c * (1 - k) + blurred * k + glow, so with both on the picture differs
            // from the depth of field alone by the glow and from the bloom alone by the blur (short of where the sum
            // clips at white). A lost output leaves next to nothing of one.
            Assert.True(ShareExplained(both, dofOnly, bloomOnly, plain) > 0.6, "the glow reaches the picture with the depth of field on");
            Assert.True(ShareExplained(both, bloomOnly, dofOnly, plain) > 0.6, "the blur reaches the picture with the bloom on");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>How much of what <paramref name="with"/> adds to <paramref name="without"/> shows as well between <paramref name="a"/> and <paramref name="b"/> (1: all of it).</summary>
    private static double ShareExplained(PngPixels a, PngPixels b, PngPixels with, PngPixels without)
    {
        double effect = 0, missed = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var (pa, pb, pw, po) = (a[x, y], b[x, y], with[x, y], without[x, y]);
                foreach (var (d, e) in new[] { (pa.r - pb.r, pw.r - po.r), (pa.g - pb.g, pw.g - po.g), (pa.b - pb.b, pw.b - po.b) })
                {
                    effect += Math.Abs(e);
                    missed += Math.Abs(d - e);
                }
            }
        Assert.True(effect > a.Width * a.Height * 0.05, "the effect changes the picture");
        return 1 - missed / effect;
    }
}
