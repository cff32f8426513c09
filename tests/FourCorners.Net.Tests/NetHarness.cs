/*
 * Shared tools for tests that run several game clients and a room server in one process. A
 * TestPeer bundles an engine, a room client and logs of what it received, and it does nothing
 * until its Frame method is called. The Pump methods frame the given peers again and again until a
 * condition holds or time runs out, so a peer left out of the list falls silent. NetHarness pumps
 * in real time beside a threaded server; SteppedServer moves server and clients on by a simulated
 * clock, provided the peers were given its Clock.
 */
using System.Diagnostics;
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Engine.Network;
using FourCorners.Net.Client;
using FourCorners.Net.Server;
using Microsoft.Extensions.Logging;

namespace FourCorners.Net.Tests;

/// <summary>Records what a test component receives through remote calls and streams.</summary>
public sealed class Probe : Behaviour, INetworkObservable
{
    public readonly List<string> calls = new();
    /// <summary>
    /// What this side sends when it is the writer; received holds the last value that came in. They
    /// are kept apart so a test can compare both ends.
    /// </summary>
    public Vector3 streamed;
    public Vector3 received;
    public int streamReads;

    public void Hit(int viewId, int value) => calls.Add($"Hit {viewId} {value}");
    public void Note(string text) => calls.Add($"Note {text}");
    public void Mixed(int a, bool b, float c, string d) => calls.Add($"Mixed {a} {b} {c} {d}");

    public void OnSerializeNetworkView(NetworkStream stream)
    {
        // The same method serves both directions, so what is written here must match what is read
        // below in type and order.
        if (stream.IsWriting) { stream.Write(streamed); return; }
        var v = stream.ReadVector3();
        // A failed read yields default values, so it is dropped: received keeps its last good
        // value and the read is not counted.
        if (stream.Failed) return;
        received = v;
        streamReads++;
    }
}

/// <summary>Every callback a client raised, as short lines, in order.</summary>
public sealed class CallbackLog : INetworkCallbacks
{
    public readonly List<string> lines = new();
    /// <summary>
    /// Matches a whole line. Entries that end in a message or cause need that text as well, or a
    /// search by prefix in lines.
    /// </summary>
    public bool Has(string line) => lines.Contains(line);
    public void OnConnectedToMaster() => lines.Add("connected");
    public void OnJoinedLobby() { }
    public void OnJoinRandomFailed(short returnCode, string message) => lines.Add("joinRandomFailed");
    public void OnCreateRoomFailed(short returnCode, string message) => lines.Add("createFailed " + message);
    public void OnJoinRoomFailed(short returnCode, string message) => lines.Add("joinFailed " + message);
    public void OnJoinedRoom() => lines.Add("joined");
    public void OnLeftRoom() => lines.Add("left");
    public void OnPlayerEnteredRoom(int actorNumber) => lines.Add($"entered {actorNumber}");
    public void OnPlayerLeftRoom(int actorNumber) => lines.Add($"leftRoom {actorNumber}");
    public void OnMasterClientSwitched(int newMasterActorNumber) => lines.Add($"master {newMasterActorNumber}");
    public void OnDisconnected(DisconnectCause cause) => lines.Add($"disconnected {cause}");
}

/// <summary>Collects server log lines (thread-safe).</summary>
public sealed class ListLogger : ILogger
{
    private readonly List<string> lines = new();
    private readonly Microsoft.Extensions.Logging.LogLevel minimum;
    public ListLogger(Microsoft.Extensions.Logging.LogLevel minimum = Microsoft.Extensions.Logging.LogLevel.Information) => this.minimum = minimum;
    /// <summary>
    /// Returns a copy made under the lock, so a test can search it while the server's thread goes
    /// on logging.
    /// </summary>
    public string[] Lines { get { lock (lines) return lines.ToArray(); } }
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => logLevel >= minimum;
    public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        // A line looks like "Warning: text". The level in front is part of the format, as tests
        // search for it by prefix.
        lock (lines) lines.Add($"{logLevel}: {formatter(state, exception)}");
    }
}

/// <summary>One game client: its own engine, the room client and a callback log.</summary>
public interface IPumpable { void Frame(); }

public sealed class TestPeer : IPumpable, IDisposable
{
    public const string Template = "Probe";

    /// <param name="clock">The wall clock of the engine and its network (a <see cref="SteppedServer"/>'s in tests that step time).</param>
    public TestPeer(int port, string appId = NetHarness.AppId, Action<NetworkSettings>? tune = null, ISystemClock? clock = null)
    {
        // A null clock is passed on as it is when the test does not step time.
        Engine = new GameEngine(new EngineOptions { LogLevel = FourCorners.Engine.LogLevel.Off, Clock = clock });
        Engine.Log.Keep();
        var settings = new NetworkSettings
        {
            ServerHost = "127.0.0.1", ServerPort = port, ApplicationId = appId,
            EmbeddedServerWhenLocal = false, ConnectTimeoutMs = 2000,
        };
        // Runs after the defaults are set, so a test can override any of them, and before the
        // client is attached, so the client starts with the tuned values.
        tune?.Invoke(settings);
        Client = RoomClient.Attach(Engine, settings);
        Client.SendRate = 100;
        Client.SerializationRate = 50;
        Client.AddCallbackTarget(Callbacks);
        // Each peer registers the same template under the same name, so an object that one peer
        // instantiates can be built by the others.
        Client.RegisterTemplate(new Template(Template, e =>
        {
            var go = new GameObject(e, "probe");
            go.AddComponent<NetworkView>();
            go.AddComponent<Probe>();
            return go;
        }));
        // The probe's three methods are declared by name before any remote call is made with them.
        Client.RemoteCalls.Declare<Probe>(nameof(Probe.Hit)).Declare<Probe>(nameof(Probe.Note)).Declare<Probe>(nameof(Probe.Mixed));
        // A scene object with a fixed view id, like the match controller.
        using var _ = EngineContext.Enter(Engine);
        Scene = new GameObject(Engine, "scene-object");
        var view = Scene.AddComponent<NetworkView>();
        // The same number on each peer makes these objects counterparts: a call on one peer's view
        // 7 is meant for view 7 on the others.
        view.viewId = 7;
        ScenePrope = Scene.AddComponent<Probe>();
    }

    public GameEngine Engine { get; }
    public RoomClient Client { get; }
    public CallbackLog Callbacks { get; } = new();
    public GameObject Scene { get; }
    public Probe ScenePrope { get; }

    /// <summary>
    /// Leaves out the scene object's probe, so the list holds only those that were instantiated
    /// later.
    /// </summary>
    public List<Probe> Probes() => Engine.FindObjectsOfType<Probe>().Where(p => p != ScenePrope).ToList();

    /// <summary>
    /// Gives null while this peer has no view with that id, which lets a test pump until a remote
    /// object has appeared.
    /// </summary>
    public Probe? ProbeOf(int viewId) => Client.FindView(viewId)?.GetComponent<Probe>();

    /// <summary>
    /// Advances the engine by a fixed sixtieth of a second, however much time has passed since the
    /// last call.
    /// </summary>
    public void Frame() => Engine.Frame(1f / 60f);

    public void Dispose() => Client.Dispose();
}

/// <summary>
/// A room server stepped on a simulated clock that its clients' engines share: time moves only when the
/// test moves it, so however slowly the machine frames many clients, none falls silent in the server's eyes.
/// </summary>
public sealed class SteppedServer : IDisposable
{
    public const float FrameSeconds = 1f / 60f;
    public ManualClock Clock { get; } = new(new DateTime(2026, 3, 14, 15, 0, 0));
    public RoomServer Server { get; }
    public int Port => Server.Port;
    /// <summary>Simulated seconds since the server started.</summary>
    public double Seconds { get; private set; }

    public SteppedServer(ListLogger? logger = null, Action<RoomServerOptions>? tune = null)
    {
        // Port 0 lets the system choose a free port, which clients then read from Port. With
        // Threaded off the server works only when Step is called.
        var options = new RoomServerOptions { Port = 0, BindAddress = "loopback", ApplicationId = NetHarness.AppId, Threaded = false };
        tune?.Invoke(options);
        Server = new RoomServer(options, logger, null, Clock);
        Server.StartStepped();
    }

    /// <summary>Frames every peer, one simulated frame at a time, until the condition holds or the simulated seconds run out.</summary>
    public bool Pump(Func<bool> done, double seconds, params IPumpable[] peers)
    {
        // The limit counts from the present moment: a call with 5 seconds runs for about 300
        // frames, whatever earlier pumps have used up.
        for (double end = Seconds + seconds; Seconds < end;)
        {
            // The clock moves before anyone looks at it, so the server and the peers see the same
            // time within one step.
            Clock.Advance(TimeSpan.FromSeconds(FrameSeconds));
            Seconds += FrameSeconds;
            // The server goes before the peers, so what a peer sends in this frame reaches the
            // server in the next step at the earliest.
            Server.Step();
            foreach (var p in peers) p.Frame();
            if (done()) return true;
        }
        return done();
    }

    public void Dispose() => Server.Stop();
}

public static class NetHarness
{
    public const string AppId = "four-corners-test";
    /// <summary>
    /// One dictionary shared by many tests, so it must not be changed; call Key for a separate one.
    /// </summary>
    public static readonly Dictionary<string, string> KeyVietnam2 = Key("Vietnam", 2);

    public static Dictionary<string, string> Key(string rule, int seats)
    {
        // Name and value are the same text: Key("Vietnam", 2) gives
        // "ZandorTypeGamePVPRuleVietnamSizeRoom2" for both. Rule and seat count are therefore part
        // of the name that matchmaking compares.
        var k = $"ZandorTypeGamePVPRule{rule}SizeRoom{seats}";
        return new Dictionary<string, string> { [k] = k };
    }

    /// <summary>
    /// The caller owns the running server and must dispose it. Options changed by tune take effect
    /// because they are set before the server is built.
    /// </summary>
    public static RoomServer StartServer(ListLogger? logger = null, Action<RoomServerOptions>? tune = null)
    {
        var options = new RoomServerOptions { Port = 0, BindAddress = "loopback", ApplicationId = AppId };
        tune?.Invoke(options);
        var server = new RoomServer(options, logger);
        server.Start();
        return server;
    }

    /// <summary>Frames every engine until the condition holds; bounded by real time.</summary>
    public static bool Pump(Func<bool> done, params IPumpable[] peers) => Pump(done, 5000, peers);

    /// <summary>
    /// Frames first and checks afterwards, so the condition is tested on fresh state.
    /// </summary>
    public static bool Pump(Func<bool> done, int timeoutMs, params IPumpable[] peers)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            foreach (var p in peers) p.Frame();
            if (done()) return true;
            // Gives up the processor briefly so that the server's own thread can answer.
            Thread.Sleep(1);
        }
        // One more check for a condition that came true after the last look, or for a time limit
        // that left no turn at all.
        return done();
    }

    /// <summary>Frames for a while (to show that something does NOT happen).</summary>
    public static void PumpFor(int ms, params IPumpable[] peers) => Pump(() => false, ms, peers);

    public static void Connect(params TestPeer[] peers)
    {
        foreach (var p in peers) Assert.True(p.Client.ConnectUsingSettings("1.2"));
        // The peers connect at the same time and share one limit of 5000 ms.
        Assert.True(Pump(() => peers.All(p => p.Client.State == ClientState.ConnectedToMaster), peers), "clients did not connect");
    }

    /// <summary>Join random, creating the room on failure, as the game's connector does.</summary>
    public static void JoinOrCreate(TestPeer p, Dictionary<string, string> key, byte seats, params IPumpable[] others)
    {
        var all = others.Append(p).ToArray();
        // The log keeps failures from earlier searches, so only a rise in the count belongs to
        // this one: with one old entry, the wait below looks for a second.
        int failsBefore = p.Callbacks.lines.Count(l => l == "joinRandomFailed");
        Assert.True(p.Client.JoinRandomRoom(key, seats));
        // Ends on either outcome, a room joined or a refusal, and the line after it tells them
        // apart.
        Assert.True(Pump(() => p.Client.InRoom || p.Callbacks.lines.Count(l => l == "joinRandomFailed") > failsBefore, all));
        if (p.Client.InRoom) return;
        // Names the key in the lobby list, without which the next peer's random join could not
        // find this room.
        Assert.True(p.Client.CreateRoom(null, new RoomOptions { MaxPlayers = seats, CustomRoomProperties = key, CustomRoomPropertiesForLobby = key.Keys.ToArray() }));
        Assert.True(Pump(() => p.Client.InRoom, all), "room was not created");
    }
}
