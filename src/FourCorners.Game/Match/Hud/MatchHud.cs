using System.Collections;
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game.Core;

namespace FourCorners.Game;

/// <summary>
/// The match HUD as a view of the match: it holds the widgets the HUD builder made and shows what the
/// match and the seat's turn machine say (the seat in turn, the turn number and clock, the throw and
/// choice countdowns, which panel is up). It decides nothing.
/// </summary>
public sealed partial class MatchHud
{
    private readonly GameManager gm;
    private int shownClockSecond = -1;
    private int shownTurnNumber;
    private UiText? statusTurnLabel;
    private bool statusTurnLabelLooked;

    public MatchHud(GameManager gm) => this.gm = gm;

    private GameTime Time => gm.Time;

    // ----- the widgets, made by the HUD builder -----

    /// <summary>The turn number and clock block (top left).</summary>
    public GameObject? TurnAndClock { get; internal set; }
    public UiText? TurnNumberText { get; internal set; }
    public UiText? ClockText { get; internal set; }
    /// <summary>The seat rows (top right); a row's child 0 marks the local player's seat.</summary>
    public GameObject? SeatRows { get; internal set; }
    /// <summary>The turn marker of each seat row.</summary>
    public List<GameObject> TurnMarkers { get; } = new();
    /// <summary>The portrait strip of the seat rows and result rows.</summary>
    public SeatPortraits? Portraits { get; internal set; }
    /// <summary>Seat colours by seat number, for labels that name a seat (may stay empty).</summary>
    public List<Color> SeatColors { get; internal set; } = new();
    /// <summary>The panel naming the seat in turn.</summary>
    public GameObject? StatusPanel { get; internal set; }
    /// <summary>The sliding messages, one child per <see cref="TurnMessage"/>.</summary>
    public GameObject? Messages { get; internal set; }
    public GameObject? RollPanel { get; internal set; }
    public UiButton RollButton { get; internal set; } = null!; // filled by the HUD builder before any use
    public UiSlider ThrowCountdown { get; internal set; } = null!; // filled by the HUD builder before any use
    public GameObject? ChoicePanel { get; internal set; }
    public UiText ChoiceCountdownText { get; internal set; } = null!; // filled by the HUD builder before any use
    public UiImage ChoicePortrait { get; internal set; } = null!; // filled by the HUD builder before any use
    public UiText? ChoicePawnName { get; internal set; }
    public UiButton PreviousPawnButton { get; internal set; } = null!; // filled by the HUD builder before any use
    public UiButton NextPawnButton { get; internal set; } = null!; // filled by the HUD builder before any use
    public UiButton MoveButton { get; internal set; } = null!; // filled by the HUD builder before any use
    public UiButton LaunchButton { get; internal set; } = null!; // filled by the HUD builder before any use
    public UiButton? SkipButton { get; internal set; }
    public GameObject? SpeedButton { get; internal set; }
    public GameObject? ExitButton { get; internal set; }
    public GameObject? PausePanel { get; internal set; }
    public UiImage? FadeOverlay { get; internal set; }
    /// <summary>Online: the search line and the search clock.</summary>
    public UiText? SearchStatusText { get; internal set; }
    public UiText? SearchClockText { get; internal set; }

    // ----- which panel is up at the foot of the right column -----

    /// <summary>The seat in turn is named; no roll or choice is asked.</summary>
    public void ShowStatusPanel() => ShowPanels(status: true, roll: false, choice: false);

    /// <summary>The person in turn is asked to roll.</summary>
    public void ShowRollPanel() => ShowPanels(status: false, roll: true, choice: false);

    /// <summary>The person in turn chooses a pawn.</summary>
    public void ShowChoicePanel() => ShowPanels(status: false, roll: false, choice: true);

    /// <summary>The match is over: nobody is in turn, so none of the three shows.</summary>
    public void HideTurnPanels() => ShowPanels(status: false, roll: false, choice: false);

    private void ShowPanels(bool status, bool roll, bool choice)
    {
        StatusPanel?.SetActive(status);
        RollPanel?.SetActive(roll);
        ChoicePanel?.SetActive(choice);
    }

    /// <summary>Whether the choice panel is up.</summary>
    public bool IsChoiceOpen => ChoicePanel != null && ChoicePanel.activeSelf;

    // ----- the turn machine's countdowns -----

    /// <summary>The throw's countdown bar, from the seat's turn.</summary>
    public void ShowThrowCountdown(SeatTurn turn)
    {
        if (ThrowCountdown != null) ThrowCountdown.value = turn.ThrowTimeLeft;
    }

    /// <summary>The choice's countdown in whole seconds, from the seat's turn.</summary>
    public void ShowChoiceCountdown(SeatTurn turn)
    {
        if (ChoiceCountdownText != null) ChoiceCountdownText.text = turn.ChoiceSecondsLeft.ToString();
    }

    // ----- the turn number and the clock -----

    /// <summary>Whole minutes with at least two digits, a colon, whole seconds with two: 67.4 s reads 01:07.</summary>
    public static string FormatClock(float seconds)
    {
        int s = (int)seconds;
        if (s < 0) s = 0;
        return $"{s / 60:00}:{s % 60:00}";
    }

    /// <summary>Shows the match clock and the turn number; a label changes only when its value does.</summary>
    public void ShowClockAndTurn(float matchSeconds, int turnNumber)
    {
        int s = (int)matchSeconds;
        if (s != shownClockSecond)
        {
            shownClockSecond = s;
            if (ClockText != null) ClockText.text = FormatClock(matchSeconds);
        }
        if (turnNumber != shownTurnNumber)
        {
            if (TurnNumberText != null) TurnNumberText.text = turnNumber.ToString();
            shownTurnNumber = turnNumber;
        }
    }

    /// <summary>Only the rows of the seats in play show.</summary>
    public void ShowSeatRows(int seats)
    {
        if (SeatRows == null) return;
        var rows = SeatRows.transform;
        for (int i = 0; i < 4 && i < rows.childCount; i++) rows.GetChild(i).gameObject.SetActive(i < seats);
    }

    /// <summary>Child 0 of a seat row marks the local player's seat: shown on <paramref name="localSeat"/>'s row only.</summary>
    public void ShowLocalMarker(int seat, int localSeat)
    {
        if (SeatRows == null) return;
        var rows = SeatRows.transform;
        if (seat < 0 || seat >= rows.childCount || rows.GetChild(seat).childCount == 0) return;
        rows.GetChild(seat).GetChild(0).gameObject.SetActive(seat == localSeat);
    }

    /// <summary>
    /// A seat is set up: its row shows the skin's portrait. Between friends on one device no seat is marked
    /// as the local player's.
    /// </summary>
    public void ShowSeat(int seat, int skin)
    {
        Portraits?.ShowSeatPortrait(seat, skin);
        if (gm.statusNetwork != StatusNetwork.Offline || gm.engine.Profile.Mode != Profile.ModeFriends || SeatRows == null) return;
        var rows = SeatRows.transform;
        if (seat >= 0 && seat < rows.childCount && rows.GetChild(seat).childCount > 0)
            rows.GetChild(seat).GetChild(0).gameObject.SetActive(false);
    }

    /// <summary>The speed button's label for speed x<paramref name="speed"/>.</summary>
    public void ShowSpeed(int speed)
    {
        if (SpeedButton == null || SpeedButton.transform.childCount < 3) return;
        var label = SpeedButton.transform.GetChild(2).GetComponent<UiText>();
        if (label != null) label.text = "X" + speed;
    }

    // ----- the seat in turn -----

    /// <summary>Shows the panel of the seat in turn and the turn marker of that seat only.</summary>
    public void ShowTurnOf(int seat)
    {
        ShowStatusPanel();
        int n = gm.Turns.CollectControllers().Count;
        for (int i = 0; i < n && i < TurnMarkers.Count; i++) TurnMarkers[i]?.SetActive(i == seat);
        SetStatusTurnLabel(seat);
    }

    // The panel names the seat in turn on its label, in the seat's colour when the scene gives one.
    private void SetStatusTurnLabel(int seat)
    {
        if (!statusTurnLabelLooked)
        {
            statusTurnLabelLooked = true;
            statusTurnLabel = StatusPanel?.GetComponentInChildren<UiText>(true);
        }
        if (statusTurnLabel == null) return;
        (statusTurnLabel.text, statusTurnLabel.ellipsis) = (SeatNames.Of(gm, seat), true);
        if (seat >= 0 && seat < SeatColors.Count) statusTurnLabel.color = SeatLooks.OnDark(SeatColors[seat]);
    }

    /// <summary>Lights the seat in turn's row and slides it out ahead of the others (when the strip is running).</summary>
    public void SlideOutRowOf(int seat)
    {
        if (Portraits != null && Portraits.isActiveAndEnabled) Portraits.StartCoroutine(Portraits.HandleSlideOutRow(seat));
    }

    /// <summary>Names the highlighted pawn on the choice panel ("RED PAWN 2"), in its seat's colour.</summary>
    public void ShowChoicePawnName(Pawn pawn)
    {
        if (ChoicePawnName == null) return;
        ChoicePawnName.text = SeatNames.PawnName(pawn);
        int seat = pawn.seatNumber;
        if (seat >= 0 && seat < SeatColors.Count) ChoicePawnName.color = SeatLooks.OnDark(SeatColors[seat]);
    }

    // ----- the turn messages -----

    /// <summary>Slides a turn message in below the top edge, holds it, and slides it away.</summary>
    public void ShowMessage(TurnMessage message) => gm.StartCoroutine(HandleShowMessage(message));

    public IEnumerator HandleShowMessage(TurnMessage message)
    {
        int type = (int)message;
        var rect = Messages?.GetComponent<UiRect>();
        if (rect == null) yield break;
        rect.anchoredPosition = new Vector2(0f, 100f);
        var children = Messages!.transform;
        for (int i = 0; i < children.childCount; i++) children.GetChild(i).gameObject.SetActive(i == type);
        if (message == TurnMessage.TurnStart && type < children.childCount) NameTurnStart(children.GetChild(type));

        var pace = MatchPace.Of(gm.engine);
        float duration = pace.Animation(0.75f);
        var shown = new Vector2(0f, -100f);
        for (float t = 0f; t <= duration + 0.02f; t += Time.fixedDeltaTime)
        {
            float k = Math.Clamp(MathF.Sin(Ease.Lerp(0f, MathF.PI / 2f, t / duration)), 0f, 1f);
            rect.anchoredPosition = Vector2.Lerp(rect.anchoredPosition, shown, k);
            yield return WaitForFixedUpdate.Instance;
        }
        yield return new WaitForSeconds(pace.Animation(0.5f));
        var hidden = new Vector2(0f, 100f);
        for (float t = 0f; t <= duration + 0.02f; t += Time.fixedDeltaTime)
        {
            float k = Math.Clamp(MathF.Tan(Ease.Lerp(0f, MathF.PI / 4f, t / duration)), 0f, 1f);
            rect.anchoredPosition = Vector2.Lerp(rect.anchoredPosition, hidden, k);
            yield return WaitForFixedUpdate.Instance;
        }
    }

    // The turn-start message speaks to the person who plays the seat in turn on this screen, and names the
    // seat otherwise (a bot's turn, or the opponent's turn online).
    private void NameTurnStart(Transform message)
    {
        var label = message.gameObject.GetComponentInChildren<UiText>(includeInactive: true);
        if (label == null) return;
        int seat = gm.Turns.SeatInTurn;
        bool local;
        if (gm.statusNetwork == StatusNetwork.Online) local = gm.Seats.Local != null && gm.Seats.Local.seatNumber == seat;
        else
        {
            // Friends share the screen, so every seat is named; against bots only seat 0 is the person's.
            var controller = gm.Turns.CollectControllers().Find(p => p.seatNumber == seat);
            local = controller != null && controller.isLocalSeat && gm.engine.Profile.Mode != Profile.ModeFriends;
        }
        label.text = local ? "YOUR TURN!" : $"{SeatNames.Of(gm, seat)}'S TURN";
    }
}

/// <summary>The HUD's sliding turn messages, in the order of the message block's children.</summary>
public enum TurnMessage
{
    /// <summary>"YOUR TURN!", or "NAME'S TURN" for a seat not played on this screen.</summary>
    TurnStart = 0,
    /// <summary>"BONUS TURN!"</summary>
    BonusTurn = 1,
    /// <summary>"TURN OVER"</summary>
    TurnOver = 2,
}
