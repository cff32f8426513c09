/*
 * Pairs the writing and reading of message pieces, so both ends agree on field order and limits.
 * The writing side throws ArgumentException on too many entries or an unsupported argument type,
 * while the reading side marks the PacketReader failed and returns what it has or an empty result.
 * Callers that pass a reader in must therefore check it before they trust the values. SpawnInfo is
 * a plain record of one spawned object.
 */
using System.Numerics;

namespace FourCorners.Net.Protocol;

/// <summary>Pieces shared by several messages: property tables, call arguments, the connect request.</summary>
public static class Wire
{
    public static void PutProperties(PacketWriter w, IReadOnlyDictionary<string, string> props)
    {
        props ??= new Dictionary<string, string>();
        if (props.Count > ProtocolLimits.MaxPropertyCount) throw new ArgumentException("Too many room properties.");
        w.Put((byte)props.Count);
        // Ordinal order makes equal tables give equal bytes, whatever order the dictionary
        // enumerates in.
        foreach (var kv in props.OrderBy(k => k.Key, StringComparer.Ordinal)) w.Put(kv.Key).Put(kv.Value ?? "");
    }

    public static Dictionary<string, string> Properties(ref PacketReader r)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        int n = r.Byte();
        // Refused before the loop, so a count byte of 200 costs no further reads.
        if (n > ProtocolLimits.MaxPropertyCount) { r.Fail($"{n} properties"); return result; }
        for (int i = 0; i < n && r.Ok; i++)
        {
            var key = r.Name(ProtocolLimits.MaxPropertyBytes);
            var value = r.String(ProtocolLimits.MaxPropertyBytes);
            // A failed read yields empty strings; stopping here keeps them out of the table.
            // Entries read earlier stay in the result, so only the reader's Ok tells whether the
            // table is complete.
            if (!r.Ok) break;
            if (!result.TryAdd(key, value)) r.Fail("duplicate property");
        }
        return result;
    }

    public static void PutArgs(PacketWriter w, object[] args)
    {
        args ??= Array.Empty<object>();
        if (args.Length > ProtocolLimits.MaxArguments) throw new ArgumentException("Too many arguments.");
        w.Put((byte)args.Length);
        foreach (var a in args)
        {
            switch (a)
            {
                // The tag goes first because Args picks its read by it: the int 5 travels as bytes
                // 1, 5, 0, 0, 0.
                case int i: w.Put((byte)ArgTag.Int).Put(i); break;
                case bool b: w.Put((byte)ArgTag.Bool).Put(b); break;
                case float f: w.Put((byte)ArgTag.Float).Put(f); break;
                case string s: w.Put((byte)ArgTag.String).Put(s); break;
                default: throw new ArgumentException($"Argument type {a?.GetType().Name ?? "null"} cannot travel.");
            }
        }
    }

    /// <summary>True when every argument can travel (type, string length, finite floats).</summary>
    public static string? CheckArgs(object?[]? args)
    {
        // Returns null when all arguments can travel, otherwise the reason for the first that
        // cannot. It applies the limits Args enforces on reading, so a caller can learn of a
        // refusal before sending; a null argument is refused, a null array counts as empty.
        args ??= Array.Empty<object>();
        if (args.Length > ProtocolLimits.MaxArguments) return "too many arguments";
        foreach (var a in args)
        {
            switch (a)
            {
                case int: case bool: break;
                case float f when !float.IsFinite(f): return "non-finite float";
                case float: break;
                case string s when System.Text.Encoding.UTF8.GetByteCount(s) > ProtocolLimits.MaxStringArgumentBytes: return "string argument too long";
                case string: break;
                default: return $"argument type {a?.GetType().Name ?? "null"}";
            }
        }
        return null;
    }

    public static object[] Args(ref PacketReader r)
    {
        int n = r.Byte();
        // The limit comes before the allocation, so the array never exceeds MaxArguments slots.
        if (n > ProtocolLimits.MaxArguments) { r.Fail($"{n} arguments"); return Array.Empty<object>(); }
        var args = new object[n];
        for (int i = 0; i < n && r.Ok; i++)
        {
            switch ((ArgTag)r.Byte())
            {
                case ArgTag.Int: args[i] = r.Int(); break;
                case ArgTag.Bool: args[i] = r.Bool(); break;
                case ArgTag.Float: args[i] = r.Float(); break;
                case ArgTag.String: args[i] = r.String(ProtocolLimits.MaxStringArgumentBytes); break;
                // An unknown tag gives no length to skip by, so the rest of the packet cannot be
                // read.
                default: r.Fail("unknown argument type"); break;
            }
        }
        // After a failure some slots may still be null, so the partly filled array is dropped.
        return r.Ok ? args : Array.Empty<object>();
    }

    // ----- connect request: protocol version, application id, game version -----
    public static byte[] ConnectRequest(string applicationId, string gameVersion) =>
        new PacketWriter().Put(ProtocolLimits.ProtocolVersion).Put(applicationId).Put(gameVersion).ToArray();

    public static bool ReadConnectRequest(ReadOnlySpan<byte> data, out byte protocol, out string applicationId, out string gameVersion, out string? error)
    {
        var r = new PacketReader(data);
        // The reads follow the order ConnectRequest writes. The protocol byte is only handed out,
        // not compared here, and it stays available even when a later field fails.
        protocol = r.Byte();
        applicationId = r.Name(ProtocolLimits.MaxIdentifierBytes);
        gameVersion = r.Name(ProtocolLimits.MaxVersionBytes);
        // Turns trailing bytes into a failure too, so error is null exactly when the result is
        // true.
        r.Done();
        error = r.Error;
        return r.Ok;
    }

    public static byte[] Reason(RejectCode code, string text) => new PacketWriter().Put((byte)code).Put(text).ToArray();

    public static bool ReadReason(ReadOnlySpan<byte> data, out RejectCode code, out string text)
    {
        var r = new PacketReader(data);
        // The cast accepts any byte: empty data gives 0, which is no RejectCode, and the method
        // then returns false.
        code = (RejectCode)r.Byte();
        text = r.String(ProtocolLimits.MaxReasonBytes);
        return r.Done();
    }
}

/// <summary>A spawned object as the room keeps and announces it.</summary>
public sealed class SpawnInfo
{
    public int viewId;
    public int ownerActor;     // 0 for a room object
    public int creatorActor;
    public byte group;
    public string templateName = "";
    public Vector3 position;
    /// <summary>
    /// Must be set before it is sent: the default has length 0, and PacketReader.Quaternion refuses
    /// lengths under 0.5.
    /// </summary>
    public Quaternion rotation;
    /// <summary>
    /// Decided by the owner alone; creatorActor may still name an actor.
    /// </summary>
    public bool IsRoomObject => ownerActor == 0;
}
