using System.Net;
using LiteNetLib.Layers;
using Microsoft.Extensions.Logging;

namespace FourCorners.Net.Server;

/// <summary>
/// Sits in front of the library's packet parsing (changing nothing) to note where each datagram came
/// from, so what the library says about a bad one reaches the server's log with its source, rate-limited.
/// </summary>
internal sealed class InboundSourceLayer : PacketLayerBase
{
    private readonly Action<LogLevel, string, IPEndPoint> sink;

    public InboundSourceLayer(Action<LogLevel, string, IPEndPoint> sink) : base(0) => this.sink = sink;

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length) =>
        NetworkLibraryLog.NoteInbound(sink, endPoint);

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) { }
}
