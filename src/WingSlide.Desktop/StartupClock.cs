using System.Diagnostics;

namespace WingSlide.Desktop;

/// <summary>Time since the process started, for the start-up figure of the summary line (the release notes compare builds by it).</summary>
public static class StartupClock
{
    /// <summary>Milliseconds from the process's start (as the system recorded it, to about 10 ms) to now.</summary>
    public static double MillisecondsSinceProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return Math.Max(0, (DateTime.Now - self.StartTime).TotalMilliseconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }
}
