using System.Runtime.InteropServices;

namespace WingSlide.Desktop.Audio;

/// <summary>
/// Sends the process's standard error to /dev/null for a moment: the sound libraries print screens of errors of their own while they
/// look for a device that is not there, and the game says it once, in one line. Does nothing off Unix or if anything fails.
/// </summary>
internal sealed partial class NativeStderrMute : IDisposable
{
    private const int StderrFd = 2;
    private const int WriteOnly = 1;
    private readonly int _saved = -1;

    public NativeStderrMute()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            Console.Error.Flush();
            int devNull = Open("/dev/null", WriteOnly);
            if (devNull < 0) return;
            _saved = Dup(StderrFd);
            if (_saved >= 0 && Dup2(devNull, StderrFd) < 0)
            {
                Close(_saved);
                _saved = -1;
            }
            Close(devNull);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _saved = -1;
        }
    }

    public void Dispose()
    {
        if (_saved < 0) return;
        Dup2(_saved, StderrFd);
        Close(_saved);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
