using FourCorners.Engine.Network;
using FourCorners.Net.Protocol;
using LiteNetLib;

namespace FourCorners.Net.Client;

/// <summary>How a connection ended: the server's code and words, in the engine's terms.</summary>
internal static class ConnectionEnd
{
    /// <summary>The reason the server gave (its refusal code and text), or "" and 0 when it gave none.</summary>
    public static string Reason(DisconnectInfo info, out RejectCode code)
    {
        code = 0;
        if (info.AdditionalData == null || info.AdditionalData.AvailableBytes <= 0) return "";
        var data = info.AdditionalData.RawData.AsSpan(info.AdditionalData.Position, info.AdditionalData.AvailableBytes);
        return Wire.ReadReason(data, out code, out var text) ? text : "";
    }

    /// <summary>The server's front door sends the client to another of its sockets: that socket's port.</summary>
    public static bool IsRedirect(DisconnectInfo info, RejectCode code, string reason, out int port)
    {
        port = 0;
        return info.Reason == DisconnectReason.ConnectionRejected && code == RejectCode.Redirect &&
            int.TryParse(reason, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port) && port is > 0 and < 65536;
    }

    public static DisconnectCause Cause(DisconnectReason reason, RejectCode code) => reason switch
    {
        DisconnectReason.ConnectionFailed => DisconnectCause.ServerUnreachable,
        DisconnectReason.Timeout => DisconnectCause.Timeout,
        DisconnectReason.RemoteConnectionClose => DisconnectCause.DisconnectByServer,
        DisconnectReason.DisconnectPeerCalled => DisconnectCause.DisconnectByClient,
        DisconnectReason.ConnectionRejected => code == RejectCode.InvalidApplicationId ? DisconnectCause.InvalidApplicationId : DisconnectCause.ConnectionRefused,
        DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable => DisconnectCause.ServerUnreachable,
        _ => DisconnectCause.NetworkError,
    };
}
