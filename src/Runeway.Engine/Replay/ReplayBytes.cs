/*
 * Encodes a recording's basic values for ReplayWriter, and holds the check and sign mapping that
 * ReplayReader shares. A RecordBuffer is filled by appending, its Span is written to the stream,
 * and Clear readies it for the next record. Signed numbers pass through ZigZag before VarUInt.
 */
using System.Text;

namespace Runeway.Engine.Replay;

/// <summary>The recording's small pieces: variable-length whole numbers, floats by their bits, strings, and its check value.</summary>
internal static class ReplayBytes
{
    /// <summary>The first bytes of every recording.</summary>
    public static ReadOnlySpan<byte> Magic => "RUNEWAY REPLAY\n"u8;

    public const uint CheckStart = 2166136261u;

    /// <summary>
    /// Feeding the result back in continues the value, so records checked one by one match a single
    /// pass over them joined.
    /// </summary>
    public static uint Check(uint check, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) check = (check ^ b) * 16777619u;
        return check;
    }

    /// <summary>
    /// Moves the sign to the lowest bit so small negatives stay short: -3 becomes -6 ^ -1 = 5.
    /// </summary>
    public static uint ZigZag(int v) => (uint)((v << 1) ^ (v >> 31));

    public static int UnZigZag(uint v) => (int)(v >> 1) ^ -(int)(v & 1);
}

/// <summary>Bytes of one record, written into a buffer reused record after record.</summary>
internal sealed class RecordBuffer
{
    private byte[] _bytes = new byte[256];

    public int Length { get; private set; }

    /// <summary>
    /// Use before the next append: Room may replace the array behind it.
    /// </summary>
    public ReadOnlySpan<byte> Span => _bytes.AsSpan(0, Length);

    public void Clear() => Length = 0;

    private void Room(int n)
    {
        if (Length + n > _bytes.Length) Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, Length + n));
    }

    public void Byte(byte b)
    {
        Room(1);
        _bytes[Length++] = b;
    }

    public void VarUInt(uint v)
    {
        // 32 bits in groups of seven need at most five bytes; 300 becomes 0xAC, 0x02.
        Room(5);
        while (v >= 0x80)
        {
            _bytes[Length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _bytes[Length++] = (byte)v;
    }

    public void VarInt(int v) => VarUInt(ReplayBytes.ZigZag(v));

    public void UInt32(uint v)
    {
        Room(4);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(_bytes.AsSpan(Length), v);
        Length += 4;
    }

    public void UInt64(ulong v)
    {
        Room(8);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(_bytes.AsSpan(Length), v);
        Length += 8;
    }

    public void Float(float v) => UInt32(BitConverter.SingleToUInt32Bits(v));

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        VarUInt((uint)bytes.Length);
        Room(bytes.Length);
        bytes.CopyTo(_bytes.AsSpan(Length));
        Length += bytes.Length;
    }

    /// <summary>
    /// The length prefix counts UTF-8 bytes, not characters.
    /// </summary>
    public void String(string s) => Bytes(Encoding.UTF8.GetBytes(s));
}
