using FourCorners.Engine.Network;

namespace FourCorners.Game;

/// <summary>
/// Connects to the multiplayer service when the online match scene opens and puts the client into a
/// room whose players chose the same rule and seat count: the server joins the oldest open matching room
/// or opens one, in one step, so two players who search at the same moment meet. One attempt per scene;
/// a failed connection is logged and the failure panel offers a retry.
/// </summary>
public sealed class RandomRoomConnector : NetworkBehaviour
{
    public bool AutoConnect = true;
    public byte Version = 1;
    public bool ConnectInUpdate = true;

    /// <summary>"ZandorTypeGamePVPRule" + rule + "SizeRoom" + seat count: key and value of the matchmaking property.</summary>
    public static string MatchmakingKey(string rule, int sizeRoom) => "ZandorTypeGamePVPRule" + rule + "SizeRoom" + sizeRoom;

    /// <summary>The game-version string: <see cref="Version"/>, a dot, the build index of the active scene.</summary>
    public string GameVersion() => $"{Version}.{engine.Scenes.activeSceneBuildIndex}";

    protected override void Start()
    {
        engine.Profile.MatchmakingKey = MatchmakingKey(engine.Profile.Rule, engine.Profile.Seats);
        var client = Network;
        if (client != null) client.AutoJoinLobby = false;
    }

    protected override void Update()
    {
        var client = Network;
        if (!ConnectInUpdate || !AutoConnect || client == null || client.IsConnected) return;
        // The connection of the last attempt (a retry) is still closing: connect once it has.
        if (client.State is ClientState.Disconnecting or ClientState.ConnectingToServer) return;
        Log.Debug("Scene loaded: connecting to the room server");
        ConnectInUpdate = false;
        client.ConnectUsingSettings(GameVersion());
    }

    private Dictionary<string, string> KeyProperties()
    {
        var key = engine.Profile.MatchmakingKey;
        return new Dictionary<string, string> { [key] = key };
    }

    public override void OnConnectedToMaster()
    {
        // A room with a friend is made or joined by its own connector, never searched for (but it is gone back
        // into, like any other, when its connection was lost).
        if (FriendRoom.Current is { Requested: true } && !reconnecting) return;
        var client = Network;
        if (client == null) return;
        // A match this game was in and may still go back into (a lost connection, a game started again).
        var rejoin = OnlineRejoin.Instance;
        if (rejoin != null && rejoin.TryTicket(out var room, out var token) && client.RejoinRoom(room, token))
        {
            Log.Info($"Connected: going back into room {room}");
            return;
        }
        if (FriendRoom.Current is { Requested: true }) return;
        Search(client);
    }

    private void Search(INetworkClient client)
    {
        Log.Debug("Connected to the master server: joining or opening a room");
        if (client.JoinOrCreateRoom(KeyProperties(), (byte)engine.Profile.Seats)) return;
        // A service without the one-step search: a random join, then a room of our own.
        client.JoinRandomRoom(KeyProperties(), (byte)engine.Profile.Seats, MatchmakingMode.SerialMatching);
    }

    public override void OnJoinRandomFailed(short returnCode, string message)
    {
        if (FriendRoom.Current is { Requested: true }) return;
        Log.Debug("No random room to join: creating one");
        var props = KeyProperties();
        Network?.CreateRoom(null, new RoomOptions
        {
            MaxPlayers = (byte)engine.Profile.Seats,
            CustomRoomProperties = props,
            CustomRoomPropertiesForLobby = props.Keys.ToArray(),
        });
    }

    /// <summary>The seat could not be taken back: during a match it is lost for good; before one, search as usual.</summary>
    public override void OnRejoinFailed(string reason)
    {
        Log.Warning("Could not go back into the match: " + reason);
        var watch = OnlineConnectionWatch.Instance;
        var gm = GameManager.Instance;
        OnlineRejoin.ClearTicket(engine.Profile);
        if (watch != null && gm != null && watch.InMatch) { watch.EndConnectionLost(gm, reason); return; }
        if (Network is { } client) Search(client);
    }

    /// <summary>Set once this scene connects again after a lost connection.</summary>
    private bool reconnecting;

    /// <summary>Connects again after a lost connection (the connection then goes back into the match).</summary>
    public bool Reconnect()
    {
        var client = Network;
        if (client == null || client.State is not (ClientState.Disconnected or ClientState.PeerCreated)) return false;
        Log.Info("Connecting again to the room server");
        reconnecting = true;
        return client.ConnectUsingSettings(GameVersion());
    }

    // Our own disconnect (leaving the scene, quitting) is no failure.
    public override void OnDisconnected(DisconnectCause cause)
    {
        if (cause != DisconnectCause.DisconnectByClient) Log.Error("Cause: " + cause);
    }

    public override void OnJoinedRoom() => Log.Debug("Joined a room");
}
