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
        gm.listPlayerSpawn = OfflineSceneParts.PawnTemplates();
        var home = board.listTable.Count > 0 ? board.listTable[0].transform.position : new Vector3(0f, 0f, -1f);
        gm.dice = OfflineSceneParts.BuildDiceTray(null, MatchCamera.TrayPosition(Vector3.Zero, OfflineSceneParts.BoardHalfSize, home));

        var seatColors = SeatColors();
        var portraits = MatchLook.Portraits(gm.listPlayerSpawn.Count);
        var hud = MatchHudBuilder.Build(gm, seatColors, portraits, scenery);

        gm.cameraFollow = MatchCamera.Build(Vector3.Zero, OfflineSceneParts.BoardHalfSize, home, MatchHudBuilder.BoardArea(hud));
        MatchCamera.BuildLight();
        ProfileNoticeWatch.ForMatch(engine);
    }

    // Seat n sits at table n, except that with two seats seat 1 sits at table 2; the seat colour is its table's.
    private static List<Color> SeatColors()
    {
        int seats = MatchSettings.IsValidSizeRoom(EngineContext.Current.Profile.Seats)
            ? EngineContext.Current.Profile.Seats : MatchSettings.FirstRunSizeRoom;
        var colors = new List<Color>();
        for (int seat = 0; seat < 4; seat++)
        {
            int table = seats == 2 && seat == 1 ? 2 : seat;
            colors.Add(OfflineSceneParts.TableColors[table]);
        }
        return colors;
    }
}
