/*
 * Checks the splash screen, the menu's opening fade and a few small components. The tests set a
 * fixed frame time and run a counted number of frames, so each expected value follows from
 * simulated time and not from the speed of the machine. Splash, fade and sound tests load scenes
 * through a MenuRig, while the frame counter and the rotating object get a bare GameEngine with a
 * HeadlessHost.
 */
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game.Tests.Frontend;

public class SplashAndWidgetTests
{
    /// <summary>
    /// Frames of 1/7 s and 0.3 s do not divide 3.5 s evenly, so the timer overshoots: at 0.3 s it
    /// first passes on the twelfth frame, at 3.6 s.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 7f)]
    [InlineData(0.3f)]
    public void The_splash_opens_the_menu_once_its_timer_passes_35_s_whatever_the_frame_rate(float frame)
    {
        var rig = new MenuRig();
        rig.Host.FrameSeconds = frame;
        rig.Engine.Scenes.LoadScene(0);
        // LoadScene takes effect with the next frame, so one is run before the splash is looked
        // up.
        rig.Host.RunFrames(1);
        Assert.Equal(SplashScene.Name, rig.Scene);
        var splash = rig.Engine.FindObjectOfType<BackgroundLogo>();

        // The limit of 2000 frames stops a hang; the shortest frame, 1/144 s, needs about 504 to
        // reach 3.5 s.
        Assert.True(rig.Host.RunUntil(() => rig.Scene == MainMenuScene.Name, 2000));
        // The scene changed on the first frame whose timer passed 3.5 s.
        Assert.InRange(rig.Engine.Time.time - frame, 3.5f - 1e-3f, 3.5f + frame + 1e-3f);
        Assert.NotNull(MainMenu.Instance);
        Assert.NotNull(SoundManager.Instance);
        Assert.True(splash!.isDestroyed);
    }

    [Fact]
    public void The_splash_backdrop_goes_white_to_black_to_white_while_the_logo_fades_in()
    {
        var rig = new MenuRig();
        rig.Engine.Scenes.LoadNow(SplashScene.Name);
        var splash = rig.Engine.FindObjectOfType<BackgroundLogo>();
        rig.Host.FrameSeconds = 0.125f;
        rig.Host.RunFrames(1);
        // The expected curve falls from 1 to 0 in 0.25 s, so it is halfway at 0.125 s, while the
        // logo is still invisible.
        Assert.Equal(0.5f, splash!.color, 3);
        Assert.Equal(0f, splash.logo!.color.a);
        rig.Host.RunFrames(1);
        Assert.Equal(0f, splash.color, 3);
        rig.Host.FrameSeconds = 0.25f;
        // Three frames of 0.25 s bring the time to 1.0 s, halfway up a rise of 1.5 s that began at
        // 0.25 s. Three more reach its end at 1.75 s.
        rig.Host.RunFrames(3);
        Assert.Equal(0.5f, splash.color, 3);
        Assert.Equal(0.5f, splash.logo.color.a, 3);
        rig.Host.RunFrames(3);
        Assert.Equal(1f, splash.background!.color.r, 3);
        Assert.Equal(1f, splash.logo.color.a, 3);
    }

    [Fact]
    public void The_splash_logo_is_drawn_by_code_with_the_four_seat_colours()
    {
        var logo = SplashScene.LogoTexture(128);
        Assert.Equal(Color.Hex("#E53935"), logo.GetPixel(20, 20));
        Assert.Equal(Color.Hex("#43A047"), logo.GetPixel(108, 108));
        // Zero alpha at the middle of the left edge shows that the logo does not fill its whole
        // square.
        Assert.Equal(0f, logo.GetPixel(2, 64).a);
    }

    [Fact]
    public void The_fps_label_settles_at_60_at_a_steady_60_frames_per_second()
    {
        var engine = new GameEngine();
        var label = new GameObject(engine, "Fps").AddComponent<UiText>();
        var fps = label.gameObject.AddComponent<ShowFPS>();
        fps.fpsText = label;
        new HeadlessHost(engine, 1f / 60f).RunFrames(600);
        Assert.Equal("FPS: 60", label.text);
        // A second host drives the same engine at half the rate, so the label must move away from
        // its settled 60 and not just reach a first value.
        new HeadlessHost(engine, 1f / 30f).RunFrames(600);
        Assert.Equal("FPS: 30", label.text);
    }

    [Fact]
    public void RotateObject_turns_about_the_vertical_axis_and_keeps_the_other_angles()
    {
        var engine = new GameEngine();
        var obj = new GameObject(engine, "Spinner");
        // A tilt other than zero reveals a rotation that overwrites the other angles.
        obj.transform.localEulerAngles = new Vector3(20f, 0f, 0f);
        obj.AddComponent<RotateObject>();
        // 20 frames of 0.05 s make one second, so the expected 60 degrees mean 60 degrees per
        // second.
        new HeadlessHost(engine, 0.05f).RunFrames(20);
        var e = obj.transform.localEulerAngles;
        Assert.Equal(20f, e.X, 2);
        Assert.Equal(60f, e.Y, 1);
        Assert.Equal(0f, e.Z, 2);
    }

    [Fact]
    public void The_menu_fades_in_from_black_over_2_s()
    {
        var rig = new MenuRig();
        rig.Store.SetString("FirstPlayername", "OK");
        // Loaded directly so that the first frames of the fade can be seen.
        rig.Engine.Scenes.LoadNow(MainMenuScene.Name);
        var cover = rig.Menu!.Fade.cover;
        rig.Host.RunFrames(2);
        Assert.True(cover!.enabled);
        Assert.True(cover.color.a > 0.95f);
        // While the cover is enabled it also blocks the play button, which becomes pressable once
        // the fade has ended.
        Assert.False(rig.Engine.Ui.CanPress(rig.Menu.Play.buttonPlay));
        rig.Host.RunSeconds(2.1f);
        Assert.False(cover.enabled);
        Assert.True(rig.Engine.Ui.CanPress(rig.Menu.Play.buttonPlay));
    }

    [Fact]
    public void The_sound_manager_survives_scene_changes_and_keeps_clicking()
    {
        var rig = new MenuRig();
        rig.Engine.Scenes.LoadNow(SplashScene.Name);
        rig.Host.RunFrames(1);
        var first = SoundManager.Instance;
        rig.Engine.Scenes.LoadNow(MainMenuScene.Name);
        rig.Host.RunFrames(1);
        // The menu is loaded a second time to show that a scene which already finds a sound
        // manager does not leave a second one behind.
        rig.Engine.Scenes.LoadNow(MainMenuScene.Name);
        rig.Host.RunFrames(1);
        Assert.Same(first, SoundManager.Instance);
        Assert.Single(rig.Engine.FindObjectsOfType<SoundManager>());
        // Counted relative to the present value, so clicks made earlier do not matter.
        int before = rig.Clicks;
        SoundManager.Instance!.PlayClickRight();
        Assert.Equal(before + 1, rig.Clicks);
        // At least one sample must exceed 0.1 in size, so a silent click sound fails.
        Assert.Contains(SynthSounds.Click().samples, s => MathF.Abs(s) > 0.1f);
    }
}
