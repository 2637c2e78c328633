/*
 * Checks two decisions made from plain strings: whether a display name is usable, and whether a
 * renderer name means drawing in software.
 */
using WingSlide.Desktop.Window;

namespace WingSlide.Desktop.Tests;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(":0", "", 0)]
    [InlineData(":99.0", "", 99)]
    [InlineData("unix:3", "unix", 3)]
    [InlineData("remote.host:10.1", "remote.host", 10)]
    public void Display_names_are_read(string display, string host, int number)
    {
        // The number is read after the colon and ends at a dot, so remote.host:10.1 gives host
        // remote.host and display 10.
        Assert.True(DisplayCheck.TryParse(display, out var h, out int n));
        Assert.Equal((host, number), (h, n));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("wayland-0")]
    [InlineData(":x")]
    public void Nonsense_is_no_display(string? display)
    {
        // A name that cannot be parsed, null included, must also make CanConnect answer false
        // rather than throw.
        Assert.False(DisplayCheck.TryParse(display, out _, out _));
        Assert.False(DisplayCheck.CanConnect(display));
    }

    /// <summary>
    /// An unknown renderer (null) counts as not software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon (TM) Graphics", false)]
    [InlineData(null, false)]
    public void Software_rasterisers_are_told_from_gpus(string? renderer, bool software)
        => Assert.Equal(software, GlInfo.IsSoftware(renderer));
}
