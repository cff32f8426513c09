/*
 * Builds in code the scene one client needs to play an online match against a test server. The
 * constructor fills the engine's store, attaches the RoomClient, then creates the objects, with
 * the connector last. Nothing starts until a test pumps Frame; from then on the connector reads
 * the stored rule and size and looks for a room. Two scenes in one test each have their own engine
 * and share only the server.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Engine.Network;
using FourCorners.Game;
using FourCorners.Net.Client;
using static FourCorners.Net.Tests.NetHarness;

namespace FourCorners.Net.Tests;

/// <summary>One client's bare online match scene: controller, four tables, the set-up manager, the connector.</summary>
public sealed class OnlineScene : IPumpable, IDisposable
{
    public readonly GameEngine engine;
    public readonly RoomClient client;
    public readonly GameManager gm;
    public readonly OnlineMatchManager manager;

    /// <param name="clock">The wall clock of the engine and its network (a <see cref="SteppedServer"/>'s in tests that step time).</param>
    public OnlineScene(int port, byte version = 1, Action<NetworkSettings>? tune = null, ISystemClock? clock = null)
    {
        engine = new GameEngine(new EngineOptions { LogLevel = FourCorners.Engine.LogLevel.Off, Clock = clock });
        // The connector builds its mode key from these two values, so they must be stored before
        // the first frame. Here they give ZandorTypeGamePVPRuleVietnamSizeRoom2.
        engine.Store.SetString("Rule", "Vietnam");
        engine.Store.SetInt("SizeRoom", 2);
        // The embedded server is switched off so that the client talks to the server the test
        // started on this port.
        var settings = new NetworkSettings { ServerPort = port, ApplicationId = AppId, EmbeddedServerWhenLocal = false };
        tune?.Invoke(settings);
        client = RoomClient.Attach(engine, settings);
        using var _ = EngineContext.Enter(engine);
        var controller = new GameObject(engine, "GameManager");
        gm = controller.AddComponent<GameManager>();
        // Scene objects carry fixed view ids: 1 for the controller, 2 for the manager, 11 to 14
        // for the tables. They must be equal in all scenes, because a remote call finds its object
        // by this id.
        controller.AddComponent<NetworkView>().viewId = 1;
        gm.statusNetwork = StatusNetwork.Online;
        gm.statusGame = StatusGame.SearchingForPlayer;
        gm.Seats.PawnTemplates.Add(new Template("Pawn0", e =>
        {
            var p = new GameObject(e, "Pawn0");
            p.AddComponent<NetworkView>();
            p.AddComponent<Pawn>();
            return p;
        }));
        for (int t = 0; t < 4; t++)
        {
            var go = new GameObject(engine, $"Table{t}");
            go.AddComponent<NetworkView>().viewId = 11 + t;
            var table = go.AddComponent<Table>();
            table.idTable = t;
            for (int i = 0; i < 4; i++)
            {
                var spot = new GameObject(engine, $"Spot{i}", go.transform);
                // Each spot gets its own x, so a pawn's place tells its table and number: table 2,
                // spot 3 lies at x = 23.
                spot.transform.position = new Vector3(t * 10 + i, 0, 0);
                table.homeSpots.Add(spot.transform);
            }
            gm.Seats.Tables.Add(table);
        }
        var om = new GameObject(engine, "OnlineMatchManager");
        om.AddComponent<NetworkView>().viewId = 2;
        manager = om.AddComponent<OnlineMatchManager>();
        manager.dice = new Template("Dice", e => { var d = new GameObject(e, "Dice"); d.AddComponent<NetworkView>(); return d; });
        manager.positionDiceSpawn = new Vector3(0, 5, 0);
        var connector = new GameObject(engine, "Connector");
        // Clients of different versions never meet: tests keep pairs apart on one server this way.
        connector.AddComponent<RandomRoomConnector>().Version = version;
    }

    /// <summary>
    /// Counts this engine's own pawns together with its copies of the other player's.
    /// </summary>
    public List<Pawn> Pawns() => engine.FindObjectsOfType<Pawn>();
    public void Frame() => engine.Frame(1f / 60f);
    public void Dispose() => client.Dispose();
}

