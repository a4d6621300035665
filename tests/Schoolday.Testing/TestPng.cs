/*
 * Encodes raw RGBA bytes as a PNG in memory: rows are prefixed and compressed, then Chunk frames
 * each part with its length and the checksum from Crc32.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Schoolday.Testing;

/// <summary>Writes small PNG files for tests that need real image bytes.</summary>
public static class TestPng
{
    /// <summary>A minimal RGBA PNG: header, one compressed image chunk, end.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        // Each row takes 1 + width * 4 bytes, so a 2x3 image gives 27; rgba must hold at least
        // width * height * 4 bytes.
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter
            raw.Write(rgba, y * width * 4, width * 4);
        }
        var packed = new MemoryStream();
        // The stream must be closed before packed is read, as closing writes the last data;
        // leaveOpen keeps packed usable.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);

        // Bytes 10 to 12 stay 0: standard compression and filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts data alone, while the checksum also covers the type. IEND thus has length
    /// 0 but a checksum over four bytes.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        png.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(body));
        png.Write(word);
    }

    /// <summary>
    /// Bitwise CRC-32, lowest bit first, inverted at both ends as PNG requires.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}
