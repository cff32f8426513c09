using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game.Core;

namespace FourCorners.Game;

// A home base in the offline match: its seat's pawns, the bases not in play, the totem, launching a pawn.
public sealed partial class Table
{
    public const float TotemDegreesPerSecond = 120f;
    /// <summary>Where controller pawns are parked, off the board.</summary>
    public static readonly Vector3 ControllerParking = new(1000f, 1000f, 1000f);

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
        bool inPlay = idTable == 0 || BoardGeometry.SeatAtCorner(gm.maxPlayer, idTable) >= 0;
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

    /// <summary>Creates this base's seat: four pawns on the home spots and the controller pawn off the board.</summary>
    public void SpawnPlayerInTableOffline(int idTableValue, int idSkin, int maxPlayer)
    {
        listPlayer = new List<Player>();
        if (idTableValue != idTable) return;
        var gm = GameManager.Instance;
        if (gm == null || idSkin < 0 || idSkin >= gm.listPlayerSpawn.Count) return;
        var template = gm.listPlayerSpawn[idSkin];
        int seat = BoardGeometry.SeatAtCorner(maxPlayer, idTable);
        if (seat < 0) seat = idTable;
        bool bots = engine.Profile.Mode == Profile.ModeBots;

        for (int i = 0; i < listPositionPlayer.Count; i++)
        {
            var spot = listPositionPlayer[i];
            var pawn = template.Instantiate(spot.position, spot.rotation).GetComponent<Player>();
            listPlayer.Add(pawn!);
            pawn!.table = this;
            pawn.idPlayer = i;
            pawn.idTurnPlayer = seat;
            if (idTableValue != 0 && bots) pawn.isAI = true;
        }

        var controller = template.Instantiate(ControllerParking, Quaternion.Identity).GetComponent<Player>();
        listPlayer.Add(controller!);
        controller!.table = this;
        controller.idPlayer = 4;
        controller.idTurnPlayer = seat;
        controller.statusPlayer = StatusPlayer.Waiting;
        if (idTableValue == 0) controller.isMainPlayer = true;
        else if (bots) controller.isAI = true;

        gm.seatPortraits?.ShowSeatPortrait(seat, idSkin);
    }

    /// <summary>Brings the seat's next pawn at home onto its start tile and closes the choice.</summary>
    public void LaunchPlayer()
    {
        for (int i = 0; i < 4 && i < listPlayer.Count; i++)
        {
            var pawn = listPlayer[i];
            bool online = GameManager.Instance != null && GameManager.Instance.statusNetwork == StatusNetwork.Online;
            if (!pawn.isLaunched)
            {
                if (online) { pawn.MoveToStartTile_RPC(startIDTile); break; }
                pawn.isLaunched = true;
                pawn.MoveToStartTile(startIDTile);
                break;
            }
            var h = pawn.animatorYourTurn;
            if (h != null && !h.IsInState("EndTurn"))
            {
                if (online) pawn.PlayAnimation_RPC("EndTurn");
                else h.Play("EndTurn");
            }
        }
        if (listPlayer.Count > 4) listPlayer[4].isChoiceOpen = false;

        var gm = GameManager.Instance;
        if (gm == null) return;
        gm.statusTurnUI?.SetActive(true);
        gm.rollDiceUI?.SetActive(false);
        gm.extraTurnUI?.SetActive(false);
    }
}
