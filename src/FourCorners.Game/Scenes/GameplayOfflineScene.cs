/*
 * Assembles a match without a network, in an order set by what each step needs. The board comes
 * first, since its first table's position places both the die tray and the camera. The HUD
 * precedes the camera, whose framing takes the board area from it.
 */
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Builds the offline match scene: the match controller with every reference filled, the board, the die
/// tray, the HUD, the camera with its intro flight and the light.
/// </summary>
public static class GameplayOfflineScene
{
    public const string Name = "GameplayOffline";

    public static void Build(GameEngine engine)
    {
        var controller = new GameObject("GameManager");
        var gm = controller.AddComponent<GameManager>();
        gm.statusNetwork = StatusNetwork.Offline;

        var board = OfflineSceneParts.BuildBoard();
        board.AssignTo(gm);
        var scenery = MatchLook.Apply(board);
        gm.Seats.PawnTemplates = OfflineSceneParts.PawnTemplates();
        // With no tables, a point towards -Z still gives the tray and camera a side.
        var home = board.listTable.Count > 0 ? board.listTable[0].transform.position : new Vector3(0f, 0f, -1f);
        gm.dice = OfflineSceneParts.BuildDiceTray(null, MatchCamera.TrayPosition(Vector3.Zero, OfflineSceneParts.BoardHalfSize, home))!;

        // A profile seat count that is not a valid room size is replaced by the first-run size.
        int seats = MatchSettings.IsValidSizeRoom(engine.Profile.Seats) ? engine.Profile.Seats : MatchSettings.FirstRunSizeRoom;
        // Holds four entries whatever the seat count, which decides the mapping: with two seats,
        // seat 1 sits at table 2.
        var seatTables = Enumerable.Range(0, 4).Select(seat => SeatLooks.TableOfSeat(seat, seats)).ToList();
        var portraits = MatchLook.Portraits(gm.Seats.PawnTemplates.Count);
        var hud = MatchHudBuilder.Build(gm, seatTables.Select(SeatLooks.ColorOf).ToList(), portraits, scenery, seatTables);

        gm.cameraFollow = MatchCamera.Build(Vector3.Zero, OfflineSceneParts.BoardHalfSize, home, MatchHudBuilder.BoardArea(hud));
        MatchCamera.BuildLight();
        ProfileNoticeWatch.ForMatch(engine);
        SlowFrameOffer.Build(engine);
    }
}
