using System.Collections;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Closing the person's choice of a pawn: the choice panel and the destination markers go, the seat's
/// turn ends; SKIP gives up the whole throw, so one press only asks: the button reads "PRESS AGAIN TO
/// SKIP" for a few real seconds, and only a second press within them (same turn, panel still open) skips.
/// </summary>
public sealed class ChoiceControls
{
    public const string SkipCaption = "SKIP TURN";
    public const string SkipConfirmCaption = "PRESS AGAIN TO SKIP";
    public const float SkipConfirmSeconds = 3f;

    private readonly GameManager gm;
    private readonly List<SeatController> scratch = new();
    private float skipArmedAt = -1f;
    private int skipArmedTurn = -1;

    public ChoiceControls(GameManager gm) => this.gm = gm;

    private GameTime Time => gm.Time;

    /// <summary>Closes the choice: the seat in turn goes to End, the panel and the markers are hidden.</summary>
    public void Close()
    {
        gm.engine.FindObjectsOfType(scratch);
        foreach (var s in scratch)
            if (s.table != null && s.seatNumber == gm.Turns.SeatInTurn) s.turnState = TurnState.End;
        gm.Hud.ShowStatusPanel();
        HideDestinationMarkers();
        if (gm.statusNetwork == StatusNetwork.Online) NetworkViews.Send(gm, "DisableAllPointMove", Engine.Network.RpcTarget.All);
        SoundManager.Instance?.PlayClickRight();
    }

    /// <summary>Hides the four destination markers (online also on the other screen, "DisableAllPointMove").</summary>
    public void HideDestinationMarkers()
    {
        var markers = gm.DestinationMarkers;
        for (int i = 0; i < 4 && i < markers.Count; i++) markers[i]?.SetActive(false);
    }

    /// <summary>The choice panel's SKIP: the person gives up this throw (on the second press); the turn ends as when nothing can be played.</summary>
    public void Skip()
    {
        if (!gm.Hud.IsChoiceOpen) return;
        if (!SkipConfirmed()) return;
        int seat = gm.Turns.SeatInTurn;
        MatchRecorder.Current?.Pass(seat, "giveup");
        foreach (var c in gm.Turns.CollectControllers())
            if (c.seatNumber == seat) c.isChoiceOpen = false;
        Close();
    }

    /// <summary>True on the press that confirms a skip; the first press arms it and changes the caption.</summary>
    private bool SkipConfirmed()
    {
        float now = Time.unscaledTime;
        int turn = gm.Turns.TurnNumber;
        if (skipArmedAt >= 0f && skipArmedTurn == turn && now - skipArmedAt <= SkipConfirmSeconds)
        {
            DisarmSkip();
            return true;
        }
        skipArmedAt = now;
        skipArmedTurn = turn;
        SetSkipCaption(SkipConfirmCaption);
        SoundManager.Instance?.PlayClickRight();
        gm.StartCoroutine(HandleDisarmSkip(now));
        return false;
    }

    private IEnumerator HandleDisarmSkip(float armedAt)
    {
        var panel = gm.Hud.ChoicePanel;
        yield return new WaitUntil(() => skipArmedAt != armedAt || Time.unscaledTime - armedAt > SkipConfirmSeconds
            || panel == null || !panel.activeInHierarchy);
        if (skipArmedAt == armedAt) DisarmSkip();
    }

    private void DisarmSkip()
    {
        skipArmedAt = -1f;
        SetSkipCaption(SkipCaption);
    }

    private void SetSkipCaption(string caption)
    {
        var label = gm.Hud.SkipButton?.GetComponentInChildren<UiText>(true);
        if (label != null) label.text = caption;
    }
}
