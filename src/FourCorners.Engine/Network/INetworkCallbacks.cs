namespace FourCorners.Engine.Network;

/// <summary>
/// What the multiplayer client tells the game. Behaviours derive from <see cref="NetworkBehaviour"/>
/// to receive these; they are always called on the engine's main loop, between frames.
/// </summary>
public interface INetworkCallbacks
{
    void OnConnectedToMaster();
    void OnJoinedLobby();
    void OnJoinRandomFailed(short returnCode, string message);
    void OnCreateRoomFailed(short returnCode, string message);
    /// <summary>A join by room code (or the hand-over to the server hosting the room) failed; the message is for the player.</summary>
    void OnJoinRoomFailed(short returnCode, string message) { }
    void OnJoinedRoom();
    void OnLeftRoom();
    void OnPlayerEnteredRoom(int actorNumber);
    void OnPlayerLeftRoom(int actorNumber);
    void OnMasterClientSwitched(int newMasterActorNumber);
    void OnDisconnected(DisconnectCause cause);
    /// <summary>The server refused to take this client back into its room, with the reason.</summary>
    void OnRejoinFailed(string reason) { }
}

/// <summary>A behaviour that receives the multiplayer client's callbacks (all empty by default).</summary>
public abstract class NetworkBehaviour : Behaviour, INetworkCallbacks
{
    /// <summary>The multiplayer client of this engine (null when the game runs without one).</summary>
    public INetworkClient? Network => NetworkClientLocator.Get(engine);

    public virtual void OnConnectedToMaster() { }
    public virtual void OnJoinedLobby() { }
    public virtual void OnJoinRandomFailed(short returnCode, string message) { }
    public virtual void OnCreateRoomFailed(short returnCode, string message) { }
    public virtual void OnJoinRoomFailed(short returnCode, string message) { }
    public virtual void OnJoinedRoom() { }
    public virtual void OnLeftRoom() { }
    public virtual void OnPlayerEnteredRoom(int actorNumber) { }
    public virtual void OnPlayerLeftRoom(int actorNumber) { }
    public virtual void OnMasterClientSwitched(int newMasterActorNumber) { }
    public virtual void OnDisconnected(DisconnectCause cause) { }
    public virtual void OnRejoinFailed(string reason) { }
}

/// <summary>Per-engine place where the multiplayer client is kept.</summary>
public static class NetworkClientLocator
{
    public static INetworkClient? Get(GameEngine? engine)
    {
        if (engine == null) return null;
        using var _ = EngineContext.Enter(engine);
        return Singleton<INetworkClient>.Instance;
    }

    public static void Set(GameEngine engine, INetworkClient? client)
    {
        using var _ = EngineContext.Enter(engine);
        Singleton<INetworkClient>.Instance = client;
    }
}
