using FourCorners.Engine;
using FourCorners.Engine.Window.Demo;
using FourCorners.Engine.Window.Hosting;
using FourCorners.Engine.Window.Rendering;

namespace FourCorners.Window.Tests;

[Collection("Window")]
public class PostProcessWindowTests
{
    /// <summary>Draws the still demo scene (time stopped) with the given settings and returns the picture and what the frame drew.</summary>
    private static (PngPixels picture, RenderReport report) Still(string dir, string name, Action<RenderSettings> settings)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 3 });
        engine.Scenes.Register(RenderDemoScene.Name, RenderDemoScene.Build);
        engine.Scenes.LoadNow(RenderDemoScene.Name);
        engine.Time.timeScale = 0f;
        engine.Render.shadows = ShadowQuality.Hard;
        settings(engine.Render);
        var host = new RaylibWindowHost(engine, new WindowOptions { Audio = false, Uncapped = true });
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
                // Whatever the effect, one pass works at the window's size; the rest at reduced sizes.
                Assert.Equal("composite 1280x720", report.PostPasses[^1]);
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
            // Occlusion at half the view's size, depth of field and the bloom at a quarter, all three folded into
            // one half-size texture, then the composite.
            Assert.Equal(new[] { "ambientOcclusion 640x360", "depthOfField 320x180", "bloom 320x180 (bright pass and 4 blur passes)",
                "combine 640x360 (occlusion smoothed by depth, depth of field, bloom)", "composite 1280x720" }, all.PostPasses);
        }
        finally { Directory.Delete(dir, true); }
    }
}
