/*
 * Lets game code that talks to a network client run inside one engine, with no server.
 * Constructing the client registers it for that engine; templates registered by name are then the
 * source for every spawn, and each spawned object carries a view id that FindView can look up. A
 * remote call is checked, recorded and dispatched before Rpc returns, so a test can assert on its
 * effects at once. Connection state changes only when a test sets it or Disconnect is called.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Engine.Network;

namespace FourCorners.Game.Tests.Online;

/// <summary>
/// A multiplayer client without a network: it is "in a room" as the actor the test says, runs remote
/// calls locally through the registry (as a real client does inside the send) and keeps what was sent.
/// </summary>
public sealed class FakeNetworkClient : INetworkClient
{
    private readonly GameEngine engine;
    private readonly Dictionary<string, Template> templates = new();
    /// <summary>
    /// Shared by the spawns of all owners and never reset.
    /// </summary>
    private int nextView = 1;
    public readonly List<string> sent = new();

    public FakeNetworkClient(GameEngine engine, int actor = 1, bool master = true)
    {
        this.engine = engine;
        LocalActorNumber = actor;
        // A non-master client names the next actor as master: actor 1 gets master 2, which makes
        // IsMasterClient false.
        MasterClientActorNumber = master ? actor : actor + 1;
        NetworkClientLocator.Set(engine, this);
    }

    public ClientState State { get; set; } = ClientState.Joined;
    public bool IsConnected => State != ClientState.Disconnected && State != ClientState.PeerCreated;
    public bool InRoom => State == ClientState.Joined;
    public bool IsMasterClient => InRoom && MasterClientActorNumber == LocalActorNumber;
    public bool OfflineMode => false;
    public bool AutoJoinLobby { get; set; } = true;
    public int Ping { get; set; } = 40;
    public int SendRate { get; set; }
    public int SerializationRate { get; set; }
    public int LocalActorNumber { get; set; }
    public int MasterClientActorNumber { get; set; }
    public RoomInfo CurrentRoom { get; } = new() { Name = "test", MaxPlayers = 2 };
    public DisconnectCause LastDisconnectCause => DisconnectCause.None;
    public RemoteCallRegistry RemoteCalls { get; } = new();
    public int connectAttempts;

    public void RegisterTemplate(Template template) => templates[template.name] = template;
    /// <summary>
    /// Only counts the attempt: the false result and the unchanged State leave the client where it
    /// was.
    /// </summary>
    public bool ConnectUsingSettings(string gameVersion) { connectAttempts++; return false; }
    public void Disconnect() => State = ClientState.Disconnected;
    public bool JoinRandomRoom(IReadOnlyDictionary<string, string> p, byte max, MatchmakingMode mode = MatchmakingMode.SerialMatching) => false;
    public bool CreateRoom(string? roomName, RoomOptions options) => false;
    public bool LeaveRoom() => false;

    public GameObject Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group = 0) => Spawn(templateName, position, rotation, LocalActorNumber);
    public GameObject InstantiateRoomObject(string templateName, Vector3 position, Quaternion rotation, byte group = 0) => Spawn(templateName, position, rotation, 0);

    /// <summary>A network object of another actor, as if it had arrived from the room.</summary>
    public GameObject SpawnRemote(string templateName, Vector3 position, Quaternion rotation, int owner) => Spawn(templateName, position, rotation, owner);

    /// <summary>
    /// The template must have been registered under this name first, or the dictionary lookup
    /// throws. Owner 0 stands for the room itself.
    /// </summary>
    private GameObject Spawn(string name, Vector3 position, Quaternion rotation, int owner)
    {
        using var _ = EngineContext.Enter(engine);
        var obj = templates[name].Instantiate(position, rotation);
        var view = obj.GetComponent<NetworkView>() ?? obj.AddComponent<NetworkView>();
        // Room objects take their ids from block 9, other objects from their owner's block. If the
        // third spawn belongs to actor 2, its id is 2 * ViewIdsPerActor + 3.
        view.viewId = (owner == 0 ? 9 : owner) * NetworkView.ViewIdsPerActor + nextView++;
        view.ownerActorNumber = owner;
        view.isRoomObject = owner == 0;
        view.templateName = name;
        return obj;
    }

    public void Destroy(GameObject? networkObject) => Behaviour.Destroy(networkObject);

    public NetworkView? FindView(int viewId)
    {
        using var _ = EngineContext.Enter(engine);
        // Destroyed views are skipped, so an id whose object is gone gives null.
        return engine.FindObjectsOfType<NetworkView>().FirstOrDefault(v => v.viewId == viewId && !v.isDestroyed);
    }

    public void Rpc(NetworkView view, string methodName, RpcTarget target, params object[] args)
    {
        var problem = RemoteCalls.Check(methodName, args);
        // A refused call is kept in the same list under a REFUSED prefix and does not run; nothing
        // is thrown, so a test has to look in the list.
        if (problem != null) { sent.Add("REFUSED " + problem); return; }
        // Recorded before the dispatch, so calls that a handler sends in turn are listed after the
        // one that caused them. Arguments 5 and 40 to MoveToTile read "MoveToTile(5,40)".
        sent.Add(methodName + "(" + string.Join(",", args) + ")");
        using var _ = EngineContext.Enter(engine);
        RemoteCalls.Dispatch(view, methodName, args, engine.Log);
    }
}
