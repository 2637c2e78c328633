/*
 * Decodes a PNG into packed colour integers so that tests can look at single pixels. Read walks
 * the chunks, joins the compressed data, inflates it in one go and then undoes the filter of each
 * row, calling Paeth for filter type 4. A row is rebuilt from the finished row above it, so rows
 * have to be decoded from the top down. Alpha is read past but not kept.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace WingSlide.Desktop.Tests.Support;

/// <summary>Just enough of a PNG reader for the screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class Png
{
    public int width, height;
    /// <summary>Pixels as 0xRRGGBB, row by row from the top.</summary>
    public int[] rgb = Array.Empty<int>();

    public static Png Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || bytes[1] != 'P' || bytes[2] != 'N' || bytes[3] != 'G') throw new InvalidDataException("not a PNG");
        var png = new Png();
        int channels = 0;
        // The image data is one zlib stream that may be cut across several IDAT chunks, so the
        // pieces are joined before inflating.
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= bytes.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                png.width = BinaryPrimitives.ReadInt32BigEndian(data);
                png.height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs");
                // The channel count sets both the row length and how far back the filters look for
                // the pixel on the left.
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {data[9]}") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // The 12 is the length, type and checksum fields, 4 bytes each, around the data.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var buf = raw.ToArray();
        int stride = png.width * channels;
        var prev = new byte[stride];
        var cur = new byte[stride];
        png.rgb = new int[png.width * png.height];
        for (int y = 0; y < png.height; y++)
        {
            // One filter byte precedes each row. At width 2 in RGB the stride is 6, so row 1 has
            // its filter at byte 7 and its pixels from byte 8.
            int filter = buf[y * (stride + 1)];
            Array.Copy(buf, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above left; neighbours outside the image count as 0, which is
                // why prev starts out zeroed for the first row.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int add = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // Filter sums wrap at 256, so 250 + 10 is stored as 4.
                cur[i] = (byte)(cur[i] + add);
            }
            for (int x = 0; x < png.width; x++)
            {
                int o = x * channels;
                png.rgb[y * png.width + x] = (cur[o] << 16) | (cur[o + 1] << 8) | cur[o + 2];
            }
            (prev, cur) = (cur, prev);
        }
        return png;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 15 the
        // estimate is 15, the distances are 5, 5, 0, and c wins.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
