using System.Buffers.Binary;
using System.Text;
using WingSlide.Desktop.Identity;
using WingSlide.GameTools;

namespace WingSlide.Tools.Icons;

/// <summary>The icon as the files each platform wants: a PNG for Linux menus, an ICO for Windows, an ICNS for a macOS bundle.</summary>
public static class IconFiles
{
    public const string PngName = "wingslide.png";
    public const string IcoName = "wingslide.ico";
    public const string IcnsName = "wingslide.icns";
    public const int PngSize = 256;

    private static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    // ICNS element types that hold PNG data, by pixel size.
    private static readonly (string type, int size)[] IcnsElements =
        { ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512) };

    /// <summary>Writes the three files into <paramref name="folder"/> (created when missing) and returns their paths.</summary>
    public static string[] WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var cache = new Dictionary<int, byte[]>();
        byte[] Png(int size)
        {
            if (!cache.TryGetValue(size, out var png)) cache[size] = png = PngEncoder.Encode(IconArt.Render(size), size, size);
            return png;
        }
        string[] paths = { Path.Combine(folder, PngName), Path.Combine(folder, IcoName), Path.Combine(folder, IcnsName) };
        File.WriteAllBytes(paths[0], Png(PngSize));
        File.WriteAllBytes(paths[1], Ico(IcoSizes, Png));
        File.WriteAllBytes(paths[2], Icns(IcnsElements, Png));
        return paths;
    }

    /// <summary>An ICO file of PNG images (Windows Vista and later read them), one per size; 256 is stored as 0, as the format wants.</summary>
    public static byte[] Ico(IReadOnlyList<int> sizes, Func<int, byte[]> png)
    {
        using var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write((ushort)0);
        w.Write((ushort)1); // icon
        w.Write((ushort)sizes.Count);
        int offset = 6 + 16 * sizes.Count;
        var images = new byte[sizes.Count][];
        for (int i = 0; i < sizes.Count; i++)
        {
            int size = sizes[i];
            if (size < 1 || size > 256) throw new ArgumentOutOfRangeException(nameof(sizes), size, "ICO images are 1 to 256 pixels");
            images[i] = png(size);
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits per pixel
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var image in images) w.Write(image);
        w.Flush();
        return s.ToArray();
    }

    /// <summary>An ICNS file: the "icns" header and one PNG element per entry, lengths big-endian and counting their own header.</summary>
    public static byte[] Icns(IReadOnlyList<(string type, int size)> elements, Func<int, byte[]> png)
    {
        using var body = new MemoryStream();
        Span<byte> len = stackalloc byte[4];
        foreach (var (type, size) in elements)
        {
            var data = png(size);
            body.Write(Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(len, data.Length + 8);
            body.Write(len);
            body.Write(data);
        }
        using var s = new MemoryStream();
        s.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(len, (int)body.Length + 8);
        s.Write(len);
        body.Position = 0;
        body.CopyTo(s);
        return s.ToArray();
    }
}
