using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace WingSlide.Desktop.Window;

/// <summary>
/// Counts the left mouse button's presses and releases as events, so a click whose press and release land between two frames (a
/// touchpad tap, a quick click at a low frame rate) is not lost: Raylib only keeps the button's last state. Raylib's GLFW is linked
/// in and exports nothing, so the window's mouse-button callback is taken over in GLFW's window record, where Raylib's callbacks sit
/// in a row that is easy to recognise; ours counts the event and calls Raylib's. This works where Raylib's window handle is the GLFW
/// window (Linux); elsewhere, or when the row is not found, nothing is hooked and clicks come from the button state alone.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    // GLFW 3.4's window callbacks in order: pos, size, close, refresh, focus, iconify, maximize, framebuffer size, content scale,
    // mouse button, cursor position, cursor enter, scroll, key, char, char with mods, drop.
    private const int SlotCount = 17;
    private const int MouseButtonSlot = 9;
    private static readonly int[] SetByRaylib = [1, 4, 5, 6, 9, 10, 11, 12, 13, 14, 16];
    private static readonly int[] NeverSet = [2, 3, 15];
    // GLFW 3.4 keeps the row some 700 bytes into the window record; the search looks a little further, never past the mapped memory.
    private const int SearchBytes = 2048;

    private static delegate* unmanaged<nint, int, int, int, void> _raylibCallback;
    private static int _presses, _releases;

    /// <summary>Whether the callback is ours (clicks are counted as events).</summary>
    public static bool Hooked { get; private set; }

    /// <summary>Installs the counting callback on the open window; false when it could not be found. Safe to call again.</summary>
    public static bool TryHook()
    {
        Hooked = false;
        _raylibCallback = null;
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("WINGSLIDE_MOUSE_EVENTS") == "0") return false;
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0 || !TryMaps((ulong)window, out ulong codeStart, out ulong codeEnd, out ulong readableEnd)) return false;
        long limit = Math.Min(SearchBytes, (long)(readableEnd - (ulong)window));
        int found = -1;
        for (int offset = 0; offset + SlotCount * 8 <= limit; offset += 8)
        {
            if (!LooksLikeCallbacks((ulong*)(window + offset), codeStart, codeEnd)) continue;
            if (found >= 0) return false; // two candidates: trust neither
            found = offset;
        }
        if (found < 0) return false;
        var slot = (nint*)(window + found) + MouseButtonSlot;
        _raylibCallback = (delegate* unmanaged<nint, int, int, int, void>)*slot;
        *slot = (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnMouseButton;
        _presses = _releases = 0;
        Hooked = true;
        return true;
    }

    /// <summary>Hands over the left button's presses and releases since the last call.</summary>
    public static void Take(out int presses, out int releases)
    {
        presses = _presses;
        releases = _releases;
        _presses = _releases = 0;
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == 0)
        {
            if (action == 1) _presses++;
            else if (action == 0) _releases++;
        }
        _raylibCallback(window, button, action, mods);
    }

    /// <summary>The row of callbacks: Raylib's own where it sets one, empty where it never does, no pointer twice.</summary>
    internal static bool LooksLikeCallbacks(ulong* slots, ulong codeStart, ulong codeEnd)
    {
        foreach (int i in NeverSet)
            if (slots[i] != 0) return false;
        foreach (int i in SetByRaylib)
        {
            ulong p = slots[i];
            if (p < codeStart || p >= codeEnd) return false;
            for (int j = 0; j < i; j++)
                if (slots[j] == p) return false;
        }
        for (int i = 0; i < SlotCount; i++)
        {
            ulong p = slots[i];
            if (p != 0 && (p < codeStart || p >= codeEnd)) return false;
        }
        return true;
    }

    /// <summary>
    /// From the memory map: the span of Raylib's executable code, and where the readable memory holding <paramref name="address"/>
    /// (the window record) ends, so the search never reads an unmapped page.
    /// </summary>
    private static bool TryMaps(ulong address, out ulong codeStart, out ulong codeEnd, out ulong readableEnd)
    {
        codeStart = ulong.MaxValue;
        codeEnd = 0;
        readableEnd = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                var parts = line.Split(' ', 3);
                if (parts.Length < 2 || parts[1].Length < 3) continue;
                var range = parts[0].Split('-');
                if (range.Length != 2) continue;
                ulong a = ulong.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                ulong b = ulong.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                if (parts[1][0] == 'r' && address >= a && address < b) readableEnd = b;
                if (parts[1][2] != 'x' || !line.Contains("libraylib", StringComparison.Ordinal)) continue;
                codeStart = Math.Min(codeStart, a);
                codeEnd = Math.Max(codeEnd, b);
            }
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            return false;
        }
        return codeEnd > codeStart && readableEnd > address;
    }
}
