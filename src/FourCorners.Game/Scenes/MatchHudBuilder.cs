using FourCorners.Engine;
using static FourCorners.Game.UiFactory;

namespace FourCorners.Game;

/// <summary>
/// Lays out the match HUD at the 1280x720 reference and fills the match controller's HUD references:
/// turn/clock block, seat rows, status panel, turn messages, roll panel, choice panel, result screen,
/// speed and pause controls, exit button and the fade overlay.
/// </summary>
public static class MatchHudBuilder
{
    /// <param name="seatTables">The table of each seat (its colour and shape mark); seat n at table n when not given.</param>
    public static UiCanvas Build(GameManager gm, IReadOnlyList<Color> seatColors, IReadOnlyList<Texture> portraits, SceneryObjects? scenery = null,
        IReadOnlyList<int>? seatTables = null)
    {
        var root = new GameObject("HUD");
        var canvas = root.AddComponent<UiCanvas>();
        var strip = root.AddComponent<SeatPortraits>();
        gm.Hud.Portraits = strip;
        gm.Hud.SeatColors = seatColors.ToList();
        strip.portraitsBySkin = portraits.ToList();
        strip.rowBackgroundSprites = HudArt.RowBackgrounds();
        strip.portraitBackgroundsBySeat = HudArt.SeatBackgrounds("PortraitBack", seatColors);
        strip.portraitLayouts = HudArt.PortraitLayouts(portraits.Count);
        gm.Result.SeatBackgrounds = HudArt.SeatBackgrounds("ResultBack", seatColors);

        var t = root.transform;
        BuildBoardArea(t);
        var leave = root.AddComponent<LeaveMatchGuard>();
        leave.gm = gm;
        BuildTurnAndTime(gm, t);
        BuildSeatRows(gm, strip, t, seatColors);
        BuildStatusPanel(gm, t);
        BuildMessages(gm, t);
        BuildRollPanel(gm, t);
        BuildChoicePanel(gm, t);
        BuildDieCloseUp(root, t);
        var pause = BuildControls(gm, t, leave);
        var continueButton = BuildResult(gm, strip, t);
        var (resume, closeSettings) = BuildPause(gm, t, scenery!, leave);
        BuildFade(gm, t);
        // Over everything but the fade.
        leave.confirm = ConfirmPanelBuilder.Build(t);
        KeyShortcut.Attach(root, Key.Escape, leave.confirm.noButton, closeSettings, resume, pause);
        KeyShortcut.Attach(root, Key.Space, gm.Hud.RollButton);
        // The choice panel from the keyboard: the arrows step through the pawns, Enter plays the highlighted
        // one (and on the result screen goes on to the menu).
        KeyShortcut.Attach(root, Key.Left, gm.Hud.PreviousPawnButton);
        KeyShortcut.Attach(root, Key.Right, gm.Hud.NextPawnButton);
        KeyShortcut.Attach(root, Key.Enter, gm.Hud.MoveButton, continueButton);
        SeatMarksHud.Add(gm, strip, seatTables ?? Enumerable.Range(0, seatColors.Count).ToList());
        root.AddComponent<PawnPicker>().gm = gm;
        return canvas;
    }

    /// <summary>Width of the HUD's left column (turn and clock, speed, pause, the die) in reference units.</summary>
    public const float LeftColumn = 250f;
    /// <summary>Width of the right column (seat rows, then the roll, status and choice panels).</summary>
    public const float RightColumn = 316f;
    /// <summary>Width of the panels at the foot of the right column.</summary>
    public const float ColumnPanelWidth = 296f;
    public const string BoardAreaName = "BoardArea";

    /// <summary>
    /// The part of the window between the two columns, where the camera frames the board: no panel of
    /// the HUD lies over it while a turn is played (the turn messages slide over its top edge and away).
    /// </summary>
    public static UiRect? BoardArea(UiCanvas hud) =>
        hud.transform.Children.Select(c => c.gameObject).FirstOrDefault(c => c.name == BoardAreaName)?.GetComponent<UiRect>();

    private static void BuildBoardArea(Transform parent)
    {
        var area = new GameObject(BoardAreaName, parent);
        var rect = area.AddComponent<UiRect>();
        rect.Stretch(LeftColumn, 6f, RightColumn, 6f);
    }

    private static void BuildTurnAndTime(GameManager gm, Transform parent)
    {
        // Centred on x = 130 so that the slide-in start (x = -130) is fully off screen.
        var block = Rect("TurnAndTime", parent, 0f, 1f, 0.5f, 1f, 130f, -18f, 220f, 84f);
        Image(block, PanelDark, 16f);
        Label("TurnCaption", block.transform, "TURN", 15, Accent, 0.25f, 1f, 0f, -18f, 100f, 20f, bold: true);
        gm.Hud.TurnNumberText = Label("CountTurn", block.transform, "1", 34, TextLight, 0.25f, 0f, 0f, 28f, 100f, 44f, bold: true, shadow: true);
        Label("TimeCaption", block.transform, "TIME", 15, Accent, 0.72f, 1f, 0f, -18f, 110f, 20f, bold: true);
        gm.Hud.ClockText = Label("TimeGame", block.transform, "00:00", 30, TextLight, 0.72f, 0f, 0f, 28f, 120f, 44f, bold: true, shadow: true);
        Rect("Divider", block.transform, 0.5f, 0.5f, -8f, 0f, 2f, 56f).AddComponent<UiImage>().color = new Color(1f, 1f, 1f, 0.18f);
        block.SetActive(false);
        gm.Hud.TurnAndClock = block;
    }

    private static void BuildSeatRows(GameManager gm, SeatPortraits strip, Transform parent, IReadOnlyList<Color> seatColors)
    {
        // Centred 160 in from the right edge (an idle row keeps 10 units from it); the slide-in starts at
        // x = 190, off screen.
        var block = Rect("SeatRows", parent, 1f, 1f, 0.5f, 1f, -160f, -18f, 300f, 4 * 84f);
        for (int i = 0; i < 4; i++)
        {
            var row = Rect($"Seat{i}", block.transform, 0f, 1f, 0f, 1f, 0f, -i * 84f, 300f, 78f);
            // Child 0: the local player's marker.
            // It stands 4 units left of the sliding part and moves with it (SeatPortraits).
            var you = Rect("You", row.transform, 0f, 0.5f, 0f, 0.5f, 64f, 0f, 44f, 26f);
            Image(you, Accent, 8f, raycast: false);
            Text(Stretch("Label", you.transform), "YOU", 13, TextDark, bold: true);
            // Against bots the local player is seat 0; between friends the seat set-up hides every marker.
            you.SetActive(i == 0);
            // Child 1: the part that slides (x 112 idle, 50 in turn); the background is its first child.
            var slide = Rect("Slide", row.transform, 0f, 0.5f, 0f, 0.5f, 112f, 0f, 188f, 72f);
            var background = Stretch("Background", slide.transform);
            var bg = Image(background, Color.white, 14f, raycast: false, sprite: strip.rowBackgroundSprites[0]);
            var badge = Rect("PortraitBack", slide.transform, 0f, 0.5f, 0f, 0.5f, 6f, 0f, 62f, 62f);
            Image(badge, seatColors[i], 31f, raycast: false);
            var frame = Rect("Portrait", badge.transform, 0.5f, 0.5f, 0f, 0f, 60f, 60f);
            var portrait = Image(frame, new Color(1f, 1f, 1f, 0f), 0f, raycast: false);
            portrait.preserveAspect = true;
            Label("Name", slide.transform, $"PLAYER {i + 1}", 20, TextLight, 0f, 0.5f, 122f, 8f, 110f, 28f, TextAlign.MiddleLeft, bold: true, shadow: true);
            var colourBar = Rect("SeatColour", slide.transform, 0f, 0.5f, 0f, 0.5f, 74f, -16f, 90f, 8f);
            Image(colourBar, seatColors[i], 4f, raycast: false);
            // The value the seat threw, in the room its row leaves when it stands out (shown by DieReadout).
            DieFaceIcon.Build("DieValue", row.transform, 0f, 0.5f, 270f, 0f, 44f).gameObject.SetActive(false);
            var marker = Rect("TurnMarker", slide.transform, 1f, 0.5f, 1f, 0.5f, -6f, 0f, 10f, 56f);
            Image(marker, Color.white, 5f, raycast: false);
            marker.SetActive(false);
            strip.rowBackgrounds.Add(bg);
            strip.seatPortraitFrames.Add(portrait);
            gm.Hud.TurnMarkers.Add(marker);
        }
        block.SetActive(false);
        gm.Hud.SeatRows = block;
    }

    private static void BuildStatusPanel(GameManager gm, Transform parent)
    {
        // At the foot of the right column, where the roll panel opens in its place.
        var panel = Rect("StatusTurn", parent, 1f, 0f, 1f, 0f, -10f, 20f, ColumnPanelWidth, 70f);
        Image(panel, PanelDark, 20f, raycast: false);
        Label("Name", panel.transform, "PLAYER 1", 28, TextLight, 0.5f, 0.5f, 0f, 6f, ColumnPanelWidth - 20f, 36f, bold: true, shadow: true);
        Label("Caption", panel.transform, "IS PLAYING", 14, new Color(1f, 1f, 1f, 0.7f), 0.5f, 0f, 0f, 12f, ColumnPanelWidth - 20f, 18f, bold: true);
        panel.SetActive(false);
        gm.Hud.StatusPanel = panel;
    }

    private static void BuildMessages(GameManager gm, Transform parent)
    {
        // At y = 100 the block sits above the top edge; at y = -100 it hangs just below it.
        var block = Rect("MainMessages", parent, 0.5f, 1f, 0.5f, 0f, 0f, 100f, 520f, 76f);
        (string text, Color color)[] messages =
        {
            ("YOUR TURN!", ButtonBlue), ("BONUS TURN!", ButtonGreen), ("TURN OVER", Color.Hex("#8E44AD")),
        };
        foreach (var (text, color) in messages)
        {
            var m = Stretch(text, block.transform);
            var img = Image(m, color, 24f, raycast: false);
            img.outlineColor = new Color(1f, 1f, 1f, 0.85f);
            img.outlineWidth = 3f;
            Text(Stretch("Label", m.transform), text, 40, TextLight, bold: true, shadow: true);
            m.SetActive(false);
        }
        gm.Hud.Messages = block;
    }

    private static void BuildRollPanel(GameManager gm, Transform parent)
    {
        var panel = Rect("RollDice", parent, 1f, 0f, 1f, 0f, -10f, 20f, ColumnPanelWidth, 112f);
        // Child 0: the roll button.
        gm.Hud.RollButton = Button("ButtonRoll", panel.transform, "ROLL", ButtonGreen, 0.5f, 1f, 0f, -36f, ColumnPanelWidth - 30f, 68f, 34);
        // Child 1: the throw countdown.
        var sliderGo = Rect("Countdown", panel.transform, 0.5f, 0f, 0f, 14f, ColumnPanelWidth - 30f, 16f);
        Image(sliderGo, new Color(0f, 0f, 0f, 0.55f), 8f, raycast: false);
        var slider = sliderGo.AddComponent<UiSlider>();
        gm.Hud.ThrowCountdown = slider;
        var fill = Stretch("Fill", sliderGo.transform, 2f);
        var fillImage = Image(fill, Accent, 6f, raycast: false);
        fillImage.type = UiImageType.Filled;
        slider.fillImage = fillImage;
        slider.SetValueWithoutNotify(1f);
        sliderGo.AddComponent<SliderFill>();
        panel.SetActive(false);
        gm.Hud.RollPanel = panel;
    }

    /// <summary>
    /// The choice panel, at the foot of the right column: the countdown, the highlighted pawn between the
    /// previous and next buttons, its name in its seat's colour, MOVE and LAUNCH, and SKIP apart at the
    /// bottom (it gives up the throw, so it asks again before it acts).
    /// </summary>
    private static void BuildChoicePanel(GameManager gm, Transform parent)
    {
        const float w = ColumnPanelWidth, h = 332f;
        var panel = Rect("ExtraTurn", parent, 1f, 0f, 1f, 0f, -10f, 14f, w, h);
        Image(panel, PanelDark, 22f);
        var timer = Rect("Countdown", panel.transform, 0f, 1f, 34f, -30f, 44f, 44f);
        Image(timer, Accent, 22f, raycast: false);
        gm.Hud.ChoiceCountdownText = Text(Stretch("Label", timer.transform), "15", 22, TextDark, bold: true);
        Label("Hint", panel.transform, "CHOOSE A PAWN", 16, new Color(1f, 1f, 1f, 0.75f), 0f, 1f, 160f, -30f, 200f, 24f, bold: true);

        // The portrait's background, then a frame, then the portrait: two levels apart.
        var back = Rect("PortraitBack", panel.transform, 0.5f, 1f, 0f, -108f, 88f, 88f);
        Image(back, Color.white, 44f, raycast: false);
        var frame = Rect("Frame", back.transform, 0.5f, 0.5f, 0f, 0f, 66f, 66f);
        var portrait = Rect("Portrait", frame.transform, 0.5f, 0.5f, 0f, 0f, 60f, 60f);
        gm.Hud.ChoicePortrait = Image(portrait, Color.white, 0f, raycast: false);
        gm.Hud.ChoicePortrait.preserveAspect = true;
        gm.Hud.PreviousPawnButton = Button("Previous", panel.transform, "<", ButtonBlue, 0f, 1f, 46f, -108f, 64f, 64f, 38);
        gm.Hud.NextPawnButton = Button("Next", panel.transform, ">", ButtonBlue, 1f, 1f, -46f, -108f, 64f, 64f, 38);

        gm.Hud.ChoicePawnName = Label("ControlPlayer", panel.transform, "PAWN 1", 24, TextLight, 0.5f, 1f, 0f, -172f, w - 20f, 32f, bold: true, shadow: true);

        gm.Hud.MoveButton = Button("Confirm", panel.transform, "MOVE", ButtonGreen, 0.5f, 1f, 0f, -220f, w - 30f, 54f, 28);
        gm.Hud.LaunchButton = Button("Launch", panel.transform, "LAUNCH", Color.Hex("#F2994A"), 0.5f, 1f, 0f, -278f, w - 30f, 50f, 26);
        gm.Hud.SkipButton = Button("Cancel", panel.transform, "SKIP TURN", new Color(0.45f, 0.47f, 0.52f), 1f, 0f, -62f, 14f, 100f, 22f, 13,
            onClick: gm.Choice.Skip);
        panel.SetActive(false);
        gm.Hud.ChoicePanel = panel;
    }

    /// <summary>
    /// A close view of the die at the foot of the left column: the face up on the die as it tumbles and
    /// rests, large enough to read at a glance, with what it says under it.
    /// </summary>
    private static void BuildDieCloseUp(GameObject root, Transform parent)
    {
        var panel = Rect("DieCloseUp", parent, 0f, 0f, 0f, 0f, 20f, 20f, 210f, 196f);
        Image(panel, PanelDark, 20f, raycast: false);
        var readout = root.AddComponent<DieReadout>();
        readout.closeUpPanel = panel;
        readout.closeUp = DieFaceIcon.Build("Face", panel.transform, 0.5f, 1f, 0f, -78f, 120f);
        readout.closeUpCaption = Label("Caption", panel.transform, "DIE", 20, TextLight, 0.5f, 0f, 0f, 22f, 190f, 28f, bold: true, shadow: true);
        foreach (var row in parent.Children.Select(c => c.gameObject).Where(g => g.name == "SeatRows").SelectMany(g => g.transform.Children))
        {
            var face = row.Children.Select(c => c.GetComponent<DieFaceIcon>()).FirstOrDefault(f => f != null);
            if (face != null) readout.seatFaces.Add(face);
        }
        panel.SetActive(false);
    }

    /// <summary>Speed, pause and exit; returns the pause button.</summary>
    private static UiButton BuildControls(GameManager gm, Transform parent, LeaveMatchGuard leave)
    {
        var speed = Button("SpeedTime", parent, null, PanelDark, 0f, 1f, 70f, -134f, 100f, 48f, onClick: gm.Controls.NextSpeed);
        var icon = Rect("Icon", speed.transform, 0f, 0.5f, 24f, 0f, 22f, 22f);
        Image(icon, Accent, 4f, raycast: false);
        Rect("Shine", speed.transform, 0f, 0.5f, 42f, 0f, 2f, 28f).AddComponent<UiImage>().color = new Color(1f, 1f, 1f, 0.2f);
        Text(Rect("Label", speed.transform, 0.5f, 0.5f, 16f, 0f, 60f, 40f), "X1", 24, TextLight, bold: true, shadow: true);
        gm.Hud.SpeedButton = speed.gameObject;

        var pause = Button("Pause", parent, "II", PanelDark, 0f, 1f, 150f, -134f, 48f, 48f, 22, onClick: gm.Controls.Pause);

        var exit = Button("ExitGame", parent, "EXIT", ButtonRed, 0f, 1f, 80f, -42f, 120f, 48f, 22, onClick: leave.Request);
        gm.Hud.ExitButton = exit.gameObject;
        return pause;
    }

    /// <summary>The result screen; returns its CONTINUE button.</summary>
    private static UiButton BuildResult(GameManager gm, SeatPortraits strip, Transform parent)
    {
        var screen = Stretch("Result", parent);
        // 0: dims the board and keeps clicks off it; while it is up, notices wait.
        var dim = Stretch("Dim", screen.transform);
        Image(dim, new Color(0f, 0f, 0f, 0.6f));
        ModalCover.Attach(dim);
        // 1: the card.
        var card = Rect("Card", screen.transform, 0.5f, 0.5f, 0f, 0f, 720f, 600f);
        Image(card, PanelLight, 28f);
        // 2: the title.
        Label("Title", screen.transform, "RESULTS", 44, TextDark, 0.5f, 0.5f, 0f, 256f, 400f, 56f, bold: true);
        // 3: the ranked rows.
        var rows = Rect("Rows", screen.transform, 0.5f, 0.5f, 0f, 58f, 660f, 4 * 80f);
        string[] placings = { "1ST", "2ND", "3RD", "4TH" };
        for (int p = 0; p < 4; p++)
        {
            var row = Rect($"Position{p}", rows.transform, 0.5f, 1f, 0.5f, 1f, 0f, -p * 80f, 660f, 72f);
            Image(row, new Color(0f, 0f, 0f, 0.06f), 16f, raycast: false);
            var r = row.transform;
            Label("Placing", r, placings[p], 28, p == 0 ? AccentDark : TextDark, 0f, 0.5f, 48f, 0f, 80f, 40f, bold: true);      // 0
            var holder = Rect("PortraitHolder", r, 0f, 0.5f, 130f, 0f, 64f, 64f);                                          // 1
            Image(holder, new Color(1f, 1f, 1f, 0.9f), 32f, raycast: false);
            var frame = Rect("Portrait", holder.transform, 0.5f, 0.5f, 0f, 0f, 60f, 60f);
            var portrait = Image(frame, new Color(1f, 1f, 1f, 0f), 0f, raycast: false);
            portrait.preserveAspect = true;
            strip.resultPortraitFrames.Add(portrait);
            var pill = Rect("Background", r, 0f, 0.5f, 0f, 0.5f, 176f, 0f, 250f, 48f);                                      // 2
            Image(pill, Color.white, 24f, raycast: false);
            Label("Name", r, $"PLAYER {p + 1}", 24, TextLight, 0f, 0.5f, 301f, 0f, 240f, 40f, bold: true, shadow: true);     // 3
            var you = Rect("You", r, 0f, 0.5f, 470f, 0f, 64f, 32f);                                                          // 4
            Image(you, Accent, 10f, raycast: false);
            Text(Stretch("Label", you.transform), "YOU", 16, TextDark, bold: true);
            Label("Elo", r, "", 22, TextDark, 0f, 0.5f, 560f, 0f, 90f, 36f, bold: true);                                     // 5
            Label("EloCaption", r, "ELO", 14, TextDark, 0f, 0.5f, 632f, 0f, 40f, 24f);                                       // 6
            row.SetActive(false);
            gm.Result.Rows.Add(row);
        }
        // 4: a caption above the coins.
        Label("CoinsCaption", screen.transform, "REWARD", 16, new Color(0.3f, 0.3f, 0.35f), 0.5f, 0.5f, -110f, -150f, 200f, 22f, bold: true);
        // 5: the coins: child 1 holds the paid line (0) and the bonus line (1).
        var coins = Rect("Coins", screen.transform, 0.5f, 0.5f, -110f, -196f, 300f, 64f);
        var coin = Rect("Coin", coins.transform, 0f, 0.5f, 24f, 0f, 40f, 40f);
        Image(coin, Accent, 20f, raycast: false);
        var lines = Rect("Lines", coins.transform, 0f, 0.5f, 0f, 0.5f, 56f, 0f, 240f, 64f);
        var paid = Rect("Paid", lines.transform, 0f, 1f, 0f, 1f, 0f, 0f, 240f, 36f);
        gm.Result.CoinsText = Text(paid, "0", 32, TextDark, TextAlign.MiddleLeft, bold: true);
        var bonus = Rect("Bonus", lines.transform, 0f, 0f, 0f, 0f, 0f, 0f, 240f, 26f);
        Label("Plus", bonus.transform, "BONUS +", 18, ButtonGreen, 0f, 0.5f, 40f, 0f, 80f, 26f, TextAlign.MiddleLeft, bold: true);
        gm.Result.BonusCoinsText = Label("Amount", bonus.transform, "0", 20, ButtonGreen, 0f, 0.5f, 140f, 0f, 110f, 26f, TextAlign.MiddleLeft, bold: true);
        bonus.SetActive(false);
        // 6 and 7: the buttons.
        gm.Result.DoubleCoinsButton = Button("X2Coin", screen.transform, "X2 COINS", Color.Hex("#F2994A"), 0.5f, 0.5f, 150f, -172f, 200f, 56f, 24, onClick: gm.Result.RequestCoinBonus);
        gm.Result.DoubleCoinsButton.interactable = false;
        var reason = CheckButtonAd.Attach(gm.Result.DoubleCoinsButton, new System.Numerics.Vector2(0f, 40f), () => !gm.Result.IsCoinBonusPaid).reasonText;
        reason!.color = TextDark;
        var next = Button("Continue", screen.transform, "CONTINUE", ButtonBlue, 0.5f, 0.5f, 150f, -240f, 200f, 56f, 24, onClick: gm.Controls.Leave);
        screen.SetActive(false);
        gm.Result.Screen = screen;
        return next;
    }

    /// <summary>The pause panel and the settings above it; returns RESUME and the settings' CLOSE.</summary>
    private static (UiButton resume, UiButton? closeSettings) BuildPause(GameManager gm, Transform parent, SceneryObjects scenery, LeaveMatchGuard leave)
    {
        var panel = Stretch("PauseAndSetting", parent);
        var dim = Stretch("Dim", panel.transform);
        Image(dim, new Color(0f, 0f, 0f, 0.55f));
        ModalCover.Attach(dim);
        var card = Rect("Card", panel.transform, 0.5f, 0.5f, 0f, 0f, 420f, 380f);
        Image(card, PanelLight, 26f);
        Label("Title", card.transform, "PAUSED", 40, TextDark, 0.5f, 1f, 0f, -52f, 300f, 52f, bold: true);
        var resume = Button("Resume", card.transform, "RESUME", ButtonGreen, 0.5f, 0.5f, 0f, 40f, 260f, 62f, 28, onClick: gm.Controls.Resume);
        var settingsButton = Button("Settings", card.transform, "SETTINGS", ButtonBlue, 0.5f, 0.5f, 0f, -38f, 260f, 62f, 26);
        Button("Leave", card.transform, "LEAVE MATCH", ButtonRed, 0.5f, 0.5f, 0f, -116f, 260f, 62f, 26, onClick: leave.Request);
        panel.SetActive(false);
        gm.Hud.PausePanel = panel;

        // The settings panel sits above the pause panel; its holder stays active so the stored settings
        // (decoration, water, quality) are applied when the match starts.
        var setting = SettingsPanelBuilder.Build(parent, leave.Request, scenery);
        // The settings take the pause panel's place (it must not show through them) and give it back on close.
        var link = parent.gameObject.AddComponent<SettingsFromPause>();
        link.pausePanel = panel;
        link.settingsPanel = setting.panel;
        settingsButton.onClick.AddPersistentListener(() =>
        {
            link.Open();
            SoundManager.Instance?.PlayClickRight();
        });
        var closeSettings = setting.panel?.GetComponentsInChildren<UiButton>(includeInactive: true).FirstOrDefault(b => b.name == "ButtonCloseSetting");
        return (resume, closeSettings);
    }

    private static void BuildFade(GameManager gm, Transform parent)
    {
        var overlay = Stretch("Transition", parent);
        gm.Hud.FadeOverlay = Image(overlay, Color.black);
        gm.Hud.FadeOverlay.enabled = false;
        ModalCover.Attach(overlay);
    }
}

/// <summary>The settings opened from the pause panel stand in its place, and the pause panel comes back when they close.</summary>
public sealed class SettingsFromPause : Behaviour
{
    public GameObject? pausePanel;
    public GameObject? settingsPanel;
    private bool open;

    public void Open()
    {
        open = true;
        pausePanel?.SetActive(false);
        settingsPanel?.SetActive(true);
    }

    protected override void LateUpdate()
    {
        if (!open || settingsPanel == null || settingsPanel.activeSelf) return;
        open = false;
        // Back to the pause panel, unless the settings' own exit has left the match meanwhile.
        if (pausePanel != null && !pausePanel.isDestroyed) pausePanel.SetActive(true);
    }
}

/// <summary>Keeps a countdown bar's fill in step with its slider's value.</summary>
public sealed class SliderFill : Behaviour
{
    private UiSlider? slider;

    protected override void Awake() => slider = GetComponent<UiSlider>();

    protected override void LateUpdate()
    {
        if (slider?.fillImage != null) slider.fillImage.fillAmount = slider.normalizedValue;
    }
}
