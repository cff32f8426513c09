/*
 * Runs a person's choice on the seat itself, from opening the panel to playing the pawn.
 * OpenChoicePanel swaps the turn panels, wires the buttons and makes the first step;
 * ButtonChangePlayer moves idChangePlayer through listPlayerCanMovement and redraws highlight,
 * portrait and marker; ConfirmStatusExtra plays the pawn at that index and swaps the panels back.
 * The index outlives a single choice, so it is checked against the current list before each use.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game.Core;

namespace FourCorners.Game;

// The person's choice among several options: the panel, stepping through the movable pawns with their
// target marker, the confirm, and where the marker goes.
public sealed partial class SeatController
{
    /// <summary>Opens the choice panel for this seat (once per Extra).</summary>
    internal void OpenChoicePanel()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        // The three panels take turns on screen: the choice panel replaces status and roll here,
        // and ConfirmStatusExtra brings status back.
        gm.statusTurnUI?.SetActive(false);
        gm.rollDiceUI?.SetActive(false);
        gm.extraTurnUI?.SetActive(true);

        if (gm.launchButton != null)
        {
            // The launch option is a count here, and exactly 1 shows the button; any other value
            // hides it.
            bool canLaunch = countPlayerCanLaunch == 1;
            gm.launchButton.gameObject.SetActive(canLaunch);
            if (canLaunch)
            {
                var seatTable = table;
                gm.launchButton.onClick.RemoveAllListeners();
                gm.launchButton.onClick.AddListener(() => seatTable!.LaunchPlayer());
            }
        }

        isChoiceOpen = true;
        // Stepping forward once selects a pawn before the person presses anything: an index of -1
        // becomes 0, and one on the last pawn wraps to 0.
        ButtonChangePlayer(true);

        if (gm.changePlayerButtonNext != null)
        {
            gm.changePlayerButtonNext.onClick.RemoveAllListeners();
            gm.changePlayerButtonNext.onClick.AddListener(() => ButtonChangePlayer(true));
        }
        if (gm.changePlayerButtonPrevious != null)
        {
            gm.changePlayerButtonPrevious.onClick.RemoveAllListeners();
            gm.changePlayerButtonPrevious.onClick.AddListener(() => ButtonChangePlayer(false));
        }
    }

    public void ButtonChangePlayer(bool isNext)
    {
        var list = listPlayerCanMovement;
        var gm = GameManager.Instance;
        if (list == null || list.Count == 0 || gm == null) return;

        // Both directions wrap: with four pawns, next from 3 gives 0 and previous from 0 gives 3.
        // A leftover 6 stepped back gives 5, still outside, and so falls to 0.
        if (isNext) { idChangePlayer += 1; if (idChangePlayer >= list.Count) idChangePlayer = 0; }
        else { idChangePlayer -= 1; if (idChangePlayer < 0) idChangePlayer = list.Count - 1; }
        // A stale index from an earlier list must not point outside this one.
        if (idChangePlayer < 0 || idChangePlayer >= list.Count) idChangePlayer = 0;
        var chosen = list[idChangePlayer];

        for (int j = 0; j < list.Count; j++)
        {
            var h = list[j].animatorYourTurn;
            if (h == null) continue;
            string state = j == idChangePlayer ? "StartTurn" : "EndTurn";
            // Asking the animator first keeps a step from ordering a highlight state that the pawn
            // already shows.
            if (!h.IsInState(state)) SeatOrders.Highlight(list[j], state);
        }

        ShowChoicePortrait(gm, chosen);
        gm.ShowChoicePawnName(chosen);

        // Without a die the value falls back to 0, and the marker is still asked for with it.
        int v = gm.dice != null ? gm.dice.value : 0;
        var (target, isTileGoal) = Rules.MarkerOf(chosen.table!.idTable, chosen.Place, v);
        SeatOrders.Marker(chosen, target, isTileGoal);

        if (gm.confirmButton != null)
        {
            // Each step wires the button anew, so clearing first keeps one click to one confirm.
            gm.confirmButton.onClick.RemoveAllListeners();
            gm.confirmButton.onClick.AddListener(ConfirmStatusExtra);
        }
        SoundManager.Instance?.PlayClickRight();
    }

    private static void ShowChoicePortrait(GameManager gm, Player chosen)
    {
        var portrait = gm.choicePortrait;
        var strip = gm.seatPortraits;
        if (portrait == null || strip == null) return;
        // A skin without a layout entry gives null, and the portrait then keeps its present
        // position and size.
        var info = chosen.idSkin >= 0 && chosen.idSkin < strip.portraitLayouts.Count ? strip.portraitLayouts[chosen.idSkin] : null;
        var rect = portrait.rect;
        if (info != null && rect != null)
        {
            rect.anchoredPosition = new Vector2(info.posX, info.posY);
            rect.sizeDelta = new Vector2(info.width, info.height);
        }
        // The background image sits two levels above the portrait; if either parent or the image
        // is absent, just the background is skipped.
        var background = portrait.transform.parent?.parent?.GetComponent<UiImage>();
        if (background != null && chosen.idTurnPlayer >= 0 && chosen.idTurnPlayer < strip.portraitBackgroundsBySeat.Count)
            background.sprite = strip.portraitBackgroundsBySeat[chosen.idTurnPlayer];
        if (chosen.idSkin >= 0 && chosen.idSkin < strip.portraitsBySkin.Count)
            portrait.sprite = strip.portraitsBySkin[chosen.idSkin];
    }

    /// <summary>Plays the highlighted pawn of the choice (the confirm button, or the countdown's expiry).</summary>
    public void ConfirmStatusExtra()
    {
        var list = listPlayerCanMovement;
        var gm = GameManager.Instance;
        // With no valid selection the method leaves before touching isChoiceOpen or the panels, so
        // the choice stays as it is.
        if (gm == null || list == null || idChangePlayer < 0 || idChangePlayer >= list.Count) return;
        var chosen = list[idChangePlayer];
        int v = gm.dice != null ? gm.dice.value : 0;
        // Rules gives the destination from the pawn's current place and the die value, so the
        // marker's position plays no part in the move.
        int target = Rules.MoveTarget(chosen.Place, v);
        isChoiceOpen = false;
        SeatOrders.Move(chosen, target);
        gm.statusTurnUI?.SetActive(true);
        gm.rollDiceUI?.SetActive(false);
        gm.extraTurnUI?.SetActive(false);
        SoundManager.Instance?.PlayClickRight();
    }
}
