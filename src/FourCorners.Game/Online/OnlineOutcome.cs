using FourCorners.Engine.Network;

namespace FourCorners.Game;

/// <summary>
/// How an online match is settled when it does not simply end on the board. The rule, for both players:
/// a win is paid only against an opponent who was in the match; a lost connection that is not mended
/// costs nobody rating; leaving on purpose does not escape a loss.
/// </summary>
public static class OnlineOutcome
{
    /// <summary>Real seconds a lost connection (ours or the opponent's) may last before the match is given up.</summary>
    public const float ReconnectSeconds = 20f;

    /// <summary>
    /// The opponent was in the match: every seat has completed a turn (the turn counter starts at 1 and
    /// grows by one per hand-over), or it left of its own accord (or was dropped by the server) once play
    /// had begun. An opponent that vanished by a lost connection before it ever played, such as a player
    /// killed just before we joined, was never there: no win, no loss, the Energy back.
    /// </summary>
    public static bool OpponentWasInMatch(int countTurn, int seats, PlayerLeaveReason departure, bool playHadBegun) =>
        countTurn > seats || (playHadBegun && departure is PlayerLeaveReason.Left or PlayerLeaveReason.Kicked);

    /// <summary>What the player is told about a failed connection, by cause (and the server's own words when it gave some).</summary>
    public static string ConnectionFailure(DisconnectCause cause, string serverReason)
    {
        string text = cause switch
        {
            DisconnectCause.ServerUnreachable => "The room server does not answer. Check the network and the server address.",
            DisconnectCause.Timeout => "The room server stopped answering.",
            DisconnectCause.InvalidApplicationId => "The room server does not serve this game.",
            DisconnectCause.ConnectionRefused => "The room server refused the connection",
            DisconnectCause.DisconnectByServer => "The room server closed the connection",
            DisconnectCause.NetworkError => "This computer could not open a network connection.",
            _ => "The connection to the room server ended.",
        };
        if (!text.EndsWith('.')) text += string.IsNullOrWhiteSpace(serverReason) ? "." : ": " + RemoteCallRegistry.Printable(serverReason) + ".";
        return text;
    }
}
