/*
 * Stands in for a network client in tests that need no server: the test sets the state, ping and
 * master flag, and the code under test reads them back. Calls to connect, disconnect, join at
 * random or create a room are appended to one list as text lines, which the test compares
 * afterwards. No callback is raised here, and a join or create leaves the state alone, so a test
 * moves the client along by setting State itself.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Engine.Network;

namespace FourCorners.Net.Tests;

/// <summary>A client with settable state, for behaviours that only read the client.</summary>
public sealed class FakeNetworkClient : INetworkClient
{
    public ClientState State { get; set; } = ClientState.Joined;
    /// <summary>
    /// ConnectingToServer already counts as connected here, so this turns true as soon as
    /// ConnectUsingSettings has run.
    /// </summary>
    public bool IsConnected => State is not (ClientState.PeerCreated or ClientState.Disconnected);
    public bool InRoom => State == ClientState.Joined;
    public bool IsMasterClient { get; set; }
    public bool OfflineMode => false;
    public bool AutoJoinLobby { get; set; } = true;
    public int Ping { get; set; }
    public int SendRate { get; set; }
    public int SerializationRate { get; set; }
    public int LocalActorNumber { get; set; } = 2;
    /// <summary>
    /// While the master flag is off the master is actor 1, so LocalActorNumber must differ from 1
    /// then, as its default 2 does.
    /// </summary>
    public int MasterClientActorNumber => IsMasterClient ? LocalActorNumber : 1;
    /// <summary>
    /// Builds a new object on each read while joined; a change made to one result is not seen in
    /// the next.
    /// </summary>
    public RoomInfo? CurrentRoom => InRoom ? new RoomInfo() : null;
    public DisconnectCause LastDisconnectCause => DisconnectCause.None;
    public RemoteCallRegistry RemoteCalls { get; } = new();
    public List<string> calls = new();

    public void RegisterTemplate(Template template) { }
    public bool ConnectUsingSettings(string gameVersion) { calls.Add("connect " + gameVersion); State = ClientState.ConnectingToServer; return true; }
    public void Disconnect() => calls.Add("disconnect");
    /// <summary>
    /// Records for example "joinRandom k=v 2 SerialMatching", with the properties in the order the
    /// dictionary yields them.
    /// </summary>
    public bool JoinRandomRoom(IReadOnlyDictionary<string, string> expected, byte max, MatchmakingMode mode = MatchmakingMode.SerialMatching)
    { calls.Add($"joinRandom {string.Join(",", expected.Select(kv => kv.Key + "=" + kv.Value))} {max} {mode}"); return true; }
    public bool CreateRoom(string? roomName, RoomOptions options)
    { calls.Add($"create {roomName ?? "null"} {options.MaxPlayers} {string.Join(",", options.CustomRoomProperties.Select(kv => kv.Key + "=" + kv.Value))} {string.Join(",", options.CustomRoomPropertiesForLobby)}"); return true; }
    public bool LeaveRoom() => true;
    public GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group = 0) => null;
    public GameObject? InstantiateRoomObject(string templateName, Vector3 position, Quaternion rotation, byte group = 0) => null;
    public void Destroy(GameObject? networkObject) { }
    public NetworkView? FindView(int viewId) => null;
    public void Rpc(NetworkView view, string methodName, RpcTarget target, params object[] args) { }
}
