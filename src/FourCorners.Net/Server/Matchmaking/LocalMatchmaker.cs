/*
 * Open rooms sit in two indexes that must agree: by key, to seat a player, and by name, to free a
 * seat or close the room. Place adds a room to both and Remove takes it out of both, so a listed
 * room has at least one free seat.
 */
namespace FourCorners.Net.Server.Matchmaking;

/// <summary>Matchmaking inside one server: open rooms per key, oldest first. Locked on its own as well as by the server's gate.</summary>
public sealed class LocalMatchmaker : IMatchmaker
{
    private sealed class OpenRoom
    {
        public OpenRoom(string name, string key, int freeSeats) { Name = name; Key = key; FreeSeats = freeSeats; }
        public string Name { get; }
        public string Key { get; }
        public int FreeSeats { get; set; }
    }

    private readonly Dictionary<string, List<OpenRoom>> openByKey = new(StringComparer.Ordinal);
    private readonly Dictionary<string, OpenRoom> openByName = new(StringComparer.Ordinal);
    private readonly object sync = new();

    /// <summary>
    /// Copied under the lock, so a caller can enumerate the names while rooms open and close.
    /// </summary>
    public IReadOnlyCollection<string> OpenRooms { get { lock (sync) return openByName.Keys.ToArray(); } }

    public string? Place(MatchRequest request, string? newRoom)
    {
        if (request.MaxPlayers < 1) throw new ArgumentOutOfRangeException(nameof(request), "a room has at least one seat");
        var key = request.Key;
        lock (sync)
        {
            if (openByKey.TryGetValue(key, out var rooms) && rooms.Count > 0)
            {
                var room = rooms[0];
                room.FreeSeats--;
                // With two seats, the creator leaves 1 free; the second player brings it to 0 and
                // the room is delisted, so a later Release does not reopen it.
                if (room.FreeSeats <= 0) Remove(room);
                return room.Name;
            }
            if (newRoom == null) return null;
            // Checked before either index changes, so a throw leaves both intact.
            if (openByName.ContainsKey(newRoom)) throw new ArgumentException($"room {newRoom} is already open", nameof(newRoom));
            var fresh = new OpenRoom(newRoom, key, request.MaxPlayers - 1);
            // A one-seat room is full at once: its name is returned but never listed.
            if (fresh.FreeSeats > 0)
            {
                if (rooms == null) openByKey[key] = rooms = new List<OpenRoom>();
                // Appending keeps the oldest room at index 0, where Place looks.
                rooms.Add(fresh);
                openByName[newRoom] = fresh;
            }
            return newRoom;
        }
    }

    public void Release(string room)
    {
        lock (sync)
            if (openByName.TryGetValue(room, out var open)) open.FreeSeats++;
    }

    public void Close(string room)
    {
        lock (sync)
            if (openByName.TryGetValue(room, out var open)) Remove(open);
    }

    private void Remove(OpenRoom room)
    {
        openByName.Remove(room.Name);
        if (!openByKey.TryGetValue(room.Key, out var rooms)) return;
        rooms.Remove(room);
        // Dropping the empty list keeps keys nobody waits under from piling up.
        if (rooms.Count == 0) openByKey.Remove(room.Key);
    }
}
