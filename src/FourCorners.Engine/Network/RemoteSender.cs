namespace FourCorners.Engine.Network;

/// <summary>
/// Who sent the remote call being run: the actor number the room server stamped on it, or this client
/// itself (a call runs on its sender inside the send). Receivers check their rule against it.
/// </summary>
public readonly record struct RemoteSender(int actor, bool isLocal)
{
    public static RemoteSender Local(int actor) => new(actor, true);
    public static RemoteSender Remote(int actor) => new(actor, false);
    public override string ToString() => isLocal ? "this client" : $"actor {actor}";
}
