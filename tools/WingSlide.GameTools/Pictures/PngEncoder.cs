using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace WingSlide.GameTools;

/// <summary>Writes 8-bit RGBA or RGB pixels as a PNG (no filter, zlib-compressed), without the native library.</summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>PNG bytes of <paramref name="rgba"/>: <paramref name="width"/> × <paramref name="height"/> pixels, 4 bytes each, rows from the top.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height) => Encode(rgba, width, height, 4);

    /// <summary>PNG bytes of <paramref name="rgb"/>: <paramref name="width"/> × <paramref name="height"/> pixels, 3 bytes each, rows from the top.</summary>
    public static byte[] EncodeRgb(ReadOnlySpan<byte> rgb, int width, int height) => Encode(rgb, width, height, 3);

    /// <summary>The CRC-32 that closes every chunk (over its type and data).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data) => Crc(0xFFFFFFFFu, data) ^ 0xFFFFFFFFu;

    private static byte[] Encode(ReadOnlySpan<byte> pixelBytes, int width, int height, int channels)
    {
        string kind = channels == 4 ? "RGBA" : "RGB";
        if (width < 1 || height < 1) throw new ArgumentException($"a PNG needs at least one pixel, got {width}x{height}", nameof(width));
        if (pixelBytes.Length != width * height * channels)
            throw new ArgumentException($"expected {width * height * channels} bytes of {kind}, got {pixelBytes.Length}", nameof(pixelBytes));

        int stride = width * channels;
        using var pixels = new MemoryStream();
        using (var z = new ZLibStream(pixels, CompressionLevel.SmallestSize, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // filter: none
                z.Write(pixelBytes.Slice(y * stride, stride));
            }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = channels == 4 ? (byte)6 : (byte)2; // colour type: RGBA or RGB
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", pixels.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc(0xFFFFFFFFu, typeBytes);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
