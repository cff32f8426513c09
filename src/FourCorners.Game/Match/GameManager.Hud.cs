using System.Collections;
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

// Owner: match flow. The match clock, the turn counter, the turn markers and the sliding turn messages.
public sealed partial class GameManager
{
    private int shownClockSecond = -1;
    private UiText? statusTurnLabel;
    private bool statusTurnLabelLooked;

    /// <summary>Whole minutes with at least two digits, a colon, whole seconds with two: 67.4 s reads 01:07.</summary>
    public static string FormatClock(float seconds)
    {
        int s = (int)seconds;
        if (s < 0) s = 0;
        return $"{s / 60:00}:{s % 60:00}";
    }

    private void RefreshClockAndCounter()
    {
        timeGame += Time.deltaTime;
        int s = (int)timeGame;
        // Only a new second changes the text; the label is not rebuilt every frame.
        if (s != shownClockSecond)
        {
            shownClockSecond = s;
            if (timeGameText != null) timeGameText.text = FormatClock(timeGame);
        }
        if (countTurn != tempCountTurn)
        {
            if (countTurnText != null) countTurnText.text = countTurn.ToString();
            tempCountTurn = countTurn;
        }
    }

    /// <summary>Shows the panel of the seat in turn and the turn marker of that seat only.</summary>
    public void ShowCurrentTurnPlayer(int idTurnPlayer)
    {
        statusTurnUI?.SetActive(true);
        rollDiceUI?.SetActive(false);
        extraTurnUI?.SetActive(false);
        CollectControllers();
        int n = listPlayer.Count;
        for (int i = 0; i < n && i < listCurrentTurnPlayer.Count; i++) listCurrentTurnPlayer[i]?.SetActive(i == idTurnPlayer);
        SetStatusTurnLabel(idTurnPlayer);
    }

    // The panel names the seat in turn on its label, in the seat's colour when the scene gives one.
    private void SetStatusTurnLabel(int seat)
    {
        if (!statusTurnLabelLooked)
        {
            statusTurnLabelLooked = true;
            statusTurnLabel = statusTurnUI?.GetComponentInChildren<UiText>(true);
        }
        if (statusTurnLabel == null) return;
        (statusTurnLabel.text, statusTurnLabel.ellipsis) = (SeatNames.Of(this, seat), true);
        if (seat >= 0 && seat < seatColors.Count) statusTurnLabel.color = SeatLooks.OnDark(seatColors[seat]);
    }

    /// <summary>Seat colours by seat number, for labels that name a seat (scene data; may stay empty).</summary>
    public List<Color> seatColors = new();

    /// <summary>Starts the sliding message: 0 turn start, 1 bonus turn, 2 end of turn.</summary>
    public void ShowMessageStatusTurn(int type) => StartCoroutine(HandleShowMessageStatusTurn(type));

    public IEnumerator HandleShowMessageStatusTurn(int type)
    {
        var rect = listMainMessageUI?.GetComponent<UiRect>();
        if (rect == null) yield break;
        rect.anchoredPosition = new Vector2(0f, 100f);
        var children = listMainMessageUI!.transform;
        for (int i = 0; i < children.childCount; i++) children.GetChild(i).gameObject.SetActive(i == type);
        if (type == 0 && type < children.childCount) NameTurnStart(children.GetChild(0));

        var pace = MatchPace.Of(engine);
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
        bool local;
        if (statusNetwork == StatusNetwork.Online) local = mainPlayer != null && mainPlayer.idTurnPlayer == idTurnPlayer;
        else
        {
            // Friends share the screen, so every seat is named; against bots only seat 0 is the person's.
            var controller = CollectControllers().Find(p => p.idTurnPlayer == idTurnPlayer);
            local = controller != null && controller.isMainPlayer && engine.Profile.Mode != Profile.ModeFriends;
        }
        label.text = local ? "YOUR TURN!" : $"{SeatNames.Of(this, idTurnPlayer)}'S TURN";
    }
}
