/*
 * Packs values little-endian into a fixed buffer with no type tags, so the reader must ask for the
 * same types in the same order as they were written. A stream works in one direction, and using it
 * the other way throws. Writes pass through Reserve and reads through Take, which check the
 * bounds. Failed is never cleared, and once it is set every later read yields a default value.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace FourCorners.Engine.Network;

/// <summary>
/// One object's state stream for one update: written by the owner, read on the other clients.
/// Reading past the end, or a value that is not a finite number, marks the stream as failed and
/// yields zeros; the reader checks <see cref="Failed"/> and keeps its old state.
/// </summary>
public sealed class NetworkStream
{
    /// <summary>
    /// Size in bytes, enough for 64 floats or ints.
    /// </summary>
    public const int MaxSize = 256;
    private readonly byte[] buffer;
    private int length;
    private int position;

    private NetworkStream(bool writing, byte[] buffer, int length)
    {
        IsWriting = writing;
        this.buffer = buffer;
        this.length = length;
    }

    public static NetworkStream ForWriting() => new(true, new byte[MaxSize], 0);

    public static NetworkStream ForReading(ReadOnlySpan<byte> data)
    {
        // Oversized data is not copied at all: the stream starts empty and already failed.
        // Otherwise the copy keeps the stream independent of the caller's span.
        var copy = data.Length <= MaxSize ? data.ToArray() : Array.Empty<byte>();
        var s = new NetworkStream(false, copy, copy.Length);
        if (data.Length > MaxSize) s.Failed = true;
        return s;
    }

    public bool IsWriting { get; }
    public bool IsReading => !IsWriting;
    public bool Failed { get; private set; }
    public int Length => length;
    public int Remaining => length - position;
    /// <summary>
    /// A view of the live buffer, not a copy, ending at the current length.
    /// </summary>
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    public void Write(float value)
    {
        if (!Reserve(4)) return;
        BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(length), value);
        length += 4;
    }

    public void Write(int value)
    {
        if (!Reserve(4)) return;
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(length), value);
        length += 4;
    }

    public void Write(bool value)
    {
        if (!Reserve(1)) return;
        buffer[length++] = value ? (byte)1 : (byte)0;
    }

    public void Write(Vector3 v) { Write(v.X); Write(v.Y); Write(v.Z); }
    public void Write(Quaternion q) { Write(q.X); Write(q.Y); Write(q.Z); Write(q.W); }

    public float ReadFloat()
    {
        if (!Take(4)) return 0f;
        // Take has already moved position past the value, hence the step back by 4.
        var v = BinaryPrimitives.ReadSingleLittleEndian(buffer.AsSpan(position - 4));
        if (!float.IsFinite(v)) { Failed = true; return 0f; }
        return v;
    }

    public int ReadInt() => Take(4) ? BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(position - 4)) : 0;

    public bool ReadBool()
    {
        if (!Take(1)) return false;
        var b = buffer[position - 1];
        // Just 0 and 1 are ever written, so another byte fails the stream.
        if (b > 1) { Failed = true; return false; }
        return b == 1;
    }

    public Vector3 ReadVector3()
    {
        var v = new Vector3(ReadFloat(), ReadFloat(), ReadFloat());
        // One bad component discards the whole vector, so no half-read value gets out.
        return Failed ? Vector3.Zero : v;
    }

    public Quaternion ReadQuaternion()
    {
        var q = new Quaternion(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());
        if (Failed) return Quaternion.Identity;
        var len = q.Length();
        // A rotation must be a unit quaternion; anything far off is a corrupt stream.
        if (len < 0.5f || len > 1.5f) { Failed = true; return Quaternion.Identity; }
        // Removes small length errors: (0,0,0,1.2) becomes (0,0,0,1), while all zeros has length 0
        // and was refused above.
        return Quaternion.Normalize(q);
    }

    private bool Reserve(int n)
    {
        if (!IsWriting) throw new InvalidOperationException("Stream is for reading.");
        // A value that does not fit is left out whole: at length 254 a float fails and length
        // stays 254.
        if (length + n > buffer.Length) { Failed = true; return false; }
        return true;
    }

    private bool Take(int n)
    {
        if (IsWriting) throw new InvalidOperationException("Stream is for writing.");
        // A failed read does not advance position.
        if (Failed || position + n > length) { Failed = true; return false; }
        position += n;
        return true;
    }
}
