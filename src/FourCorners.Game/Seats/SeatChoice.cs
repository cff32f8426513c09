/*
 * Lets a person pick one pawn from a seat's movable pawns and play it. Open shows the panel, wires
 * the buttons and takes a first step; Step moves the highlight, portrait and target marker to a
 * neighbouring pawn; Confirm plays the pawn the highlight rests on. They share the seat's
 * movablePawns and choiceIndex, so the list has to be filled before Open runs.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game.Core;

namespace FourCorners.Game;

/// <summary>
/// A person's choice among several options of a seat: the panel, stepping through the movable pawns with
/// their target marker, and the confirm.
/// </summary>
public static class SeatChoice
{
    /// <summary>Opens the choice panel for the seat (once per Extra).</summary>
    public static void Open(SeatController seat)
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        gm.Hud.ShowChoicePanel();

        if (gm.Hud.LaunchButton != null)
        {
            bool canLaunch = seat.canLaunch;
            gm.Hud.LaunchButton.gameObject.SetActive(canLaunch);
            if (canLaunch)
            {
                var seatTable = seat.table;
                // Open runs again for later choices, so old listeners are cleared first; otherwise
                // one click would launch once per earlier opening.
                gm.Hud.LaunchButton.onClick.RemoveAllListeners();
                gm.Hud.LaunchButton.onClick.AddListener(() => seatTable!.LaunchPawn());
            }
        }

        seat.isChoiceOpen = true;
        // The turn's waiting step sets choiceIndex to -1, so this step forward lands on 0, the
        // first movable pawn.
        Step(seat, true);

        if (gm.Hud.NextPawnButton != null)
        {
            gm.Hud.NextPawnButton.onClick.RemoveAllListeners();
            gm.Hud.NextPawnButton.onClick.AddListener(() => Step(seat, true));
        }
        if (gm.Hud.PreviousPawnButton != null)
        {
            gm.Hud.PreviousPawnButton.onClick.RemoveAllListeners();
            gm.Hud.PreviousPawnButton.onClick.AddListener(() => Step(seat, false));
        }
    }

    /// <summary>Highlights the next (or the previous) movable pawn and shows its target.</summary>
    public static void Step(SeatController seat, bool isNext)
    {
        var list = seat.movablePawns;
        var gm = GameManager.Instance;
        if (list == null || list.Count == 0 || gm == null) return;

        // The ref writes straight into the seat's field, which Confirm reads later. With three
        // pawns, next from 2 wraps to 0 and previous from 0 wraps to 2.
        ref int index = ref seat.choiceIndex;
        if (isNext) { index += 1; if (index >= list.Count) index = 0; }
        else { index -= 1; if (index < 0) index = list.Count - 1; }
        // A stale index from an earlier list must not point outside this one.
        if (index < 0 || index >= list.Count) index = 0;
        var chosen = list[index];

        // One pawn gets StartTurn and the others EndTurn; a pawn already in its wanted state is
        // skipped, so the order is not repeated.
        for (int j = 0; j < list.Count; j++)
        {
            var h = list[j].animatorYourTurn;
            if (h == null) continue;
            string state = j == index ? "StartTurn" : "EndTurn";
            if (!h.IsInState(state)) SeatOrders.Highlight(list[j], state);
        }

        ShowChoicePortrait(gm, chosen);
        gm.Hud.ShowChoicePawnName(chosen);

        int v = gm.dice != null ? gm.dice.value : 0;
        var (target, isTileGoal) = seat.Rules.MarkerOf(chosen.table!.idTable, chosen.Place, v);
        SeatOrders.Marker(chosen, target, isTileGoal);

        if (gm.Hud.MoveButton != null)
        {
            // The listener holds the seat, not the pawn, so a click plays whichever pawn
            // choiceIndex names at that moment.
            gm.Hud.MoveButton.onClick.RemoveAllListeners();
            gm.Hud.MoveButton.onClick.AddListener(() => Confirm(seat));
        }
        SoundManager.Instance?.PlayClickRight();
    }

    /// <summary>
    /// Layout, background and picture are looked up separately, each behind its own range check; an
    /// index outside its list leaves that part as it was.
    /// </summary>
    private static void ShowChoicePortrait(GameManager gm, Pawn chosen)
    {
        var portrait = gm.Hud.ChoicePortrait;
        var strip = gm.Hud.Portraits;
        if (portrait == null || strip == null) return;
        var info = chosen.idSkin >= 0 && chosen.idSkin < strip.portraitLayouts.Count ? strip.portraitLayouts[chosen.idSkin] : null;
        var rect = portrait.rect;
        if (info != null && rect != null)
        {
            rect.anchoredPosition = new Vector2(info.posX, info.posY);
            rect.sizeDelta = new Vector2(info.width, info.height);
        }
        var background = portrait.transform.parent?.parent?.GetComponent<UiImage>();
        if (background != null && chosen.seatNumber >= 0 && chosen.seatNumber < strip.portraitBackgroundsBySeat.Count)
            background.sprite = strip.portraitBackgroundsBySeat[chosen.seatNumber];
        if (chosen.idSkin >= 0 && chosen.idSkin < strip.portraitsBySkin.Count)
            portrait.sprite = strip.portraitsBySkin[chosen.idSkin];
    }

    /// <summary>Plays the highlighted pawn of the choice (the confirm button, or the countdown's expiry).</summary>
    public static void Confirm(SeatController seat)
    {
        var list = seat.movablePawns;
        var gm = GameManager.Instance;
        // An index of -1, before any step, or one past the list's end plays nothing and leaves the
        // choice open.
        if (gm == null || list == null || seat.choiceIndex < 0 || seat.choiceIndex >= list.Count) return;
        var chosen = list[seat.choiceIndex];
        int v = gm.dice != null ? gm.dice.value : 0;
        // The target is worked out anew from the pawn's place and the die value, not taken from
        // the marker.
        int target = seat.Rules.MoveTarget(chosen.Place, v);
        seat.isChoiceOpen = false;
        SeatOrders.Move(chosen, target);
        gm.Hud.ShowStatusPanel();
        SoundManager.Instance?.PlayClickRight();
    }
}
