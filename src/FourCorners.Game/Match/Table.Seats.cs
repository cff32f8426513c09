using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game.Core;

namespace FourCorners.Game;

// A home base in the offline match: its seat's pawns, the bases not in play, the totem, launching a pawn.
public sealed partial class Table
{
    public const float TotemDegreesPerSecond = 120f;
    protected override void Start()
    {
        if (totem != null && totem.transform.childCount > 4)
        {
            var gem = totem.transform.GetChild(4).gameObject;
            var spinner = gem.GetComponent<TotemSpinner>() ?? gem.AddComponent<TotemSpinner>();
            spinner.degreesPerSecond = TotemDegreesPerSecond;
        }

        var gm = GameManager.Instance;
        if (gm == null) return;
        bool inPlay = idTable == 0 || BoardGeometry.SeatAtCorner(gm.Seats.Count, idTable) >= 0;
        if (!inPlay) DisableBase();
    }

    /// <summary>A base not in play: its totem's decoration and spinner are hidden and it stops acting.</summary>
    private void DisableBase()
    {
        if (totem != null)
        {
            if (totem.transform.childCount > 3) totem.transform.GetChild(3).gameObject.SetActive(false);
            if (totem.transform.childCount > 4) totem.transform.GetChild(4).gameObject.SetActive(false);
        }
        enabled = false;
    }

    /// <summary>Creates this base's seat: four pawns on the home spots and the seat's controller.</summary>
    public void SpawnSeatOffline(int idTableValue, int idSkin, int seatCount)
    {
        pawns = new List<Pawn>();
        if (idTableValue != idTable) return;
        var gm = GameManager.Instance;
        if (gm == null || idSkin < 0 || idSkin >= gm.Seats.PawnTemplates.Count) return;
        var template = gm.Seats.PawnTemplates[idSkin];
        int seat = BoardGeometry.SeatAtCorner(seatCount, idTable);
        if (seat < 0) seat = idTable;
        bool bots = engine.Profile.Mode == Profile.ModeBots;

        for (int i = 0; i < homeSpots.Count; i++)
        {
            var spot = homeSpots[i];
            var pawn = template.Instantiate(spot.position, spot.rotation).GetComponent<Pawn>();
            pawns.Add(pawn!);
            pawn!.table = this;
            pawn.pawnNumber = i;
            pawn.seatNumber = seat;
        }

        // Created right after the seat's pawns: the seats' turns step in seat order among the scene's
        // behaviours, and the match records depend on that order.
        var controller = SeatController.Create(engine, this, seat, idSkin);
        this.seat = controller;
        if (idTableValue == 0) controller.isLocalSeat = true;
        else if (bots) controller.isBot = true;

        gm.Hud.ShowSeat(seat, idSkin);
    }

    /// <summary>Brings the seat's next pawn at home onto its start tile and closes the choice.</summary>
    public void LaunchPawn()
    {
        for (int i = 0; i < 4 && i < pawns.Count; i++)
        {
            var pawn = pawns[i];
            if (!pawn.isLaunched)
            {
                SeatOrders.Launch(pawn, startIDTile);
                break;
            }
            var h = pawn.animatorYourTurn;
            if (h != null && !h.IsInState("EndTurn")) SeatOrders.Highlight(pawn, "EndTurn");
        }
        if (seat != null) seat.isChoiceOpen = false;

        var gm = GameManager.Instance;
        if (gm == null) return;
        gm.Hud.ShowStatusPanel();
    }
}
