/*
 * Builds a packet by appending values to one growing buffer; each Put returns the writer, so calls
 * chain in wire order. Every write claims its bytes through Grow, and Reset rewinds the length but
 * keeps the array for the next packet. PacketReader must read the same types in the same order,
 * since numbers carry no tags.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace FourCorners.Net.Protocol;

/// <summary>Little-endian packet builder; strings are a 16-bit byte length then UTF-8.</summary>
public sealed class PacketWriter
{
    private byte[] data;
    private int length;

    public PacketWriter(int capacity = 128) => data = new byte[capacity];

    public int Length => length;
    /// <summary>
    /// A view of the live buffer, not a copy: use it before the next Reset or Put, or take ToArray
    /// to keep the bytes.
    /// </summary>
    public ReadOnlySpan<byte> Span => data.AsSpan(0, length);
    public byte[] ToArray() => Span.ToArray();

    public PacketWriter Reset() { length = 0; return this; }

    private Span<byte> Grow(int n)
    {
        // At least doubles: with 120 of 128 bytes used, 10 more give 256, but 300 more give 420.
        if (length + n > data.Length) Array.Resize(ref data, Math.Max(data.Length * 2, length + n));
        var s = data.AsSpan(length, n);
        length += n;
        return s;
    }

    public PacketWriter Put(MessageType t) => Put((byte)t);
    public PacketWriter Put(byte v) { Grow(1)[0] = v; return this; }
    public PacketWriter Put(bool v) => Put(v ? (byte)1 : (byte)0);
    public PacketWriter Put(short v) { BinaryPrimitives.WriteInt16LittleEndian(Grow(2), v); return this; }
    public PacketWriter Put(ushort v) { BinaryPrimitives.WriteUInt16LittleEndian(Grow(2), v); return this; }
    public PacketWriter Put(int v) { BinaryPrimitives.WriteInt32LittleEndian(Grow(4), v); return this; }
    public PacketWriter Put(long v) { BinaryPrimitives.WriteInt64LittleEndian(Grow(8), v); return this; }
    public PacketWriter Put(float v) { BinaryPrimitives.WriteSingleLittleEndian(Grow(4), v); return this; }
    public PacketWriter Put(Vector3 v) => Put(v.X).Put(v.Y).Put(v.Z);
    public PacketWriter Put(Quaternion q) => Put(q.X).Put(q.Y).Put(q.Z).Put(q.W);

    public PacketWriter Put(string s)
    {
        s ??= "";
        int n = Encoding.UTF8.GetByteCount(s);
        // Checked before anything is written, because the length prefix has only 16 bits.
        if (n > ushort.MaxValue) throw new ArgumentException("String too long for a packet.");
        Put((ushort)n);
        Encoding.UTF8.GetBytes(s, Grow(n));
        return this;
    }

    public PacketWriter PutBytes(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Grow(bytes.Length));
        return this;
    }
}
