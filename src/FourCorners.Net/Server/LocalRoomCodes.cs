using FourCorners.Engine.Network;

namespace FourCorners.Net.Server;

/// <summary>Codes of a lone server's rooms for friends, each with the moment it lapses. Used under the server's gate.</summary>
internal sealed class LocalRoomCodes
{
    private readonly Dictionary<string, (Room room, long expires)> codes = new(StringComparer.Ordinal);

    /// <summary>Gives the room a code no other room of this server holds; it finds the room until <paramref name="expires"/>.</summary>
    public string Issue(Func<string, Room> makeRoom, long now, long expires, out Room room)
    {
        Sweep(now);
        string code;
        do code = RoomCode.Generate(); while (codes.ContainsKey(code));
        room = makeRoom(code);
        codes[code] = (room, expires);
        return code;
    }

    public Room? Find(string code, long now)
    {
        Sweep(now);
        return codes.TryGetValue(code, out var entry) ? entry.room : null;
    }

    public void Remove(string code) => codes.Remove(code);

    private void Sweep(long now)
    {
        foreach (var kv in codes.Where(kv => kv.Value.expires <= now).ToList()) codes.Remove(kv.Key);
    }
}
