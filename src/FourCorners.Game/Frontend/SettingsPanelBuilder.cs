/*
 * Lays out the settings panel in code and wires its controls to a Setting component. Build creates
 * the holder and its Setting first, because the controls take that component's methods as handlers
 * and are then stored in its fields. The longer overload runs the same build and afterwards hands
 * over the scenery objects. Confirm-costs and fast-moves do not pass through Setting: each gets a
 * PreferenceSwitch that reads and writes the profile itself. Positions are offsets from the centre
 * of the box, with larger y higher up.
 */
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Builds the settings panel under a UI parent (a canvas or any full-screen rectangle) for the menu and the
/// match scenes. The <see cref="Setting"/> sits on an always-active holder, so the stored settings are
/// applied at every scene start whether or not the panel is open; the panel itself starts hidden.
/// </summary>
public static class SettingsPanelBuilder
{
    /// <summary>
    /// The index of a name is the level its button passes to OnClickQuality, so order and count
    /// must match QualityLevel.Levels.
    /// </summary>
    public static readonly IReadOnlyList<string> QualityNames = new[] { "VERY LOW", "LOW", "MEDIUM", "HIGH", "ULTRA" };
    /// <summary>
    /// The index is the decoration level: ApplyDeco shows the small objects from 1 up and the big
    /// ones at 2 only.
    /// </summary>
    public static readonly IReadOnlyList<string> DecoNames = new[] { "NONE", "SMALL", "FULL" };
    /// <summary>
    /// The index is the water level: ApplyWater shows the low effect at 0 and the high one at 1.
    /// </summary>
    public static readonly IReadOnlyList<string> WaterNames = new[] { "LOW", "HIGH" };

    /// <summary>
    /// Builds the panel. In a match scene, pass the exit handler (it adds the exit control, shown offline
    /// only) and set the returned setting's smallDeco, bigDeco, lowWaterEffect and highWaterEffect before
    /// the scene starts. Open it with <c>setting.panel.SetActive(true)</c>.
    /// </summary>
    public static Setting Build(Transform parent, Action? onExitGame = null)
    {
        // The holder stays active and only the panel below it is hidden, so closing the panel does
        // not switch off the Setting.
        var holder = new GameObject("Setting", parent);
        holder.AddComponent<UiRect>().Stretch();
        var setting = holder.AddComponent<Setting>();
        setting.isForSettingPanel = true;

        var (panel, box) = MenuUi.ModalPanel(holder.transform, "PanelSetting", new Vector2(820, 640), "SETTINGS");
        setting.panel = panel;
        var mid = new Vector2(0.5f, 0.5f);
        const float labelX = -250f;

        RowLabel(box, "SOUND", labelX, 215);
        // The button has no caption of its own; the two looks laid over it carry ON and OFF, and
        // ShowSoundLook keeps exactly one of them active.
        var sound = MenuUi.Button(box, "ButtonSound", null, mid, new Vector2(-110, 215), new Vector2(120, 48), MenuUi.GrayColor, setting.ToggleSound);
        setting.switchOnSound = SwitchLook(sound.transform, "SwitchOnSound", "ON", MenuUi.PlayColor);
        setting.switchOffSound = SwitchLook(sound.transform, "SwitchOffSound", "OFF", MenuUi.GrayColor);
        MenuUi.Label(box, "LabelVolume", "VOLUME", mid, new Vector2(20, 215), new Vector2(120, 40), 20);
        // The callback drops the slider's value because the handler reads it from the volumeSlider
        // field, which is filled only once this call returns; the handler ignores notifications
        // while the field is null.
        setting.volumeSlider = MenuUi.Slider(box, "SliderVolume", mid, new Vector2(220, 215), new Vector2(240, 16), _ => setting.OnValueChangedVolume());

        RowLabel(box, "GRAPHICS", labelX, 145);
        for (int i = 0; i < QualityNames.Count; i++)
        {
            // A copy made in each pass: the lambda captures the variable, and capturing i itself
            // would make every button send the final count, 5.
            int level = i;
            // Buttons are 98 wide at steps of 106, leaving gaps of 8; the fifth is centred at -110
            // + 4 * 106 = 314. They must be added in level order, because ChoiceMark.SetOnly is
            // given the level to pick from this list.
            setting.listButtonQuality.Add(MenuUi.Button(box, "ButtonQuality" + i, QualityNames[i], mid, new Vector2(-110 + i * 106, 145),
                new Vector2(98, 48), MenuUi.ButtonColor, () => setting.OnClickQuality(level), withMark: true, fontSize: 16));
        }

        RowLabel(box, "RENDER SCALE", labelX, 78);
        setting.scaleRenderSlider = MenuUi.Slider(box, "SliderScaleRender", mid, new Vector2(60, 78), new Vector2(300, 16), _ => setting.OnValueChangedScaleRender());
        setting.scaleRenderText = MenuUi.Label(box, "TextScaleRender", "", mid, new Vector2(270, 78), new Vector2(90, 40), 20);

        RowLabel(box, "DECORATION", labelX, 10);
        for (int i = 0; i < DecoNames.Count; i++)
        {
            int level = i;
            // Steps of 150 with a width of 136 leave gaps of 14 between the three buttons.
            setting.listButtonDeco.Add(MenuUi.Button(box, "ButtonDeco" + i, DecoNames[i], mid, new Vector2(-90 + i * 150, 10),
                new Vector2(136, 48), MenuUi.ButtonColor, () => setting.OnClickDeco(level), withMark: true, fontSize: 18));
        }

        RowLabel(box, "WATER", labelX, -58);
        for (int i = 0; i < WaterNames.Count; i++)
        {
            int level = i;
            setting.listButtonWaterEffect.Add(MenuUi.Button(box, "ButtonWater" + i, WaterNames[i], mid, new Vector2(-90 + i * 150, -58),
                new Vector2(136, 48), MenuUi.ButtonColor, () => setting.OnClickWaterEffect(level), withMark: true, fontSize: 18));
        }

        MenuUi.Label(box, "Hint", "DECORATION AND WATER SHOW IN MATCHES", mid, new Vector2(0, -100), new Vector2(700, 30), 16,
            color: new Color(1f, 1f, 1f, 0.6f));

        RowLabel(box, "CONFIRM COSTS", labelX, -160);
        // The getter and setter work on whichever profile the switch passes in, so no profile is
        // needed while building.
        PreferenceToggle(box, "ButtonConfirmCosts", new Vector2(-60, -160), p => p.AskBeforeSpending, (p, on) => p.AskBeforeSpending = on);
        MenuUi.Label(box, "LabelFastMoves", "FAST MOVES", mid, new Vector2(120, -160), new Vector2(160, 40), 20, TextAlign.MiddleLeft, bold: true);
        PreferenceToggle(box, "ButtonFastMoves", new Vector2(280, -160), p => p.FastMoves, (p, on) => p.FastMoves = on);

        if (onExitGame != null)
        {
            var exit = MenuUi.Button(box, "ButtonExitGame", "EXIT MATCH", mid, new Vector2(-130, -255), new Vector2(220, 56),
                new Color(0.78f, 0.22f, 0.2f), onExitGame);
            // Lets Setting.Start hide the control in an online match; without a handler the field
            // stays null and Start skips it.
            setting.exitGameButton = exit.gameObject;
        }
        // Alone, the control sits in the middle; beside the exit control it moves to 130, which
        // leaves 40 between the two 220-wide buttons.
        MenuUi.Button(box, "ButtonCloseSetting", "CLOSE", mid, new Vector2(onExitGame != null ? 130 : 0, -255), new Vector2(220, 56),
            MenuUi.ButtonColor, setting.ClosePanel);

        panel.SetActive(false);
        return setting;
    }

    /// <summary>The panel of a match scene: the exit control and the scenery's decoration and water objects.</summary>
    public static Setting Build(Transform parent, Action onExitGame, SceneryObjects scenery)
    {
        var setting = Build(parent, onExitGame);
        // Without scenery the four fields stay null, and the apply methods then skip them.
        if (scenery != null)
        {
            setting.smallDeco = scenery.smallDeco;
            setting.bigDeco = scenery.bigDeco;
            setting.lowWaterEffect = scenery.lowWaterEffect;
            setting.highWaterEffect = scenery.highWaterEffect;
        }
        return setting;
    }

    /// <summary>
    /// Spaces are taken out for the object's name, so "RENDER SCALE" becomes "LabelRenderScale".
    /// </summary>
    private static void RowLabel(Transform box, string text, float x, float y) =>
        MenuUi.Label(box, "Label" + text.Replace(" ", ""), text, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(220, 40), 20,
            TextAlign.MiddleLeft, bold: true);

    /// <summary>
    /// The button is made without a handler because the switch that handles the press has to be
    /// added to the button's own object first. Its fields are filled after it is added; ShowLook
    /// accepts null looks, and Start shows the stored value again once they are set.
    /// </summary>
    private static PreferenceSwitch PreferenceToggle(Transform box, string name, Vector2 position, Func<Profile, bool> read,
        Action<Profile, bool> write)
    {
        var button = MenuUi.Button(box, name, null, new Vector2(0.5f, 0.5f), position, new Vector2(120, 48), MenuUi.GrayColor, null);
        var toggle = button.gameObject.AddComponent<PreferenceSwitch>();
        toggle.read = read;
        toggle.write = write;
        toggle.onLook = SwitchLook(button.transform, "SwitchOn", "ON", MenuUi.PlayColor);
        toggle.offLook = SwitchLook(button.transform, "SwitchOff", "OFF", MenuUi.GrayColor);
        button.onClick.AddPersistentListener(toggle.Toggle);
        return toggle;
    }

    /// <summary>
    /// Makes one face of a switch, stretched over the whole button. It takes no raycasts, so it
    /// does not catch the press meant for the button beneath.
    /// </summary>
    private static GameObject SwitchLook(Transform button, string name, string caption, Color color)
    {
        var look = new GameObject(name, button);
        look.AddComponent<UiRect>().Stretch();
        var image = look.AddComponent<UiImage>();
        image.color = color;
        image.cornerRadius = 10f;
        image.raycastTarget = false;
        MenuUi.FillLabel(look.transform, caption, 20);
        return look;
    }
}
