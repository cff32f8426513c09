/*
 * Checks that a choice in the settings panel reaches the store, the engine's render and audio
 * state and the panel's own controls, and that a new rig on the same store brings it back. A
 * quality level from 0 to 4 stands for a set of drawing switches plus a render scale, which the
 * slider can change afterwards without changing the level. Decoration, water and the exit control
 * need a match, so MatchScene registers a small scene holding the panel and the scenery.
 */
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game.Tests.Frontend;

public class SettingTests
{
    /// <summary>
    /// The expected result of each level is written out by hand, so a change to a level has to be
    /// made here as well. Levels 3 and 4 share the scale 0.9 and differ only in antialiasing, bloom
    /// and chromatic aberration.
    /// </summary>
    public static IEnumerable<object[]> Levels()
    {
        // level, volume, AA, shadows, AO, vignette, DoF, bloom, CA, render scale
        yield return new object[] { 0, false, 0, ShadowQuality.None, false, false, false, false, false, 0.5f };
        yield return new object[] { 1, true, 0, ShadowQuality.None, false, false, false, false, false, 0.65f };
        yield return new object[] { 2, true, 2, ShadowQuality.None, false, true, false, false, false, 0.8f };
        yield return new object[] { 3, true, 2, ShadowQuality.Hard, true, true, true, false, false, 0.9f };
        yield return new object[] { 4, true, 4, ShadowQuality.Hard, true, true, true, true, true, 0.9f };
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_quality_button_switches_the_drawing_and_stores_its_render_scale(int level, bool volume, int aa, ShadowQuality shadows,
        bool ao, bool vignette, bool dof, bool bloom, bool ca, float scale)
    {
        var rig = new MenuRig().OpenMenu();
        // The level is pressed through the UI further down, so the panel that holds the buttons
        // has to be open.
        rig.Menu!.ShowPanelSetting();
        var setting = rig.Setting;
        // Start from the other end so every switch really has to move.
        setting!.OnClickQuality(level >= 2 ? 0 : 4);
        Assert.True(rig.Press(setting.listButtonQuality[level]));

        var r = rig.Engine.Render;
        var p = r.postProcess;
        Assert.Equal((volume, aa, shadows, ao, vignette, dof, bloom, ca),
            (p.enabled, r.antiAliasing, r.shadows, p.ambientOcclusion, p.vignette, p.depthOfField, p.bloom, p.chromaticAberration));
        Assert.Equal(scale, r.renderScale);
        Assert.Equal(level, rig.Store.GetInt("Quality"));
        Assert.Equal(scale, rig.Store.GetFloat("ScaleRender"));
        // The slider follows the level: level 2 has scale 0.8, which puts it at (0.8 - 0.5) / 0.5
        // = 0.6. Four decimals absorb the float rounding.
        Assert.Equal(QualityLevel.SliderFromScale(scale), setting.scaleRenderSlider!.value, 4);
        // Exactly one button may be marked; for level 2 the row reads false, false, true, false,
        // false.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == level), setting.listButtonQuality.Select(ChoiceMark.IsOn));

        // The next scene start applies the stored level again, with the stored scale.
        var again = new MenuRig(rig.Store).OpenMenu();
        Assert.Equal((volume, aa, shadows, bloom), (again.Engine.Render.postProcess.enabled, again.Engine.Render.antiAliasing,
            again.Engine.Render.shadows, again.Engine.Render.postProcess.bloom));
        Assert.Equal(scale, again.Engine.Render.renderScale);
    }

    [Fact]
    public void A_fresh_profile_draws_at_level_1_with_scale_065_and_the_render_slider_at_03()
    {
        var rig = new MenuRig().OpenMenu();
        var r = rig.Engine.Render;
        Assert.True(r.postProcess.enabled);
        Assert.False(r.postProcess.vignette || r.postProcess.bloom || r.postProcess.ambientOcclusion);
        Assert.Equal(0, r.antiAliasing);
        Assert.Equal(ShadowQuality.None, r.shadows);
        Assert.Equal(0.65f, r.renderScale);
        Assert.Equal(0.3f, rig.Setting!.scaleRenderSlider!.value, 4);
        Assert.Equal(1f, rig.Setting.volumeSlider!.value);
        Assert.Equal(1f, rig.Engine.Audio.listenerVolume);
        Assert.True(rig.Setting.switchOnSound!.activeSelf);
        Assert.False(rig.Setting.switchOffSound!.activeSelf);
        // The default scale is also written to the store at the first start, not merely applied.
        Assert.Equal(0.65f, rig.Store.GetFloat("ScaleRender"));
    }

    /// <summary>
    /// Between 0.5 and 1 the slider is twice the distance from 0.5, so 0.65 gives 0.3 and 0.9 gives
    /// 0.8. Scales outside that range are clamped to the ends: 0.2 gives 0 and 3 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0.65f, 0.3f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(0.9f, 0.8f)]
    [InlineData(1f, 1f)]
    [InlineData(0.2f, 0f)]
    [InlineData(3f, 1f)]
    public void Render_scale_and_slider_map_onto_each_other(float scale, float slider)
    {
        Assert.Equal(slider, QualityLevel.SliderFromScale(scale), 5);
        // A clamped scale cannot be recovered, since 0.2 gives slider 0 and that leads back to
        // 0.5, so the way back is checked only inside the range.
        if (scale >= 0.5f && scale <= 1f) Assert.Equal(scale, QualityLevel.ScaleFromSlider(slider), 5);
    }

    [Fact]
    public void Level_3_then_the_render_slider_at_half_stores_075_and_keeps_level_3()
    {
        var rig = new MenuRig().OpenMenu();
        rig.Menu!.ShowPanelSetting();
        var setting = rig.Setting;
        rig.Press(setting!.listButtonQuality[3]);
        Assert.Equal(0.9f, rig.Store.GetFloat("ScaleRender"));
        Assert.Equal(0.8f, setting.scaleRenderSlider!.value, 4);

        // Drag the slider's handle to its middle as a person would.
        var rect = setting.scaleRenderSlider.GetComponent<UiRect>()!.GetScreenRect();
        // The pointer goes down near the right end and stops at half the width, which is slider
        // 0.5 and so scale 0.5 + 0.5 * 0.5 = 0.75.
        rig.Drag(new Vector2(rect.x + rect.width * 0.9f, rect.center.Y), new Vector2(rect.x + rect.width * 0.5f, rect.center.Y));
        rig.Release();

        Assert.Equal(0.75f, rig.Store.GetFloat("ScaleRender"), 3);
        Assert.Equal(0.75f, rig.Engine.Render.renderScale, 3);
        // The slider overrides only the scale; the level and its switches stay chosen.
        Assert.Equal(3, rig.Store.GetInt("Quality"));
        Assert.Equal("75%", setting.scaleRenderText!.text);
        // The drag did not step the showroom behind the panel.
        Assert.Equal(0, rig.Store.GetInt("IDSkinBody"));
    }

    [Fact]
    public void Sound_off_silences_and_keeps_the_volume_and_sound_on_restores_the_slider_volume()
    {
        var rig = new MenuRig().OpenMenu();
        var setting = rig.Setting;
        setting!.volumeSlider!.value = 0.4f;
        Assert.Equal(0.4f, rig.Store.GetFloat("SoundSlider"));
        Assert.Equal(0.4f, rig.Engine.Audio.listenerVolume);

        // The argument 0 switches the sound off and 1 switches it on. Off empties the Sound key
        // and silences the listener, while SoundSlider keeps 0.4 for later.
        setting.OnClickSound(0);
        Assert.Equal("", rig.Store.GetString("Sound"));
        Assert.Equal(0f, rig.Engine.Audio.listenerVolume);
        Assert.Equal(0.4f, rig.Store.GetFloat("SoundSlider"));
        Assert.True(setting.switchOffSound!.activeSelf);
        Assert.True(SoundManager.Instance!.Source!.mute);
        // A move of the slider while the sound is off must stay silent. The new 0.7 is heard only
        // after the sound is switched on again.
        setting.volumeSlider.value = 0.7f;
        Assert.Equal(0f, rig.Engine.Audio.listenerVolume);

        setting.OnClickSound(1);
        Assert.Equal("OK", rig.Store.GetString("Sound"));
        Assert.Equal(0.7f, rig.Engine.Audio.listenerVolume);
        Assert.False(SoundManager.Instance.Source.mute);

        var again = new MenuRig(rig.Store).OpenMenu();
        Assert.Equal(0.7f, again.Engine.Audio.listenerVolume);
        Assert.Equal(0.7f, again.Setting!.volumeSlider!.value);
    }

    [Theory]
    [InlineData(7, 1f)]
    [InlineData(-1, 1f)]
    public void A_damaged_stored_level_or_scale_is_reported_and_drawing_stays_safe(int quality, float expectedScale)
    {
        var store = new InMemoryKeyValueStore();
        // A first start fills the store with valid settings, so the two keys written next are the
        // only damaged ones.
        new MenuRig(store).OpenMenu();
        store.SetInt("Quality", quality);
        // NaN compares false with any bound, so a simple test for too small or too large would let
        // it through.
        store.SetFloat("ScaleRender", float.NaN);
        var rig = new MenuRig(store);
        // Log lines must be kept from before the menu opens, because the report is made during its
        // start.
        rig.Engine.Log.Keep();
        rig.OpenMenu();
        Assert.Equal(expectedScale, rig.Engine.Render.renderScale);
        Assert.Contains(rig.Engine.Log.Kept!, l => l.Contains("graphics level"));

        // Only the level is repaired here; the scale key is not written again. The expected scale
        // is that of a fresh profile, 0.65, and not level 2's own 0.8.
        store.SetInt("Quality", 2);
        var third = new MenuRig(store);
        third.OpenMenu();
        Assert.Equal(0.65f, third.Engine.Render.renderScale);
        Assert.Equal(0f, third.Setting!.scaleRenderSlider!.value);
    }

    /// <summary>A stand-in match scene with the settings panel and the match's own scenery (decoration and waters).</summary>
    private static (MenuRig rig, Setting setting, GameObject[] objects) MatchScene(IKeyValueStore store, StatusNetwork? network)
    {
        // The rig's own empty scene is left out, because this method registers another one under
        // the same name.
        var rig = new MenuRig(store, withOfflineScene: false);
        GameObject[]? objects = null;
        Setting? setting = null;
        // This callback runs when the scene is built, and it fills the two locals above. They are
        // therefore null until the load below has been done.
        rig.Engine.Scenes.Register(MainMenu.SceneOffline, e =>
        {
            if (network != null)
            {
                var holder = new GameObject(e, "GameManagerStandIn");
                // The holder is inactive before the component goes on, and Instance is set by
                // hand, so the panel can read the network status without an active game manager.
                // This comes before the panel is built.
                holder.SetActive(false);
                var gm = holder.AddComponent<GameManager>();
                gm.statusNetwork = network.Value;
                GameManager.Instance = gm;
            }
            var canvas = MenuUi.Canvas(e, "Canvas", 0);
            var world = new GameObject(e, "Board");
            setting = SettingsPanelBuilder.Build(canvas.transform, () => { }, MatchScenery.Build(world.transform));
            // The order matters to the callers, which use the index: 0 small decoration, 1 big
            // decoration, 2 low water, 3 high water.
            objects = new[] { setting.smallDeco!, setting.bigDeco!, setting.lowWaterEffect!, setting.highWaterEffect! };
            Assert.All(objects, Assert.NotNull);
        });
        rig.Engine.Scenes.LoadNow(MainMenu.SceneOffline);
        rig.Host.RunFrames(2);
        return (rig, setting!, objects!);
    }

    /// <summary>
    /// Decoration adds up: level 0 shows nothing, 1 the small objects, 2 the small and the big
    /// ones. Water is one or the other: 0 shows the low effect and 1 the high one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, false, true, false)]
    [InlineData(1, 0, true, false, true, false)]
    [InlineData(2, 1, true, true, false, true)]
    public void In_a_match_scene_decoration_and_water_show_their_objects(int deco, int water, bool small, bool big, bool low, bool high)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt("Deco", deco);
        store.SetString("FirstDeco", "OK");
        store.SetInt("WaterEffect", water);
        store.SetString("FirstWaterEffect", "OK");
        var (rig, setting, o) = MatchScene(store, null);
        Assert.Equal(new[] { small, big, low, high }, o.Select(x => x.activeSelf));

        // And a press changes them at once.
        setting.OnClickDeco(2 - deco);
        // The decoration level was mirrored, 0 to 2 and 2 to 0 with 1 staying 1, while the water
        // level always flips.
        setting.OnClickWaterEffect(1 - water);
        Assert.Equal(2 - deco >= 1, o[0].activeSelf);
        Assert.Equal(2 - deco == 2, o[1].activeSelf);
        // The new water level is 1 - water, so the low effect is now on exactly when the test
        // began with the high one.
        Assert.Equal(water == 1, o[2].activeSelf);
        Assert.Equal(2 - deco, rig.Store.GetInt("Deco"));
        Assert.True(ChoiceMark.IsOn(setting.listButtonDeco[2 - deco]));

        // A level outside the range stores but leaves the objects as they are.
        setting.OnClickDeco(5);
        Assert.Equal(2 - deco >= 1, o[0].activeSelf);
    }

    /// <summary>
    /// The button exists in both cases; only its active state follows the status held by the game
    /// manager.
    /// </summary>
    [Theory]
    [InlineData(StatusNetwork.Offline, true)]
    [InlineData(StatusNetwork.Online, false)]
    public void The_exit_control_shows_only_in_an_offline_match(StatusNetwork network, bool shown)
    {
        var (_, setting, _) = MatchScene(new InMemoryKeyValueStore(), network);
        Assert.Equal(shown, setting.exitGameButton!.activeSelf);
    }

    [Fact]
    public void In_the_menu_the_exit_control_is_absent_and_decoration_changes_nothing_visible()
    {
        var rig = new MenuRig().OpenMenu();
        // In the menu the field is null, not merely a hidden object, so code that uses it has to
        // allow for that.
        Assert.Null(rig.Setting!.exitGameButton);
        rig.Setting.OnClickDeco(2);
        Assert.Equal(2, rig.Store.GetInt("Deco"));
    }
}
