/*
 * Draws real scenes in a window and checks the renderer through its reports, its upload counts and
 * the pixels of its screenshots. Each test sets up an engine, lets a FrameEnded handler make
 * changes and take readings at chosen frames, and asserts once Run has returned. The first class
 * covers the graphics levels, their shadow filters and the preparing of shader programs. The other
 * two check that a mesh whose vertices move is uploaded again, and that the shadow map is kept
 * until a caster moves.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Engine.Window.Demo;
using FourCorners.Engine.Window.Hosting;
using FourCorners.Engine.Window.Rendering;
using FourCorners.Game;

namespace FourCorners.Window.Tests;

/// <summary>Each graphics level, as the settings apply it in the real scenes, turns on what it promises and nothing else.</summary>
[Collection("Window")]
public class GraphicsLevelWindowTests
{
    public static TheoryData<string, int> ScenesAndLevels()
    {
        var data = new TheoryData<string, int>();
        // Two scenes with levels 0 to 4 make ten cases.
        foreach (var scene in new[] { GameplayOfflineScene.Name, MainMenuScene.Name })
            for (int level = 0; level <= 4; level++) data.Add(scene, level);
        return data;
    }

    /// <summary>The stored level and its render scale, as a player who chose the level has them.</summary>
    private static RenderReport Report(string scene, int level, bool comparing = true)
    {
        // The level goes through the store, not straight into the render settings, so the game's
        // own startup code is what applies it. The values must therefore be in place before
        // Install runs.
        var store = new InMemoryKeyValueStore();
        store.SetString("FirstQuality", "OK");
        store.SetInt("Quality", level);
        store.SetFloat("ScaleRender", QualityLevel.Levels[level].renderScalePreset);
        store.SetString("FirstPlayername", "OK");
        store.SetString("NamePlayer", "TESTER");
        var engine = new GameEngine(new EngineOptions { Seed = 5, Store = store });
        using (EngineContext.Enter(engine))
        {
            GameBootstrap.Install(engine);
            engine.Scenes.LoadNow(scene);
        }
        var host = new RaylibWindowHost(engine, new WindowOptions { Audio = false, Uncapped = true, ComparingShadowMap = comparing });
        RenderReport report = RenderReport.Empty;
        // The report is taken at frame 8, once the scene has been drawn several times, and Stop
        // ends the run there.
        host.FrameEnded += f => { if (f.frame == 8) { report = host.LastReport; host.Stop(); } };
        host.Run();
        return report;
    }

    [Theory]
    [MemberData(nameof(ScenesAndLevels))]
    public void Every_level_draws_with_its_shader_variant_shadow_pass_and_effects(string scene, int level)
    {
        var r = Report(scene, level);
        var q = QualityLevel.Levels[level];
        bool shadows = q.shadows != ShadowQuality.None;

        Assert.Equal(shadows, r.ShadowPass);
        // A shadow pass without casters would prove little, so the two must go together: casters
        // where the level has shadows, none where it hasn't.
        Assert.Equal(shadows, r.ShadowCasters > 0);
        var lit = r.LitVariants.Where(v => v.StartsWith("lit ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(lit);
        // No shadow code at all where the level has none; the one-read comparing filter where it has hard shadows
        // (surfaces no shadow can reach, like the sea, draw without it).
        if (shadows) Assert.Contains(lit, v => v.Contains("shadows=HardCompare", StringComparison.Ordinal));
        // The space at the end of the pattern makes the variant's value match whole, so a longer
        // name that merely begins with None or HardCompare fails.
        Assert.All(lit, v => Assert.Matches(shadows ? "shadows=(HardCompare|None) " : "shadows=None ", v));

        // The list is built in the order in which the report must name the effects, since
        // Assert.Equal compares element by element. Five effects also need the level's volume
        // switch; fxaa depends on antiAliasing alone.
        var expected = new List<string>();
        if (q.volume && q.ambientOcclusion) expected.Add("ambientOcclusion");
        if (q.volume && q.depthOfField) expected.Add("depthOfField");
        if (q.volume && q.bloom) expected.Add("bloom");
        if (q.volume && q.chromaticAberration) expected.Add("chromaticAberration");
        if (q.volume && q.vignette) expected.Add("vignette");
        if (q.antiAliasing > 0) expected.Add("fxaa");
        Assert.Equal(expected, r.Effects);
        // One pass at the window's size at every level: the scale-up, with the level's effects folded in.
        Assert.StartsWith(expected.Count == 0 ? "upscale 1280x720" : "composite 1280x720", Assert.Single(r.PostPasses, p => p.Contains("1280x720", StringComparison.Ordinal)), StringComparison.Ordinal);
        // The pass at window size must also be the last one, as nothing may be drawn over the
        // finished picture at a smaller size.
        Assert.Equal(r.PostPasses[^1], Assert.Single(r.PostPasses, p => p.Contains("1280x720", StringComparison.Ordinal)));
        // Indexed by level. The sizes follow from the render scale: at 0.9 the view is 1152x648,
        // so 576x324 is half of it and 288x162 a quarter each way. A change of scale or of a pass
        // has to be carried into that table.
        Assert.Equal(PassesByLevel[level], r.PostPasses);
        Assert.Equal(0, r.PostProgramsRefused);
        // The scene is drawn at the scaled width, for example 1280 * 0.9 = 1152.
        Assert.Equal((int)MathF.Round(1280 * q.renderScalePreset), r.SceneWidth);
    }

    /// <summary>The post passes of each level with a 1280x720 window (the view at 0.9 of it at levels 3 and 4): every effect of a level has its pass.</summary>
    private static readonly string[][] PassesByLevel =
    {
        new[] { "upscale 1280x720" },
        new[] { "upscale 1280x720" },
        new[] { "composite 1280x720 (short fxaa)" },
        new[] { "ambientOcclusion 576x324", "depthOfField 288x162", "combine 576x324 (occlusion smoothed by depth, depth of field, vignette)", "composite 1280x720 (short fxaa)" },
        new[] { "ambientOcclusion 576x324", "depthOfField and bloom across 288x162 (two colour buffers)",
            "combine 576x324 (occlusion smoothed by depth, depth of field, bloom blurred upwards, vignette)", "composite 1280x720 (long fxaa)" },
    };

    /// <summary>
    /// The case without preparing is the control: it shows that the counter does rise when programs
    /// are compiled late, so the zero of the prepared case means something.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_every_level_prepared_ahead_a_change_of_level_in_the_match_compiles_nothing(bool prepared)
    {
        var store = new InMemoryKeyValueStore();
        store.SetString("FirstQuality", "OK");
        store.SetInt("Quality", 1);
        store.SetFloat("ScaleRender", QualityLevel.Levels[1].renderScalePreset);
        var engine = new GameEngine(new EngineOptions { Seed = 5, Store = store });
        using (EngineContext.Enter(engine))
        {
            GameBootstrap.Install(engine);
            // Has to come after Install, which may fill the list, and before the scene loads and
            // frames begin to prepare programs.
            if (!prepared) engine.Render.prepareFor = Array.Empty<RenderSettings>();
            engine.Scenes.LoadNow(GameplayOfflineScene.Name);
        }
        var host = new RaylibWindowHost(engine, new WindowOptions { Audio = false, Uncapped = true });
        RenderReport before = RenderReport.Empty, after = RenderReport.Empty;
        long switchedAt = -1;
        host.FrameEnded += f =>
        {
            var r = host.LastReport;
            // The switch waits until no program is left to prepare; an earlier one would catch the
            // renderer in the middle of its work and blur the count.
            if (switchedAt < 0 && f.frame >= 4 && r.ProgramsToPrepare == 0)
            {
                before = r;
                QualityLevel.Levels[4].ApplyTo(engine.Render);
                // The scale is set beside ApplyTo, just as the stored settings keep it under a key
                // of its own.
                engine.Render.renderScale = QualityLevel.Levels[4].renderScalePreset;
                // The change is made at the end of this frame, so the next one is the first drawn
                // at the new level, and its report is the one that counts.
                switchedAt = f.frame;
            }
            else if (switchedAt > 0 && f.frame == switchedAt + 1) { after = r; host.Stop(); }
            else if (f.frame > 200) host.Stop();
        };
        host.Run();
        // If preparing never finished, the handler stopped after frame 200 with both reports still
        // empty; this check names that cause before the others fail.
        Assert.True(switchedAt > 0, "the programs to prepare ran out");
        // Levels 1 and 4 differ in shadows, which proves that the change took hold and that zero
        // compiled programs isn't just the old level drawn again.
        Assert.False(before.ShadowPass);
        Assert.True(after.ShadowPass);
        Assert.Contains("bloom", after.Effects);
        if (prepared) Assert.Equal(0, after.ProgramsCompiled);
        else Assert.True(after.ProgramsCompiled > 0, "without preparing, the first frame at the new level compiles its programs");
    }

    [WindowFact]
    public void Without_a_comparing_depth_texture_hard_shadows_fall_back_to_the_hand_blended_filter()
    {
        // Level 3 has hard shadows, so with the comparing shadow map turned off the shader must
        // filter by hand.
        var r = Report(GameplayOfflineScene.Name, 3, comparing: false);
        Assert.True(r.ShadowPass);
        Assert.Contains(r.LitVariants, v => v.Contains("shadows=HardManual", StringComparison.Ordinal));
        Assert.DoesNotContain(r.LitVariants, v => v.Contains("Compare", StringComparison.Ordinal));
    }

    /// <summary>
    /// A still scene that invites shadow acne: a wide ground that casts too (so the shadow map's texels are
    /// large), a low sun, and round solids whose lit sides meet the light at grazing angles.
    /// </summary>
    private static void BuildGrazingScene(GameEngine engine)
    {
        var camObj = new GameObject(engine, "Main Camera");
        camObj.AddComponent<Camera>().fieldOfView = 40f;
        camObj.transform.position = new Vector3(0, 4, -9);
        camObj.transform.LookAt(new Vector3(0, 1, 0));
        var sun = new GameObject(engine, "Sun");
        sun.AddComponent<Light>();
        // A pitch of 22 degrees keeps the sun low, and the turn of 35 degrees lets the light
        // strike the solids from the side.
        sun.transform.rotation = EulerAngles.ToQuaternion(new Vector3(22, 35, 0));
        MeshRenderer Add(string name, Mesh mesh, Color color, Vector3 at) => TestSolids.Add(engine, name, mesh, at, color);
        // The box is 0.5 high with its centre at -0.25, so its top lies at height 0, where the
        // solids stand.
        Add("Ground", new MeshBuilder().AddBox(new Vector3(0, -0.25f, 0), new Vector3(90, 0.5f, 90), Color.Hex("#3E8E5A")).ToMesh("Ground"), Color.white, Vector3.Zero);
        Add("Red", MeshBuilder.Sphere(1.2f), Color.Hex("#E53935"), new Vector3(-2.2f, 1.2f, 0));
        Add("Blue", MeshBuilder.Capsule(0.8f, 2.8f), Color.Hex("#1E88E5"), new Vector3(0.6f, 1.4f, 0.5f));
        Add("Yellow", MeshBuilder.Cone(1.1f, 2.4f), Color.Hex("#FDD835"), new Vector3(3f, 0, 0));
    }

    /// <summary>The grazing scene at full scale with the given shadows, as a picture.</summary>
    private static PngPixels Still(string path, ShadowQuality shadows, bool comparing)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 3 });
        engine.Scenes.Register("Grazing", BuildGrazingScene);
        engine.Scenes.LoadNow("Grazing");
        // Shadows are set after the scene has loaded and before the first frame, and are the one
        // thing in which two pictures with the same comparing value differ.
        engine.Render.shadows = shadows;
        var host = new RaylibWindowHost(engine, new WindowOptions { Audio = false, Uncapped = true, ComparingShadowMap = comparing });
        host.FrameEnded += f =>
        {
            // The picture is requested one frame before the stop, which leaves a frame in which to
            // take it.
            if (f.frame == 3) host.RequestScreenshot(path);
            if (f.frame == 4) host.Stop();
        };
        host.Run();
        return PngPixels.Load(path);
    }

    /// <summary>
    /// Runs once with the comparing shadow map and once with the hand-blended filter, because each
    /// filter could produce the bands on its own.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Lit_curved_surfaces_do_not_shadow_themselves_in_bands(bool comparing)
    {
        var dir = Path.Combine(Path.GetTempPath(), "fc-acne-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var plain = Still(Path.Combine(dir, "plain.png"), ShadowQuality.None, comparing);
            var shadowed = Still(Path.Combine(dir, "shadowed.png"), ShadowQuality.Hard, comparing);
            // The solids stand apart, so no other caster's shadow reaches their lit sides: there a shadowed
            // picture must look like the plain one. Self-shadowing speckles and bands (shadow acne) darken
            // many of those pixels.
            int solid = 0, darkened = 0;
            // Steps of two in both directions read a quarter of the pixels, which is plenty for a
            // share and keeps the loop short.
            for (int y = 0; y < plain.Height; y += 2)
                for (int x = 0; x < plain.Width; x += 2)
                {
                    var p = plain[x, y];
                    // Finds the solids by colour in the picture without shadows. The ground's
                    // green, #3E8E5A or (62, 142, 90), meets none of the three tests, so the
                    // shadows that fall on it aren't counted.
                    bool red = p.r > 150 && p.g < 90 && p.b < 90, blue = p.b > 150 && p.r < 90, yellow = p.r > 180 && p.g > 150 && p.b < 100;
                    if (!red && !blue && !yellow) continue;
                    solid++;
                    var s = shadowed[x, y];
                    // Compares the sum of the three channels, so 45 is an average loss of 15 per
                    // channel; smaller differences pass as noise.
                    if (p.r + p.g + p.b - (s.r + s.g + s.b) > 45) darkened++;
                }
            Assert.True(solid > 2000, $"the solids should be in view ({solid} pixels)");
            // Integer division: with 2500 solid pixels at most 2 may be darkened. The check above
            // guarantees more than 2000, so the limit is never below 2.
            Assert.True(darkened <= solid / 1000, $"{darkened} of {solid} lit pixels of the solids are darkened by their own shadow");
        }
        finally { Directory.Delete(dir, true); }
    }
}

[Collection("Window")]
public class MovingMeshWindowTests
{
    [WindowFact]
    public void A_mesh_whose_vertices_move_is_drawn_where_they_moved_to()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fc-move-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var engine = new GameEngine(new EngineOptions { Seed = 3 });
            var camObj = new GameObject(engine, "Main Camera");
            var cam = camObj.AddComponent<Camera>();
            // Against plain black, the red channel alone tells whether the white sheet covers a
            // pixel.
            cam.clear = CameraClear.SolidColor;
            cam.backgroundColor = Color.black;
            camObj.transform.position = new Vector3(0, 0, -10);
            var sheet = MeshBuilder.Plane(4, 4, 8, Color.white);
            // Stand the sheet up to face the camera.
            for (int i = 0; i < sheet.vertices.Length; i++) sheet.vertices[i] = new Vector3(sheet.vertices[i].X - 3f, sheet.vertices[i].Z, 0);
            // The normals follow the sheet as it is stood up and point to the camera, which sits
            // at z = -10.
            for (int i = 0; i < sheet.normals!.Length; i++) sheet.normals[i] = -Vector3.UnitZ;
            var obj = new GameObject(engine, "Sheet");
            var r = obj.AddComponent<MeshRenderer>();
            r.mesh = sheet;
            // Unlit and double-sided, so the sheet shows plain white without any light and
            // whichever way its triangles wind.
            r.material = new Material(Color.white) { unlit = true, doubleSided = true };

            var host = new RaylibWindowHost(engine, new WindowOptions { Audio = false, Uncapped = true });
            var first = Path.Combine(dir, "first.png");
            var moved = Path.Combine(dir, "moved.png");
            int uploadsWhenMoved = -1;
            host.FrameEnded += f =>
            {
                if (f.frame == 3) host.RequestScreenshot(first);
                if (f.frame == 5)
                {
                    // The sheet's centre goes from x = -3 to x = 3, the same distance on the other
                    // side of the camera's axis, so its two places mirror each other.
                    for (int i = 0; i < sheet.vertices.Length; i++) sheet.vertices[i] += new Vector3(6f, 0, 0);
                    // The vertices are changed in place in an array, so the renderer learns of it
                    // through this call, which must follow the edits.
                    sheet.MarkChanged();
                }
                // Read at frame 6, the first one drawn after the vertices moved at the end of
                // frame 5.
                if (f.frame == 6) uploadsWhenMoved = host.LastUploads;
                if (f.frame == 7) host.RequestScreenshot(moved);
                if (f.frame == 8) host.Stop();
            };
            host.Run();
            var a = PngPixels.Load(first);
            var b = PngPixels.Load(moved);
            // Columns 400 and 880 lie 240 pixels to either side of the middle at 640; checking
            // both shows that the sheet is in one place and gone from the other.
            Assert.True(a[400, 360].r > 200 && a[880, 360].r < 40, "the sheet starts on the left");
            Assert.True(b[880, 360].r > 200 && b[400, 360].r < 40, "and is drawn on the right once its vertices moved there");
            // One changed mesh must cost exactly one upload.
            Assert.Equal(1, uploadsWhenMoved);
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>
/// Watches the shadow map over six frames of a scene held still, in which the test itself moves a
/// single caster.
/// </summary>
[Collection("Window")]
public class ShadowMapReuseWindowTests
{
    [WindowFact]
    public void The_shadow_map_is_drawn_again_only_when_a_caster_moves()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 3 });
        engine.Scenes.Register(RenderDemoScene.Name, RenderDemoScene.Build);
        engine.Scenes.LoadNow(RenderDemoScene.Name);
        // With the game clock stopped, the demo's own animation moves no caster, which leaves the
        // drum as the one that does.
        engine.Time.timeScale = 0f;
        engine.Render.shadows = ShadowQuality.Hard;
        var host = new RaylibWindowHost(engine, new WindowOptions { Audio = false, Uncapped = true });
        var redrawn = new List<bool>();
        var drum = engine.Objects.First(o => o.name == "Drum");
        host.FrameEnded += f =>
        {
            // One entry per frame, so the entry at index i belongs to frame i + 1.
            redrawn.Add(host.LastReport.ShadowMapRedrawn);
            // The drum moves at the end of frame 4, after that frame was drawn, so the redraw is
            // due in frame 5, at index 4.
            if (f.frame == 4) drum.transform.position += new Vector3(0.5f, 0, 0);
            if (f.frame == 6) host.Stop();
        };
        host.Run();
        // The first frame draws it; still frames keep it; the frame after the drum moved draws it again.
        Assert.Equal(new[] { true, false, false, false, true, false }, redrawn);
    }
}
