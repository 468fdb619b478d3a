using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Engine;

/// Writes 8-bit RGBA pixels (rows from the top) as a PNG file: each row but the first stored as
/// its difference from the row above, which turns the screen's wide flat areas into runs of
/// zeros, and the whole compressed at the fastest level: a picture of a phone's screen takes a
/// few milliseconds, a fifth of what a search for the smallest file costs.
internal static class PngFile
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private const byte NoFilter = 0;
    private const byte UpFilter = 2;
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// Rows lie rowBytes apart (at least four bytes a pixel).
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height, int rowBytes)
    {
        if (rowBytes < width * 4 || rgba.Length < rowBytes * (height - 1) + width * 4)
            throw new ArgumentException($"{rgba.Length} bytes are no {width}x{height} picture in rows of {rowBytes}.", nameof(rgba));
        using var file = new MemoryStream();
        file.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // red, green, blue and alpha
        header[10] = header[11] = header[12] = 0; // deflate, adaptive filters, not interlaced
        Chunk(file, "IHDR"u8, header);
        Chunk(file, "IDAT"u8, Compress(rgba, width * 4, rowBytes, height));
        Chunk(file, "IEND"u8, []);
        return file.ToArray();
    }

    /// The rows filtered a stretch at a time and each stretch compressed in one go: row by row,
    /// the compressor's own work per call costs more than the compression, and a stretch stays in
    /// the processor's cache where the whole picture would not.
    private static byte[] Compress(ReadOnlySpan<byte> rgba, int stride, int rowBytes, int height)
    {
        const int stretch = 32;
        var filtered = ArrayPool<byte>.Shared.Rent((stride + 1) * stretch);
        try
        {
            // Flat pictures shrink to a few percent.
            using var data = new MemoryStream((stride + 1) * height / 16);
            using (var zlib = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
            {
                for (var from = 0; from < height; from += stretch)
                {
                    var rows = Math.Min(stretch, height - from);
                    for (var r = 0; r < rows; r++)
                    {
                        var y = from + r;
                        var current = rgba.Slice(y * rowBytes, stride);
                        var into = filtered.AsSpan(r * (stride + 1), stride + 1);
                        if (y == 0)
                        {
                            into[0] = NoFilter;
                            current.CopyTo(into[1..]);
                        }
                        else
                        {
                            into[0] = UpFilter;
                            Difference(current, rgba.Slice((y - 1) * rowBytes, stride), into[1..]);
                        }
                    }
                    zlib.Write(filtered, 0, rows * (stride + 1));
                }
            }
            return data.ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(filtered);
        }
    }

    /// Byte by byte, wrapping around.
    private static void Difference(ReadOnlySpan<byte> current, ReadOnlySpan<byte> above, Span<byte> into)
    {
        var i = 0;
        for (; i + Vector<byte>.Count <= current.Length; i += Vector<byte>.Count)
            (new Vector<byte>(current[i..]) - new Vector<byte>(above[i..])).CopyTo(into[i..]);
        for (; i < current.Length; i++) into[i] = (byte)(current[i] - above[i]);
    }

    private static void Chunk(Stream file, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        file.Write(number);
        file.Write(type);
        file.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(number, ~Crc(Crc(0xFFFFFFFFu, type), data));
        file.Write(number);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
