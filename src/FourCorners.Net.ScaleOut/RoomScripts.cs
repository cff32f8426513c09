namespace FourCorners.Net.ScaleOut;

/// <summary>
/// The Lua scripts Redis runs as one atomic step each: no other server's command runs between their
/// reads and writes. ARGV[1] is always the key prefix; the room, server and code keys are built from it
/// (one Redis, not a cluster).
/// </summary>
internal static class RoomScripts
{
    /// <summary>
    /// KEYS[1] the waiting list of a match key. ARGV: prefix, this server, new room name, room size, wait ms.
    /// Takes a seat in the oldest waiting room on a live server, dropping rooms of dead servers on the
    /// way; without one, registers the new room on this server. Returns {kind, room, server, address}.
    /// </summary>
    public const string JoinOrCreate = """
        local prefix = ARGV[1]
        local waiting = KEYS[1]
        local rooms = redis.call('ZRANGE', waiting, 0, 99)
        for _, name in ipairs(rooms) do
          local roomKey = prefix .. 'room:' .. name
          local server = redis.call('HGET', roomKey, 'server')
          if (not server) or redis.call('EXISTS', prefix .. 'server:' .. server) == 0 then
            redis.call('ZREM', waiting, name)
            redis.call('DEL', roomKey)
          else
            local free = redis.call('HINCRBY', roomKey, 'free', -1)
            if free <= 0 then redis.call('ZREM', waiting, name) end
            if free >= 0 then
              local address = redis.call('HGET', prefix .. 'server:' .. server, 'address') or ''
              return {'join', name, server, address}
            end
          end
        end
        local roomKey = prefix .. 'room:' .. ARGV[3]
        redis.call('HSET', roomKey, 'server', ARGV[2], 'free', tonumber(ARGV[4]) - 1, 'waiting', waiting)
        redis.call('PEXPIRE', roomKey, ARGV[5])
        redis.call('ZADD', waiting, redis.call('INCR', prefix .. 'seq'), ARGV[3])
        redis.call('PEXPIRE', waiting, ARGV[5])
        return {'created', ARGV[3], ARGV[2], ''}
        """;

    /// <summary>
    /// KEYS[1] the code. ARGV: prefix, this server, new room name, room size, wait ms.
    /// Returns {'created', room, server, ''} or {'taken'} when the code is in use.
    /// </summary>
    public const string CreatePrivate = """
        local prefix = ARGV[1]
        if not redis.call('SET', KEYS[1], ARGV[3], 'NX', 'PX', ARGV[5]) then return {'taken'} end
        local roomKey = prefix .. 'room:' .. ARGV[3]
        redis.call('HSET', roomKey, 'server', ARGV[2], 'free', tonumber(ARGV[4]) - 1, 'code', KEYS[1])
        redis.call('PEXPIRE', roomKey, ARGV[5])
        return {'created', ARGV[3], ARGV[2], ''}
        """;

    /// <summary>
    /// KEYS[1] the code. ARGV: prefix. Takes a seat in the code's room; a full room's code answers 'full' until the room closes.
    /// Returns {'join', room, server, address}, {'nocode'} or {'full'}.
    /// </summary>
    public const string JoinByCode = """
        local prefix = ARGV[1]
        local name = redis.call('GET', KEYS[1])
        if not name then return {'nocode'} end
        local roomKey = prefix .. 'room:' .. name
        local server = redis.call('HGET', roomKey, 'server')
        if (not server) or redis.call('EXISTS', prefix .. 'server:' .. server) == 0 then
          redis.call('DEL', KEYS[1], roomKey)
          return {'nocode'}
        end
        local free = redis.call('HINCRBY', roomKey, 'free', -1)
        if free < 0 then
          redis.call('HINCRBY', roomKey, 'free', 1)
          return {'full'}
        end
        local address = redis.call('HGET', prefix .. 'server:' .. server, 'address') or ''
        return {'join', name, server, address}
        """;

    /// <summary>KEYS[1] the room. Takes it out of its waiting list and frees its code (if the code is still its own).</summary>
    public const string Close = """
        local waiting = redis.call('HGET', KEYS[1], 'waiting')
        if waiting then redis.call('ZREM', waiting, ARGV[1]) end
        local code = redis.call('HGET', KEYS[1], 'code')
        if code and redis.call('GET', code) == ARGV[1] then redis.call('DEL', code) end
        redis.call('DEL', KEYS[1])
        return 1
        """;
}
