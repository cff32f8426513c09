namespace FourCorners.Game;

// Owner: match flow. Closing the choice panel and clearing the destination markers.
public sealed partial class GameManager
{
    /// <summary>Closes the choice: the seat in turn goes to End, the panel and the markers are hidden.</summary>
    public void CancelStatusExtra()
    {
        engine.FindObjectsOfType(scratchSeats);
        foreach (var s in scratchSeats)
            if (s.table != null && s.idTurnPlayer == idTurnPlayer) s.statusPlayer = StatusPlayer.End;
        statusTurnUI?.SetActive(true);
        rollDiceUI?.SetActive(false);
        extraTurnUI?.SetActive(false);
        DisableAllPointMove();
        if (statusNetwork == StatusNetwork.Online) DisableAllPointMove_RPC();
        SoundManager.Instance?.PlayClickRight();
    }

    /// <summary>Hides the four destination markers.</summary>
    public void DisableAllPointMove()
    {
        for (int i = 0; i < 4 && i < listEffectPointMove.Count; i++) listEffectPointMove[i]?.SetActive(false);
    }

    /// <summary>
    /// The choice panel's cancel control: the person gives up this throw. The turn ends as when nothing
    /// can be played.
    /// </summary>
    public void ButtonCancelChoice()
    {
        if (extraTurnUI == null || !extraTurnUI.activeSelf) return;
        if (!SkipConfirmed()) return;
        MatchRecorder.Current?.Pass(idTurnPlayer, "giveup");
        foreach (var c in CollectControllers())
            if (c.idTurnPlayer == idTurnPlayer) c.isChoiceOpen = false;
        CancelStatusExtra();
    }
}
