using System.Runtime.InteropServices;

namespace WingSlide.Game;

/// <summary>
/// Tells a regular file from a folder, a device or a pipe without opening it: opening a pipe waits for a writer, and a device such as
/// /dev/zero never ends. .NET reports all of these as plain files, so on Unix the type bits come from the runtime's own stat.
/// </summary>
public static class FileProbe
{
    // The runtime's file-type bits (the same on every Unix it runs on).
    private const int TypeMask = 0xF000, TypeRegular = 0x8000, TypeFolder = 0x4000;

    private static bool _noStat;

    public static FileKind KindOf(string path)
    {
        if (!OperatingSystem.IsWindows() && !_noStat)
        {
            try
            {
                // The record starts with two 32-bit fields, flags then mode; a roomy buffer takes the rest unread.
                var status = new byte[256];
                if (Stat(path, status) == 0)
                {
                    int type = BitConverter.ToInt32(status, 4) & TypeMask;
                    return type == TypeRegular ? FileKind.RegularFile : type == TypeFolder ? FileKind.Folder : FileKind.Special;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _noStat = true;
            }
        }
        if (Directory.Exists(path)) return FileKind.Folder;
        return File.Exists(path) ? FileKind.RegularFile : FileKind.Missing;
    }

    /// <summary>
    /// The file that stands where a folder of <paramref name="path"/> should be (its nearest existing ancestor, when that is not a
    /// folder), or null: no file could ever be made at such a path.
    /// </summary>
    public static string? FileInTheWay(string path)
    {
        string? dir;
        try
        {
            dir = Path.GetDirectoryName(Path.GetFullPath(path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
        for (; !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            var kind = KindOf(dir);
            if (kind == FileKind.Folder) return null;
            if (kind != FileKind.Missing) return dir;
        }
        return null;
    }

    /// <summary>The kind in words, for a message about a path that should be a file.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Folder => "a folder",
        FileKind.Special => "a device, pipe or socket",
        FileKind.Missing => "missing",
        _ => "a file",
    };

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
}
