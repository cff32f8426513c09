/*
 * Checks how a watched object follows the positions it receives, and how the connector turns
 * stored settings into matchmaking calls. MotionSmoothingTests builds an engine around a fake
 * client in Watched, sets public fields such as realPos as if an update had arrived, and moves
 * time on with Step, so neither a socket nor the wall clock is involved. ConnectorTests drives
 * RandomRoomConnector by setting the fake's State and invoking the callbacks by hand, then reads
 * the engine's store and the fake's list of calls.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Engine.Network;
using FourCorners.Game;
using NetworkStream = FourCorners.Engine.Network.NetworkStream;

namespace FourCorners.Net.Tests;

public class MotionSmoothingTests
{
    /// <summary>An engine with a watched object (owned by actor 1, this client is actor 2).</summary>
    private static (GameEngine engine, FakeNetworkClient client, NetworkSmoothing smoothing, GameObject obj) Watched(Action<NetworkSmoothing>? setup = null, int owner = 1)
    {
        var engine = new GameEngine();
        // Ping is in milliseconds and caps the measured interval. At 1000 the cap is a full
        // second, longer than these tests let pass, so it shows only where a test lowers Ping.
        var client = new FakeNetworkClient { Ping = 1000 };
        NetworkClientLocator.Set(engine, client);
        using var _ = EngineContext.Enter(engine);
        var obj = new GameObject(engine, "die");
        var view = obj.AddComponent<NetworkView>();
        view.viewId = 1001;
        view.ownerActorNumber = owner;
        var s = obj.AddComponent<NetworkSmoothing>();
        // Settings go in before the zero-length frame below, so they already hold when the
        // components start.
        setup?.Invoke(s);
        engine.Frame(0f); // scene start
        return (engine, client, s, obj);
    }

    /// <summary>
    /// One frame lasts exactly one fixed step, so tests can count steps instead of seconds: five of
    /// them make 0.1 s.
    /// </summary>
    private static void Step(GameEngine engine) => engine.Frame(engine.Time.fixedDeltaTime);

    [Fact]
    public void With_no_interval_measured_the_watched_object_jumps_to_the_received_position()
    {
        var (engine, _, s, obj) = Watched();
        Assert.True(s.enabled);
        s.realPos = new Vector3(3, 0, 4);
        Step(engine);
        // With no interval to spread the move over, the lerp speed is 1 and a single step covers
        // the whole distance.
        Assert.Equal(1f, s.speedLerpPosition);
        Assert.Equal(new Vector3(3, 0, 4), obj.transform.position);
    }

    /// <summary>
    /// The interval holds 0.04 / 0.02 = 2 steps, which is t in each row. The count runs 0, 1, 2 and
    /// then returns to 1, not 0, so the small first amount of 0.125 is not repeated on the wrap.
    /// </summary>
    [Theory]
    [InlineData(0, 0.125f, 1)]
    [InlineData(1, 0.25f, 2)]
    [InlineData(2, 0.25f, 1)]
    public void The_easing_amount_follows_the_steps_counted_since_new_data(int n, float amount, int nAfter)
    {
        int count = n;
        Assert.Equal(amount, SyncMath.EasingAmount(0.04f, 0.02f, ref count, out var t), 5);
        Assert.Equal(2f, t, 4);
        Assert.Equal(nAfter, count);
    }

    [Fact]
    public void A_position_far_off_sets_the_teleport_and_the_next_step_snaps_before_easing()
    {
        var (engine, _, s, obj) = Watched(x => x.typeSyncPosition = TypeSyncPosition.MoveTowards);
        Step(engine); Step(engine); // some time without new data: an interval gets measured
        s.realPos = new Vector3(2, 0, 0);
        Step(engine);
        Assert.True(s.timeLerpPos2 > 0);
        // Adding the current position keeps the gap at 10.5 however far easing has already carried
        // the object.
        s.realPos = new Vector3(10.5f, 0, 0) + obj.transform.position;
        var target = s.realPos;
        Step(engine);
        // The far position is reached in two steps: the first only raises the flag, the second
        // snaps to the target and lowers the flag again.
        Assert.True(s.isTeleport);
        Step(engine);
        Assert.False(s.isTeleport);
        Assert.Equal(target, obj.transform.position);
    }

    [Fact]
    public void The_measured_interval_is_capped_by_the_ping()
    {
        var (engine, client, s, _) = Watched();
        client.Ping = 40;
        s.realPos = Vector3.One;
        // This step takes in the new position and restarts the count, so the five steps after it
        // give 5 x 0.02 = 0.1 s in timeLerpPos.
        Step(engine);
        for (int i = 0; i < 5; i++) Step(engine); // 0.1 s without new data
        Assert.Equal(0.1f, s.timeLerpPos, 4);
        s.realPos = new Vector3(2, 2, 2);
        Step(engine);
        // The second position closes the interval. 0.1 s was counted, but a ping of 40 ms limits
        // the result to 0.04 s.
        Assert.Equal(0.04f, s.timeLerpPos2, 5);
        Assert.Equal(0.04f, s.max, 5);
    }

    [Fact]
    public void On_the_owning_client_neither_behaviour_changes_the_object()
    {
        var (engine, _, s, obj) = Watched(owner: 2);
        using (EngineContext.Enter(engine))
        {
            var body = obj.AddComponent<RigidBody>();
            // Gravity would change the velocity by itself and hide what the comparison with before
            // is meant to show.
            body.useGravity = false;
            var rb = obj.AddComponent<NetworkRigidbody>();
            // The body and NetworkRigidbody were added after the first scene start, so they need a
            // frame of their own to start.
            engine.Frame(0f);
            rb.velocityReceived = new Vector3(0, 9, 0);
            obj.transform.position = new Vector3(5, 5, 5);
            // A pending teleport to zero and a received velocity of 9 would both show at once if
            // the owner's copy obeyed network data.
            s.realPos = Vector3.Zero;
            s.isTeleport = true;
            var before = body.velocity;
            Step(engine);
            Assert.Equal(new Vector3(5, 5, 5), obj.transform.position);
            Assert.Equal(before, body.velocity);
        }
    }

    [Fact]
    public void Position_only_streams_exactly_three_floats_and_the_reader_keeps_its_state_on_a_short_update()
    {
        var (engine, _, s, obj) = Watched(x => { x.isSyncRotation = false; x.isSyncScale = false; }, owner: 2);
        obj.transform.position = new Vector3(1, 2, 3);
        var w = NetworkStream.ForWriting();
        s.OnSerializeNetworkView(w);
        Assert.Equal(12, w.Length);

        var (_, _, reader, _) = Watched(x => { x.isSyncRotation = false; });
        reader.OnSerializeNetworkView(NetworkStream.ForReading(w.Written));
        Assert.Equal(new Vector3(1, 2, 3), reader.realPos);
        // Eight bytes hold x and y but no z. The reader must keep the whole earlier position, z =
        // 3 included.
        reader.OnSerializeNetworkView(NetworkStream.ForReading(w.Written[..8]));
        Assert.Equal(new Vector3(1, 2, 3), reader.realPos);
    }

    [Fact]
    public void Outside_a_room_the_smoothing_switches_itself_off()
    {
        var engine = new GameEngine();
        // Only State differs from the setup in Watched, where the component stays enabled after
        // the same first frame.
        NetworkClientLocator.Set(engine, new FakeNetworkClient { State = ClientState.ConnectedToMaster });
        using var _ = EngineContext.Enter(engine);
        var obj = new GameObject(engine, "die");
        obj.AddComponent<NetworkView>();
        var s = obj.AddComponent<NetworkSmoothing>();
        engine.Frame(0f);
        Assert.False(s.enabled);
    }
}

public class ConnectorTests
{
    /// <summary>
    /// The rows fit three steps per second over a cycle of four: 0.5 s gives step 1, 1.25 s gives
    /// step 3, and 1.4 s gives step 4, which wraps to no dots.
    /// </summary>
    [Theory]
    [InlineData(0.5f, " .")]
    [InlineData(1.25f, " . . .")]
    [InlineData(1.4f, "")]
    public void Dots_cycle_three_steps_per_second(float seconds, string dots) => Assert.Equal(dots, NetworkStatusLabel.Dots(seconds));

    [Fact]
    public void State_names_read_as_words() => Assert.Equal(" Joining Room", NetworkStatusLabel.Spaced(nameof(ClientState.JoiningRoom)));

    [Fact]
    public void The_connector_stores_the_key_connects_once_and_matches_by_it()
    {
        var engine = new GameEngine();
        engine.Store.SetString("Rule", "International");
        engine.Store.SetInt("SizeRoom", 2);
        var client = new FakeNetworkClient { State = ClientState.PeerCreated };
        NetworkClientLocator.Set(engine, client);
        RandomRoomConnector c;
        using (EngineContext.Enter(engine))
        {
            var obj = new GameObject(engine, "connector");
            c = obj.AddComponent<RandomRoomConnector>();
        }
        engine.Frame(0.016f);
        Assert.Equal("ZandorTypeGamePVPRuleInternationalSizeRoom2", engine.Store.GetString("ModeGame2"));
        Assert.False(client.AutoJoinLobby);
        // Two more frames in the disconnected state show that the connector does not dial again
        // from its frame update.
        client.State = ClientState.Disconnected;   // the attempt failed
        engine.Frame(0.016f);
        engine.Frame(0.016f);
        Assert.Single(client.calls, l => l.StartsWith("connect "));
        using (EngineContext.Enter(engine))
        {
            c.OnConnectedToMaster();
            c.OnJoinRandomFailed(1, "none");
            c.OnDisconnected(DisconnectCause.ServerUnreachable);
        }
        const string key = "ZandorTypeGamePVPRuleInternationalSizeRoom2";
        // The mode key serves as both the name and the value of the room property, so only rooms
        // made with the same rule and size match.
        Assert.Contains($"joinRandom {key}={key} 2 SerialMatching", client.calls);
        Assert.Contains($"create null 2 {key}={key} {key}", client.calls);
    }
}
