/*
 * Turns presses and slider moves on the settings panel into stored profile values and applied
 * engine settings. A handler writes the profile first, because the shared helpers it then calls
 * (the mute step and the slider refill) read the value back from there. The two slider handlers
 * share the one-shot flag isReady1, which Start clears once it has filled the sliders. All of them
 * rely on Awake having set the profile and render fields.
 */
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Handlers bound to the settings panel's controls.</summary>
public sealed partial class Setting
{
    private static void Click() => SoundManager.Instance?.PlayClickRight();

    /// <summary>0 turns sound off, any other value on.</summary>
    public void OnClickSound(int type)
    {
        bool on = type != 0;
        profile.SoundOn = on;
        ShowSoundLook(on);
        float volume = volumeSlider != null ? volumeSlider.value : profile.Volume;
        SetMasterVolume(on ? volume : 0f);
        // Runs after SoundOn is stored, since it reads that flag, and before the click, so the
        // click already follows the new state.
        ApplySoundManagerMute();
        Click();
    }

    /// <summary>Handler of the sound switch: turns sound the other way.</summary>
    public void ToggleSound() => OnClickSound(profile.SoundOn ? 0 : 1);

    public void OnValueChangedVolume()
    {
        if (!isForSettingPanel || volumeSlider == null) return;
        // While the flag is still up, the first notification only puts the stored volume back, so
        // it cannot overwrite the profile.
        if (isReady1)
        {
            volumeSlider.SetValueWithoutNotify(profile.Volume);
            isReady1 = false;
            return;
        }
        profile.Volume = volumeSlider.value;
        SetMasterVolume(profile.SoundOn ? volumeSlider.value : 0f);
    }

    public void OnValueChangedScaleRender()
    {
        if (!isForSettingPanel || scaleRenderSlider == null) return;
        if (isReady1)
        {
            PutScaleIntoSlider();
            isReady1 = false;
            return;
        }
        // Slider 0.5 gives scale 0.75, shown as 75%.
        float scale = QualityLevel.ScaleFromSlider(scaleRenderSlider.value);
        profile.RenderScale = scale;
        render.renderScale = QualityLevel.SafeScale(scale);
        if (scaleRenderText != null) scaleRenderText.text = $"{MathF.Round(QualityLevel.SafeScale(scale) * 100f)}%";
    }

    /// <summary>Level 0 (lowest) to 4; the level's render-scale preset is stored as well.</summary>
    public void OnClickQuality(int level)
    {
        profile.Quality = level;
        ChoiceMark.SetOnly(listButtonQuality, level);
        Click();
        // A level outside the table is still stored and marked, but the drawing settings and the
        // stored scale stay as they were.
        if (QualityLevel.IsLevel(level))
        {
            float preset = QualityLevel.Levels[level].renderScalePreset;
            ApplyQuality(level, preset);
            profile.RenderScale = preset;
        }
        // Reads the scale back from the profile, so it must follow the store above: level 2 stores
        // 0.8, which puts the slider at 0.6.
        PutScaleIntoSlider();
    }

    public void OnClickDeco(int level)
    {
        profile.Decoration = level;
        ChoiceMark.SetOnly(listButtonDeco, level);
        Click();
        // Outside a match the choice is only stored; Start applies it when a match scene begins.
        if (InMatchScene) ApplyDeco(level);
    }

    public void OnClickWaterEffect(int level)
    {
        profile.WaterEffect = level;
        ChoiceMark.SetOnly(listButtonWaterEffect, level);
        Click();
        if (InMatchScene) ApplyWater(level);
    }

    /// <summary>Handler of the panel's close control.</summary>
    public void ClosePanel()
    {
        panel?.SetActive(false);
        Click();
    }
}
