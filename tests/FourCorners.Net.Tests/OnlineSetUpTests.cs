using System.Numerics;
using FourCorners.Engine;
using FourCorners.Engine.Network;
using FourCorners.Game;
using FourCorners.Net.Client;
using static FourCorners.Net.Tests.NetHarness;

namespace FourCorners.Net.Tests;

public class OnlineSetUpTests
{
    /// <summary>One client's bare online match scene: controller, four tables, the set-up manager, the connector.</summary>
    private sealed class OnlineScene : IPumpable, IDisposable
    {
        public readonly GameEngine engine = new(new EngineOptions { LogLevel = FourCorners.Engine.LogLevel.Off });
        public readonly RoomClient client;
        public readonly GameManager gm;
        public readonly OnlineMatchManager manager;

        public OnlineScene(int port)
        {
            engine.Store.SetString("Rule", "Vietnam");
            engine.Store.SetInt("SizeRoom", 2);
            client = RoomClient.Attach(engine, new NetworkSettings { ServerPort = port, ApplicationId = AppId, EmbeddedServerWhenLocal = false });
            using var _ = EngineContext.Enter(engine);
            var controller = new GameObject(engine, "GameManager");
            gm = controller.AddComponent<GameManager>();
            gm.statusNetwork = StatusNetwork.Online;
            gm.statusGame = StatusGame.SearchingForPlayer;
            gm.listPlayerSpawn.Add(new Template("Pawn0", e =>
            {
                var p = new GameObject(e, "Pawn0");
                p.AddComponent<NetworkView>();
                p.AddComponent<Player>();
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
                    spot.transform.position = new Vector3(t * 10 + i, 0, 0);
                    table.listPositionPlayer.Add(spot.transform);
                }
                gm.listTable.Add(table);
            }
            var om = new GameObject(engine, "OnlineMatchManager");
            om.AddComponent<NetworkView>().viewId = 2;
            manager = om.AddComponent<OnlineMatchManager>();
            manager.dice = new Template("Dice", e => { var d = new GameObject(e, "Dice"); d.AddComponent<NetworkView>(); return d; });
            manager.positionDiceSpawn = new Vector3(0, 5, 0);
            var connector = new GameObject(engine, "Connector");
            connector.AddComponent<RandomRoomConnector>();
        }

        public List<Player> Pawns() => engine.FindObjectsOfType<Player>();
        public void Frame() => engine.Frame(1f / 60f);
        public void Dispose() => client.Dispose();
    }

    [Fact]
    public void Two_clients_claim_tables_zero_and_two_and_both_count_two_seats()
    {
        using var server = StartServer();
        using var a = new OnlineScene(server.Port);
        // The first client is alone in its room when its seat is claimed.
        Assert.True(Pump(() => a.manager.countPlayer == 1, a));
        using var b = new OnlineScene(server.Port);
        Assert.True(Pump(() => a.manager.countPlayer == 2 && b.manager.countPlayer == 2, a, b), $"counts {a.manager.countPlayer} {b.manager.countPlayer}");

        Assert.True(a.client.IsMasterClient);
        foreach (var scene in new[] { a, b })
        {
            Assert.Equal(10, scene.Pawns().Count);
            Assert.Equal(5, scene.gm.listTable[0].listPlayer.Count);
            Assert.Equal(5, scene.gm.listTable[2].listPlayer.Count);
            Assert.All(scene.gm.listTable[0].listPlayer, p => Assert.Equal(0, p.idTurnPlayer));
            Assert.All(scene.gm.listTable[2].listPlayer, p => Assert.Equal(1, p.idTurnPlayer));
            Assert.Equal(new[] { 0, 1, 2, 3, 4 }, scene.gm.listTable[2].listPlayer.Select(p => p.idPlayer));
            Assert.Equal(Table.ControllerParking, scene.gm.listTable[2].listPlayer[4].transform.position);
            Assert.Equal(1, scene.engine.FindObjectsOfType<NetworkView>().Count(v => v.templateName == "Dice"));
        }
        Assert.Same(a.gm.listTable[0].listPlayer[4], a.gm.mainPlayer);
        Assert.Same(b.gm.listTable[2].listPlayer[4], b.gm.mainPlayer);
        Assert.True(a.gm.mainPlayer.isMainPlayer && b.gm.mainPlayer.isMainPlayer);
        Assert.False(a.gm.listTable[2].listPlayer[4].isMainPlayer);
        Assert.Equal("ZandorTypeGamePVPRuleVietnamSizeRoom2", b.engine.Store.GetString("ModeGame2"));
    }

    [Fact]
    public void A_set_up_call_addressed_to_another_table_changes_nothing()
    {
        var engine = new GameEngine();
        NetworkClientLocator.Set(engine, new FakeNetworkClient());
        using var _ = EngineContext.Enter(engine);
        var go = new GameObject(engine, "Table2");
        go.AddComponent<NetworkView>().viewId = 13;
        var table = go.AddComponent<Table>();
        table.idTable = 2;
        table.HandleSetupPlayer(11, 1001, 0, 0);
        table.HandleSetupMainPlayer(11, 1005, 0, 3);
        Assert.Empty(table.listPlayer);
        Assert.Equal(0, table.idSkin);
    }
}
