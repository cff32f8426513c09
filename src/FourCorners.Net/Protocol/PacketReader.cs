using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Unicode;

namespace FourCorners.Net.Protocol;

/// <summary>
/// Strict little-endian packet reader that never throws: a read past the end, a string over its
/// limit or not valid UTF-8, a non-finite float or a bool other than 0/1 marks the reader failed,
/// after which every read yields a default. The caller checks <see cref="Ok"/> (and
/// <see cref="AtEnd"/>: trailing bytes are malformed too) once, at the end.
/// </summary>
public ref struct PacketReader
{
    private readonly ReadOnlySpan<byte> data;
    private int pos;

    public PacketReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
        pos = 0;
        Error = null;
    }

    public string? Error { get; private set; }
    public bool Ok => Error == null;
    public bool AtEnd => pos == data.Length;
    public int Remaining => data.Length - pos;

    /// <summary>True when every byte was read and nothing failed.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(false, nameof(Error))] public bool Done()
    {
        if (Ok && !AtEnd) Fail($"{Remaining} trailing bytes");
        return Ok;
    }

    public void Fail(string why) { Error ??= why; }

    private bool Take(int n, out ReadOnlySpan<byte> s)
    {
        if (!Ok || n < 0 || pos + n > data.Length)
        {
            Fail("packet too short");
            s = default;
            return false;
        }
        s = data.Slice(pos, n);
        pos += n;
        return true;
    }

    public byte Byte() => Take(1, out var s) ? s[0] : (byte)0;

    public bool Bool()
    {
        var b = Byte();
        if (b > 1) { Fail("bad bool"); return false; }
        return b == 1;
    }

    public short Short() => Take(2, out var s) ? BinaryPrimitives.ReadInt16LittleEndian(s) : (short)0;
    public ushort UShort() => Take(2, out var s) ? BinaryPrimitives.ReadUInt16LittleEndian(s) : (ushort)0;
    public int Int() => Take(4, out var s) ? BinaryPrimitives.ReadInt32LittleEndian(s) : 0;
    public long Long() => Take(8, out var s) ? BinaryPrimitives.ReadInt64LittleEndian(s) : 0;

    public float Float()
    {
        if (!Take(4, out var s)) return 0f;
        var v = BinaryPrimitives.ReadSingleLittleEndian(s);
        if (!float.IsFinite(v)) { Fail("non-finite float"); return 0f; }
        return v;
    }

    public Vector3 Vector3() => new(Float(), Float(), Float());

    public Quaternion Quaternion()
    {
        var q = new Quaternion(Float(), Float(), Float(), Float());
        if (!Ok) return System.Numerics.Quaternion.Identity;
        var len = q.Length();
        if (len < 0.5f || len > 1.5f) { Fail("rotation is not a unit quaternion"); return System.Numerics.Quaternion.Identity; }
        return System.Numerics.Quaternion.Normalize(q);
    }

    /// <summary>A string of at most <paramref name="maxBytes"/> UTF-8 bytes.</summary>
    public string String(int maxBytes)
    {
        int n = UShort();
        if (!Ok) return "";
        if (n > maxBytes) { Fail($"string of {n} bytes over {maxBytes}"); return ""; }
        if (!Take(n, out var s)) return "";
        if (!Utf8.IsValid(s)) { Fail("string is not UTF-8"); return ""; }
        return Encoding.UTF8.GetString(s);
    }

    /// <summary>A string that must also be non-empty and free of control characters (names, keys).</summary>
    public string Name(int maxBytes)
    {
        var s = String(maxBytes);
        if (!Ok) return "";
        if (s.Length == 0) { Fail("empty name"); return ""; }
        foreach (var ch in s)
            if (char.IsControl(ch)) { Fail("control character in a name"); return ""; }
        return s;
    }

    /// <summary>The rest of the packet, at most <paramref name="maxBytes"/> long.</summary>
    public ReadOnlySpan<byte> Rest(int maxBytes)
    {
        if (!Ok) return default;
        if (Remaining > maxBytes) { Fail($"payload of {Remaining} bytes over {maxBytes}"); return default; }
        Take(Remaining, out var s);
        return s;
    }
}
