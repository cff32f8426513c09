using System.Numerics;
using FourCorners.Engine;
using FourCorners.Engine.Network;
using static FourCorners.Game.UiFactory;

namespace FourCorners.Game;

/// <summary>
/// Builds the online match scene: the offline scene's board, die tray, HUD, camera and result screen,
/// plus the connector, the connection status and ping labels, the online match manager, and the
/// network templates (22 pawns and the die) that the room server creates objects from by name.
/// </summary>
public static class GameplayOnlineScene
{
    public const string Name = "GameplayOnline";
    public const string DiceTemplateName = "Dice";

    /// <summary>Fixed view ids of the scene's own networked objects.</summary>
    public const int GameManagerViewId = 1, FirstTableViewId = 2, MatchManagerViewId = 6;

    public static void Build(GameEngine engine)
    {
        var client = NetworkClientLocator.Get(engine);
        if (client != null) RemoteCallCatalogue.DeclareAll(client.RemoteCalls, client);

        // Online matches always have two seats (the menu sets this too; a run started on this scene may not have).
        engine.Profile.Seats = 2;

        var controller = new GameObject("GameManager");
        controller.AddComponent<NetworkView>().viewId = GameManagerViewId;
        var gm = controller.AddComponent<GameManager>();
        gm.statusNetwork = StatusNetwork.Online;

        var board = OfflineSceneParts.BuildBoard();
        board.AssignTo(gm);
        for (int i = 0; i < board.listTable.Count; i++)
        {
            var view = board.listTable[i].GetComponent<NetworkView>() ?? board.listTable[i].gameObject.AddComponent<NetworkView>();
            view.viewId = FirstTableViewId + i;
        }
        var scenery = MatchLook.Apply(board, trayOnBothSides: true);
        gm.Seats.PawnTemplates = OfflineSceneParts.PawnTemplates();
        var home = board.listTable.Count > 0 ? board.listTable[0].transform.position : new Vector3(0f, 0f, -1f);

        // The tray stands beside the board as offline; the die itself is spawned by the room's master client.
        // The second seat's screen draws it at its own left (the view turns to that seat's side).
        var trayPosition = MatchCamera.TrayPosition(Vector3.Zero, OfflineSceneParts.BoardHalfSize, home);
        DiceTrayBuilder.Build(null, trayPosition, withDie: false);
        engine.FindByName(DiceTrayBuilder.TrayName)?.AddComponent(new TrayOnOwnSide { center = Vector3.Zero });
        var diceTemplate = DiceTemplate();

        // Two seats: seat 1 sits at table 2 and wears its colour.
        var seatTables = Enumerable.Range(0, 4).Select(seat => SeatLooks.TableOfSeat(seat, 2)).ToList();
        var portraits = MatchLook.Portraits(gm.Seats.PawnTemplates.Count);
        var canvas = MatchHudBuilder.Build(gm, seatTables.Select(SeatLooks.ColorOf).ToList(), portraits, scenery, seatTables);
        BuildSearchPanel(gm, canvas.transform);

        gm.cameraFollow = MatchCamera.Build(Vector3.Zero, OfflineSceneParts.BoardHalfSize, home, MatchHudBuilder.BoardArea(canvas));
        // Online the intro flight waits for the opponent.
        var intro = gm.cameraFollow.GetComponent<Animator>();
        if (intro != null) intro.enabled = false;
        MatchCamera.BuildLight();
        ProfileNoticeWatch.ForMatch(engine);
        SlowFrameOffer.Build(engine);

        var network = new GameObject("Network");
        network.AddComponent<NetworkView>().viewId = MatchManagerViewId;
        var connector = network.AddComponent<RandomRoomConnector>();
        FriendRoomPanel.Build(network.AddComponent<FriendRoomConnector>(), canvas.transform);
        connector.Version = OnlineConfig.Current?.version ?? connector.Version;
        var manager = network.AddComponent<OnlineMatchManager>();
        manager.dice = diceTemplate;
        manager.positionDiceSpawn = trayPosition + DiceTrayBuilder.DieStart;
        manager.eulerAngleDiceSpawn = Vector3.Zero;
        OnlineNoticeBuilder.Build(network, canvas.transform);
        network.AddComponent<OnlineRejoin>();

        if (client != null)
        {
            foreach (var t in gm.Seats.PawnTemplates) client.RegisterTemplate(t);
            client.RegisterTemplate(SeatController.OnlineTemplate());
            client.RegisterTemplate(diceTemplate);
        }
    }

    /// <summary>The die as a network object: the body, the face triggers, the motion smoothing and the velocity sync.</summary>
    public static Template DiceTemplate() => new(DiceTemplateName, engine =>
    {
        var dice = DiceTrayBuilder.BuildDie(null);
        var go = dice.gameObject;
        go.AddComponent<NetworkSmoothing>();
        go.AddComponent<NetworkRigidbody>();
        return go;
    });

    // The connection status line, the search clock (each in a holder the match hides when it starts) and the ping.
    private static void BuildSearchPanel(GameManager gm, Transform canvas)
    {
        var status = Rect("StatusNetwork", canvas, 0.5f, 0.5f, 0f, 40f, 720f, 60f);
        Image(status, PanelDark, 18f, raycast: false);
        gm.Hud.SearchStatusText = Text(Stretch("Text", status.transform), "", 26, TextLight, bold: true);

        var clock = Rect("TimeSearching", canvas, 0.5f, 0.5f, 0f, -30f, 180f, 48f);
        Image(clock, PanelDark, 14f, raycast: false);
        gm.Hud.SearchClockText = Text(Stretch("Text", clock.transform), "00:00", 24, Accent, bold: true);

        var pingBox = Rect("Ping", canvas, 1f, 0f, -90f, 24f, 160f, 30f);
        var pingText = Text(pingBox, "PING: 0", 16, TextLight, shadow: true);
        pingBox.AddComponent<ShowPing>().pingText = pingText;

        // The connection state shows in the status line until the room is joined; it goes with the line.
        status.AddComponent<NetworkStatusLabel>().statusNetworkText = gm.Hud.SearchStatusText;
    }
}
