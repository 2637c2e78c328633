/*
 * Checks the PNG encoder and the course pictures entirely in memory. The encoder test takes the
 * byte stream apart chunk by chunk and inflates the pixel data with the platform's own zlib
 * reader, so the pixels are compared with what another decoder would see. The picture tests read
 * single pixels back from a drawn canvas, either at a computed position or by counting colours. No
 * test shares state with another.
 */
using System.IO.Compression;
using WingSlide.GameTools;
using WingSlide.Lab;

namespace WingSlide.Lab.Tests;

public class PictureTests
{
    /// <summary>
    /// PNG stores its numbers high byte first. The shifts work on int, so a high byte of 128 or
    /// more, such as 0xAE, gives a negative value, and the cast to uint restores it.
    /// </summary>
    private static uint BigEndian(byte[] b, int at) => (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);

    [Fact]
    public void An_rgb_png_holds_its_size_checksummed_chunks_and_the_pixels_row_by_row()
    {
        // 3 × 2: red, green, blue / white, black, grey.
        byte[] rgb = { 255, 0, 0, 0, 255, 0, 0, 0, 255, 255, 255, 255, 0, 0, 0, 128, 128, 128 };
        var png = PngEncoder.EncodeRgb(rgb, 3, 2);
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);

        var chunks = new List<(string type, byte[] data)>();
        for (int at = 8; at < png.Length;)
        {
            int len = (int)BigEndian(png, at);
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png[(at + 8)..(at + 8 + len)];
            // The checksum covers the type and the data but not the length field. It comes from
            // the encoder's own function, which the fixed IEND value below ties to the standard.
            uint crc = PngEncoder.Crc32(png.AsSpan(at + 4, 4 + len));
            Assert.Equal(crc, BigEndian(png, at + 8 + len));
            chunks.Add((type, data));
            // 4 bytes each for length, type and checksum surround the data: a 13-byte IHDR at 8
            // puts the next chunk at 33.
            at += 12 + len;
        }
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.type));
        var ihdr = chunks[0].data;
        // Bit depth 8 and colour type 2 mean three one-byte samples a pixel, without alpha.
        Assert.Equal((3u, 2u, (byte)8, (byte)2), (BigEndian(ihdr, 0), BigEndian(ihdr, 4), ihdr[8], ihdr[9]));
        // The IEND chunk's CRC is the same in every PNG.
        Assert.Equal(0xAE426082u, BigEndian(png, png.Length - 4));

        using var z = new ZLibStream(new MemoryStream(chunks[1].data), CompressionMode.Decompress);
        var rows = new MemoryStream();
        z.CopyTo(rows);
        // Each row of 9 bytes follows a filter byte, 0 for unfiltered, so 20 bytes in all.
        var expected = new byte[] { 0 }.Concat(rgb[..9]).Concat(new byte[] { 0 }).Concat(rgb[9..]).ToArray();
        Assert.Equal(expected, rows.ToArray());
    }

    [Fact]
    public void An_rgb_picture_of_the_wrong_size_is_refused()
    {
        // 2 × 2 pixels need 12 bytes; this is one short.
        Assert.Throws<ArgumentException>(() => PngEncoder.EncodeRgb(new byte[11], 2, 2));
        // Four bytes a pixel is RGBA, not RGB.
        Assert.Throws<ArgumentException>(() => PngEncoder.EncodeRgb(new byte[16], 2, 2));
    }

    [Fact]
    public void The_contact_sheet_puts_ten_courses_to_a_row()
    {
        var thumbs = Enumerable.Range(1, 12).Select(l => (l, new Canvas(20, 30, Rgb.Hex(0x808080)))).ToList();
        var sheet = CoursePicture.ContactSheet(thumbs);
        // 10 columns of 20 and 2 rows of 30 plus their labels, with 8-pixel gaps.
        Assert.Equal(8 + 10 * 28, sheet.width);
        Assert.Equal(8 + 2 * (30 + 18 + 8), sheet.height);
        Assert.Equal(Rgb.Hex(0x808080), sheet.Get(8 + 28 + 1, 8 + 56 + 1)); // the 12th thumbnail, second row
    }

    [Fact]
    public void A_course_picture_shows_its_gap_and_its_pads()
    {
        // A gap flown over from a pad, and a pad before it on the slide.
        var json = System.Text.Json.Nodes.JsonNode.Parse(WingSlide.Game.LevelCatalog.ReadText(1))!;
        json["course"] = System.Text.Json.Nodes.JsonNode.Parse("""[ { "straight": 400, "drop": 30, "gap": [200, 230] }, { "straight": 200, "drop": 10 } ]""");
        json["hazards"] = System.Text.Json.Nodes.JsonNode.Parse("""[ { "type": "jumpPad", "at": 190 }, { "type": "jumpPad", "at": 100 } ]""");
        var data = WingSlide.Game.LevelLoader.Load("gap.json", json.ToJsonString());
        var picture = RaceRunner.WithLevel(1, course => CoursePicture.Draw(course, new ShortcutPlanner(course).Plan(1)), data);
        int gap = 0, pad = 0;
        for (int y = 0; y < picture.height; y++)
        {
            for (int x = 0; x < picture.width; x++)
            {
                var p = picture.Get(x, y);
                // The green limits of the two tests exclude each other, so no pixel counts as both
                // gap and pad.
                if (p.r > 200 && p.g < 110 && p.b < 110) gap++;
                if (p.g > 230 && p.r < 90 && p.b > 100 && p.b < 160) pad++;
            }
        }
        // Beyond the legend's swatches (14 × 10 pixels each).
        Assert.True(gap > 200, $"{gap} gap pixels");
        // A swatch covers 140 pixels at most, so the legend alone cannot reach 200.
        Assert.True(pad > 200, $"{pad} pad pixels");
    }
}
