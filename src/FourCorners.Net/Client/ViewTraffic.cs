using FourCorners.Engine;
using FourCorners.Engine.Network;
using FourCorners.Net.Protocol;

namespace FourCorners.Net.Client;

/// <summary>
/// What goes through a client's network views: remote calls (checked against the game's catalogue,
/// sent, and run here at once; heard ones run with their sender) and the state streams of the views
/// it owns, written at the serialization rate and read into the others'.
/// </summary>
internal sealed class ViewTraffic
{
    private readonly IClientLink client;
    private readonly NetworkObjects objects;
    private readonly List<NetworkView> streamViews = new();

    public ViewTraffic(IClientLink client, NetworkObjects objects)
    {
        this.client = client;
        this.objects = objects;
    }

    private EngineLog Log => client.Log;
    private GameEngine engine => client.Engine;

    /// <summary>The calls this game accepts from the network.</summary>
    public RemoteCallRegistry RemoteCalls { get; } = new();

    /// <summary>A call or a stream from the server.</summary>
    public void Receive(MessageType type, ref PacketReader r)
    {
        if (type == MessageType.RpcRelay) ReceiveRpc(ref r);
        else if (type == MessageType.StreamRelay) ReceiveStream(ref r);
    }

    // ----- remote calls -----
    public void Rpc(NetworkView view, string methodName, RpcTarget target, params object[] args)
    {
        args ??= Array.Empty<object>();
        var problem = RemoteCalls.Check(methodName, args) ?? Wire.CheckArgs(args);
        if (problem != null) { Log.Warning($"Remote call not sent: {problem}"); return; }
        if (view == null || view.isDestroyed || view.viewId <= 0) { Log.Warning($"Remote call {methodName} without a live network view"); return; }
        if (target is not (RpcTarget.All or RpcTarget.AllBuffered)) { Log.Warning($"Remote call {methodName} to an unknown target"); return; }
        // Queue it before running it here, so calls made by the receiver go out after this one.
        if (client.InRoom)
        {
            var w = client.Writer.Reset().Put(MessageType.Rpc).Put(view.viewId).Put((byte)target).Put(methodName);
            Wire.PutArgs(w, args);
            client.SendReliable(w);
        }
        using var _ = EngineContext.Enter(engine);
        RemoteCalls.Dispatch(view, methodName, args, Log, RemoteSender.Local(client.LocalActorNumber));
    }

    /// <summary>
    /// Sends a call to the others without running it here and without the checks of <see cref="Rpc"/>
    /// beyond what the wire can carry: for tools and tests that play a client which does not follow the
    /// rules (a forged call must be refused by the server or by the receivers).
    /// </summary>
    public void SendUncheckedRpc(int viewId, string methodName, bool buffered, params object[] args)
    {
        if (!client.InRoom || Wire.CheckArgs(args ?? Array.Empty<object>()) != null) return;
        var w = client.Writer.Reset().Put(MessageType.Rpc).Put(viewId).Put((byte)(buffered ? RpcTarget.AllBuffered : RpcTarget.All)).Put(methodName);
        Wire.PutArgs(w, args ?? Array.Empty<object>());
        client.SendReliable(w);
    }

    public void ReportRefusedCall(int actor)
    {
        if (client.InRoom && actor != client.LocalActorNumber) client.SendReliable(client.Writer.Reset().Put(MessageType.ReportRefusedCall).Put(actor));
    }

    private void ReceiveRpc(ref PacketReader r)
    {
        int sender = r.Int();
        int viewId = r.Int();
        var method = r.Name(ProtocolLimits.MaxMethodNameBytes);
        var args = Wire.Args(ref r);
        if (!ServerMessage.Complete(ref r, MessageType.RpcRelay, Log) || !client.InRoom) return;
        var view = objects.FindView(viewId);
        if (view == null) { Log.Warning($"Remote call {RemoteCallRegistry.Printable(method)} from actor {sender} for unknown view {viewId} dropped"); return; }
        using var _ = EngineContext.Enter(engine);
        RemoteCalls.Dispatch(view, method, args, Log, RemoteSender.Remote(sender));
    }

    // ----- state streams -----
    /// <summary>Writes the state streams of the views this client owns (at the serialization rate).</summary>
    public void WriteStreams()
    {
        using var _ = EngineContext.Enter(engine);
        engine.FindObjectsOfType(streamViews);
        foreach (var view in streamViews)
        {
            if (view.viewId <= 0 || !view.isActiveAndEnabled || !view.IsMine) continue;
            if (!objects.IsKnown(view)) continue;
            var observed = view.ObservedComponents();
            if (observed.Count == 0) continue;
            var stream = NetworkStream.ForWriting();
            foreach (var o in observed)
            {
                try { o.OnSerializeNetworkView(stream); }
                catch (Exception e) { Log.Error($"Stream writer of {view.name} failed: {e.Message}"); }
            }
            if (stream.Failed) { Log.Warning($"Stream of {view.name} is over {NetworkStream.MaxSize} bytes; not sent"); continue; }
            if (stream.Length == 0) continue;
            var w = client.Writer.Reset().Put(MessageType.Stream).Put(view.viewId).PutBytes(stream.Written);
            client.SendSequenced(w);
        }
    }

    private void ReceiveStream(ref PacketReader r)
    {
        int viewId = r.Int();
        var payload = r.Rest(ProtocolLimits.MaxStreamPayload);
        if (!ServerMessage.Complete(ref r, MessageType.StreamRelay, Log) || !client.InRoom) return;
        var view = objects.FindView(viewId);
        if (view == null || view.IsMine || !view.isActiveAndEnabled) return;
        var stream = NetworkStream.ForReading(payload);
        using var _ = EngineContext.Enter(engine);
        foreach (var o in view.ObservedComponents())
        {
            try { o.OnSerializeNetworkView(stream); }
            catch (Exception e) { Log.Error($"Stream reader of {view.name} failed: {e.Message}"); }
            if (stream.Failed) break;
        }
        if (stream.Failed || stream.Remaining != 0)
            Log.Warning($"Stream for {view.name} did not fit its readers ({payload.Length} bytes)");
    }
}
