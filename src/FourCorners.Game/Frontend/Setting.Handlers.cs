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
        store.SetFlag("Sound", on);
        ShowSoundLook(on);
        float volume = volumeSlider != null ? volumeSlider.value : store.GetFloat("SoundSlider");
        SetMasterVolume(on ? volume : 0f);
        ApplySoundManagerMute();
        Click();
    }

    /// <summary>Handler of the sound switch: turns sound the other way.</summary>
    public void ToggleSound() => OnClickSound(store.IsOk("Sound") ? 0 : 1);

    public void OnValueChangedVolume()
    {
        if (!isForSettingPanel || volumeSlider == null) return;
        if (isReady1)
        {
            volumeSlider.SetValueWithoutNotify(store.GetFloat("SoundSlider"));
            isReady1 = false;
            return;
        }
        store.SetFloat("SoundSlider", volumeSlider.value);
        SetMasterVolume(store.IsOk("Sound") ? volumeSlider.value : 0f);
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
        float scale = QualityLevel.ScaleFromSlider(scaleRenderSlider.value);
        store.SetFloat("ScaleRender", scale);
        render.renderScale = QualityLevel.SafeScale(scale);
        if (scaleRenderText != null) scaleRenderText.text = $"{MathF.Round(QualityLevel.SafeScale(scale) * 100f)}%";
    }

    /// <summary>Level 0 (lowest) to 4; the level's render-scale preset is stored as well.</summary>
    public void OnClickQuality(int level)
    {
        store.SetInt("Quality", level);
        SetMarks(listButtonQuality, level);
        Click();
        if (QualityLevel.IsLevel(level))
        {
            float preset = QualityLevel.Levels[level].renderScalePreset;
            ApplyQuality(level, preset);
            store.SetFloat("ScaleRender", preset);
        }
        PutScaleIntoSlider();
    }

    public void OnClickDeco(int level)
    {
        store.SetInt("Deco", level);
        SetMarks(listButtonDeco, level);
        Click();
        if (InMatchScene) ApplyDeco(level);
    }

    public void OnClickWaterEffect(int level)
    {
        store.SetInt("WaterEffect", level);
        SetMarks(listButtonWaterEffect, level);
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
