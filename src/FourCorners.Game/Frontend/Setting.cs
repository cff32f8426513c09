using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// The settings panel: sound switch, master volume, render scale, five quality levels, decoration and water.
/// Every choice is stored at once and applied at once, and the stored values are applied again at every
/// scene start. Decoration and water objects exist only in the match scenes.
/// </summary>
public sealed partial class Setting : Behaviour
{
    public bool isForSettingPanel = true;
    public GameObject? switchOffSound, switchOnSound;
    public UiSlider? volumeSlider;
    public UiSlider? scaleRenderSlider;
    public List<UiButton> listButtonQuality = new();
    public List<UiButton> listButtonDeco = new();
    public List<UiButton> listButtonWaterEffect = new();
    public GameObject? smallDeco, bigDeco;
    public GameObject? lowWaterEffect, highWaterEffect;
    public GameObject? exitGameButton;
    public bool isReady1 = true;

    /// <summary>The panel's visible part, opened by the menu or the pause panel.</summary>
    public GameObject? panel;

    /// <summary>Label beside the render slider showing the stored scale as a percentage.</summary>
    public UiText? scaleRenderText;

    private Profile profile = null!; // filled when the object is built, before any use
    private RenderSettings render = null!; // filled when the object is built, before any use

    protected override void Awake()
    {
        profile = engine.Profile;
        render = engine.Render;
    }

    protected override void Start()
    {
        profile.WriteSettingsFirstRunValues();

        if (switchOffSound != null && switchOnSound != null) ShowSoundLook(profile.SoundOn);
        ChoiceMark.SetOnly(listButtonQuality, profile.Quality);
        ChoiceMark.SetOnly(listButtonDeco, profile.Decoration);
        ChoiceMark.SetOnly(listButtonWaterEffect, profile.WaterEffect);

        profile.WriteVolumeFirstRunValue();
        if (!profile.SoundOn) SetMasterVolume(0f);
        if (volumeSlider != null)
        {
            // Put without a change notification: nothing is stored back at scene start.
            volumeSlider.SetValueWithoutNotify(profile.Volume);
            SetMasterVolume(profile.SoundOn ? profile.Volume : 0f);
        }
        ApplySoundManagerMute();

        int quality = profile.Quality;
        if (QualityLevel.IsLevel(quality)) ApplyQuality(quality, SafeStoredScale());
        else Log.Warning($"Stored graphics level {quality} is not 0 to 4; drawing settings left as they are.");
        PutScaleIntoSlider();

        if (InMatchScene) ApplyDecoAndWater();

        if (GameManager.Instance != null && exitGameButton != null)
            exitGameButton.SetActive(GameManager.Instance.statusNetwork != StatusNetwork.Online);

        // The sliders were filled without notifications, so the one-shot guard has nothing left to absorb
        // and the player's first move counts.
        isReady1 = false;
    }

    private bool InMatchScene
    {
        get
        {
            var scene = engine.Scenes.activeSceneName;
            return scene == MainMenu.SceneOffline || scene == MainMenu.SceneOnline;
        }
    }

    private float SafeStoredScale()
    {
        float stored = profile.RenderScale;
        float safe = QualityLevel.SafeScale(stored);
        if (safe != stored) Log.Warning($"Stored render scale {stored} is outside 0.5 to 1; drawing at {safe}.");
        return safe;
    }

    private void SetMasterVolume(float volume) => engine.Audio.listenerVolume = Math.Clamp(volume, 0f, 1f);

    /// <summary>The interface sounds follow the switch as well, so they stay silent while sound is off.</summary>
    private void ApplySoundManagerMute()
    {
        var sounds = SoundManager.Instance;
        if (sounds == null) return;
        if (profile.SoundOn) sounds.Normal(); else sounds.Mute();
    }

    private void ShowSoundLook(bool on)
    {
        switchOnSound?.SetActive(on);
        switchOffSound?.SetActive(!on);
    }

    /// <summary>Switches the drawing settings to a level, with the render scale given.</summary>
    private void ApplyQuality(int level, float renderScale)
    {
        QualityLevel.Levels[level].ApplyTo(render);
        render.renderScale = renderScale;
    }

    private void PutScaleIntoSlider()
    {
        float stored = profile.RenderScale;
        scaleRenderSlider?.SetValueWithoutNotify(QualityLevel.SliderFromScale(stored));
        if (scaleRenderText != null) scaleRenderText.text = $"{MathF.Round(QualityLevel.SafeScale(stored) * 100f)}%";
    }

    private void ApplyDecoAndWater()
    {
        ApplyDeco(profile.Decoration);
        ApplyWater(profile.WaterEffect);
    }

    private void ApplyDeco(int level)
    {
        if (level < 0 || level > 2) return;
        smallDeco?.SetActive(level >= 1);
        bigDeco?.SetActive(level == 2);
    }

    private void ApplyWater(int level)
    {
        if (level < 0 || level > 1) return;
        lowWaterEffect?.SetActive(level == 0);
        highWaterEffect?.SetActive(level == 1);
    }
}
