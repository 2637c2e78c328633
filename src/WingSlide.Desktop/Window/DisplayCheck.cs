using System.Globalization;
using System.Net.Sockets;

namespace WingSlide.Desktop.Window;

/// <summary>
/// Whether an X display can be reached before the window library tries: Raylib crashes rather than fails when DISPLAY names a
/// display that is not there.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Splits "host:display.screen" (host empty or "unix" for the local machine).</summary>
    public static bool TryParse(string? display, out string host, out int number)
    {
        host = "";
        number = -1;
        if (string.IsNullOrWhiteSpace(display)) return false;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out number) && number >= 0;
    }

    /// <summary>True when the X server named by <paramref name="display"/> accepts a connection.</summary>
    public static bool CanConnect(string? display)
    {
        if (!TryParse(display, out var host, out int n)) return false;
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                string path = "/tmp/.X11-unix/X" + n.ToString(CultureInfo.InvariantCulture);
                if (Connect(new UnixDomainSocketEndPoint(path))) return true;
                // Linux servers also listen on the abstract name.
                if (OperatingSystem.IsLinux() && Connect(new UnixDomainSocketEndPoint("\0" + path))) return true;
                if (host == "unix") return false;
                host = "localhost";
            }
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + n).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException or IOException)
        {
            return false;
        }
    }

    private static bool Connect(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
