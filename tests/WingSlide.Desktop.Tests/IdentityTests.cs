/*
 * Checks how the program identifies itself: its version text and its icons. The version tests
 * cover splitting the text and compare the built program's output with the build props. The icon
 * tests go from rendered pixels through the PNG encoder to the finished png, ico and icns files,
 * whose containers are parsed here by hand. Size reads the dimensions of each embedded PNG for
 * that last step.
 */
using System.Buffers.Binary;
using System.Text;
using System.Xml.Linq;
using WingSlide.Desktop.Identity;
using WingSlide.Desktop.Tests.Support;
using WingSlide.GameTools;
using WingSlide.Tools.Icons;

namespace WingSlide.Desktop.Tests;

public class IdentityTests
{
    /// <summary>
    /// The text after the plus sign is cut to seven characters, a shorter one is kept whole, and an
    /// empty one becomes null. A pre-release suffix such as -rc.1 belongs to the number.
    /// </summary>
    [Theory]
    [InlineData("0.2.0", "0.2.0", null)]
    [InlineData("0.2.0+0123456789abcdef", "0.2.0", "0123456")]
    [InlineData("1.0.0-rc.1+abc", "1.0.0-rc.1", "abc")]
    [InlineData("3.1.4+", "3.1.4", null)]
    public void The_version_is_split_from_its_build_metadata(string informational, string number, string? commit)
        => Assert.Equal((number, commit), AppVersion.Split(informational));

    [Fact]
    public void The_version_printed_is_the_one_set_in_the_build_props()
    {
        var props = XDocument.Load(Path.Combine(DesktopProcess.RepoRoot, "Directory.Build.props"));
        // Single throws unless the props hold exactly one Version element, so a second one breaks
        // this test.
        string expected = props.Descendants("Version").Single().Value;
        var r = DesktopProcess.Run(DesktopProcess.Dotnet, new[] { DesktopProcess.DllPath, "--version" });
        Assert.True(r.exitCode == 0, r.all);
        // Only the start is compared, which leaves room for text after the number.
        Assert.StartsWith("WingSlide " + expected, r.stdout);
        Assert.Equal("WingSlide " + expected, AppVersion.Title);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    [InlineData(48)]
    public void The_icon_is_a_tile_with_clear_corners(int size)
    {
        // Four bytes per pixel with alpha last, rows without padding. The second render below must
        // give the same bytes, so the drawing may not depend on chance or on state left behind.
        var rgba = IconArt.Render(size);
        Assert.Equal(size * size * 4, rgba.Length);
        Assert.Equal(rgba, IconArt.Render(size));
        // A single pixel has no separate corner and centre, so size 1 is checked only for length
        // and repeatability.
        if (size < 16) return;
        Assert.Equal(0, rgba[3]); // top-left corner lies outside the rounded tile
        Assert.Equal(0, rgba[(size * size - 1) * 4 + 3]);
        // Byte offset of the middle pixel: for size 16 it is (8 * 16 + 8) * 4 = 544.
        int centre = (size / 2 * size + size / 2) * 4;
        Assert.Equal(255, rgba[centre + 3]);
        // Not one flat colour: sky, slide and car all show.
        var colours = new HashSet<int>();
        // Counts opaque pixels only, so the blended edge of the tile cannot add to the number of
        // colours.
        for (int i = 0; i < rgba.Length; i += 4)
            if (rgba[i + 3] == 255) colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        Assert.True(colours.Count > 10, $"{colours.Count} colours");
    }

    [Fact]
    public void Encoded_pngs_read_back_pixel_for_pixel()
    {
        const int w = 37, h = 5; // odd sizes catch stride mistakes
        var rgba = new byte[w * h * 4];
        // A fixed seed gives the same noise on each run. Alpha is random too, but only the colour
        // channels are compared after reading.
        new Random(3).NextBytes(rgba);
        string path = Path.Combine(Path.GetTempPath(), $"wingslide-png-{Guid.NewGuid():N}.png");
        try
        {
            File.WriteAllBytes(path, PngEncoder.Encode(rgba, w, h));
            var png = Png.Read(path);
            Assert.Equal((w, h), (png.width, png.height));
            for (int i = 0; i < w * h; i++)
                Assert.Equal(rgba[i * 4] << 16 | rgba[i * 4 + 1] << 8 | rgba[i * 4 + 2], png.rgb[i]);
        }
        finally
        {
            File.Delete(path);
        }
        // A 3 by 1 picture needs 12 bytes, so 8 must be refused.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(new byte[8], 3, 1));
    }

    [Fact]
    public void The_icon_files_hold_every_size_in_their_formats()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"wingslide-icons-{Guid.NewGuid():N}");
        try
        {
            // The folder is not created beforehand, so the tool has to make it.
            Assert.Equal(ExitCode.Ok, WingSlide.Tools.ToolsProgram.Main(new[] { "--write-icons", dir }));
            Assert.Equal((IconFiles.PngSize, IconFiles.PngSize), Size(File.ReadAllBytes(Path.Combine(dir, IconFiles.PngName))));

            var ico = File.ReadAllBytes(Path.Combine(dir, IconFiles.IcoName));
            // The ico header is six little-endian bytes: a reserved word, type 1 for icons, and
            // the number of entries.
            Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
            int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
            var icoSizes = new List<int>();
            for (int i = 0; i < count; i++)
            {
                // Entries are 16 bytes each. The side is a single byte, so 256 is stored as 0; the
                // data's length and offset sit at bytes 8 and 12.
                var entry = ico.AsSpan(6 + 16 * i);
                int side = entry[0] == 0 ? 256 : entry[0];
                int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
                Assert.Equal((side, side), Size(ico.AsSpan(offset, length).ToArray()));
                icoSizes.Add(side);
            }
            Assert.Contains(16, icoSizes);
            Assert.Contains(256, icoSizes);

            var icns = File.ReadAllBytes(Path.Combine(dir, IconFiles.IcnsName));
            Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
            Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
            var icnsTypes = new Dictionary<string, int>();
            // After the 8-byte file header come chunks of a four-letter type, a big-endian length
            // and the data. The length counts its own 8-byte header, hence length - 8 for the PNG
            // and a step of the full length to the next chunk.
            for (int pos = 8; pos < icns.Length;)
            {
                int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(pos + 4));
                icnsTypes[Encoding.ASCII.GetString(icns, pos, 4)] = Size(icns.AsSpan(pos + 8, length - 8).ToArray()).w;
                pos += length;
            }
            Assert.Equal(512, icnsTypes["ic09"]);
            Assert.Equal(128, icnsTypes["ic07"]);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Fails unless the data starts with a PNG signature. Width and height are big-endian at bytes
    /// 16 and 20, after the 8-byte signature and the length and type of the IHDR chunk.
    /// </summary>
    private static (int w, int h) Size(byte[] png)
    {
        Assert.Equal(0x89, png[0]);
        Assert.Equal("PNG", Encoding.ASCII.GetString(png, 1, 3));
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }
}
