/*
 * Checks the pure input and window decisions of the desktop shell without opening a window. Pad
 * readings go through GamepadInput, which turns them into held engine keys, with the stick's last
 * direction handed back in by the caller. PauseState remembers between calls whether the window
 * has had the focus, so its calls are order-dependent. FullscreenSync.Decide keeps nothing and is
 * tested as a plain table.
 */
using WingSlide.Desktop.Window;
using WingSlide.Engine;

namespace WingSlide.Desktop.Tests;

public class GamepadAndPauseTests
{
    /// <summary>
    /// Pressing takes a larger deflection than holding: 0.4 gives 0 from rest but stays 1 once
    /// pressed, and 0.2 lets go. At -0.4 with 1 held, the old side is released, yet the new side is
    /// not pressed until the stick goes further.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(-0.6f, 0, -1)]
    [InlineData(0.5f, 0, 1)]
    [InlineData(0.4f, 0, 0)] // not yet pressed
    [InlineData(0.4f, 1, 1)] // held until it comes back inside the release band
    [InlineData(0.2f, 1, 0)]
    [InlineData(-0.4f, -1, -1)]
    [InlineData(-0.4f, 1, 0)] // a flick across lets go of the old side
    [InlineData(float.NaN, 1, 0)]
    public void The_stick_presses_and_lets_go_with_hysteresis(float x, int previous, int expected)
        => Assert.Equal(expected, GamepadInput.StickDirection(x, previous));

    [Theory]
    [InlineData("stickLeft", Key.Left)]
    [InlineData("stickRight", Key.Right)]
    [InlineData("dpadLeft", Key.Left)]
    [InlineData("dpadRight", Key.Right)]
    [InlineData("leftShoulder", Key.Left)]
    [InlineData("rightShoulder", Key.Right)]
    [InlineData("south", Key.Return)]
    [InlineData("east", Key.Escape)]
    [InlineData("start", Key.P)]
    public void Each_pad_control_holds_exactly_its_key(string control, Key key)
    {
        var r = control switch
        {
            "stickLeft" => new PadReading { leftX = -1f },
            "stickRight" => new PadReading { leftX = 1f },
            "dpadLeft" => new PadReading { dpadLeft = true },
            "dpadRight" => new PadReading { dpadRight = true },
            "leftShoulder" => new PadReading { leftShoulder = true },
            "rightShoulder" => new PadReading { rightShoulder = true },
            "south" => new PadReading { south = true },
            "east" => new PadReading { east = true },
            _ => new PadReading { start = true },
        };
        var held = new bool[(int)Key.Count];
        int stick = 0;
        GamepadInput.Apply(r, ref stick, held);
        // Compares the whole array, so a control that also sets a second key fails as surely as
        // one that sets none.
        for (int k = 0; k < held.Length; k++) Assert.Equal(k == (int)key, held[k]);
    }

    [Fact]
    public void Two_pads_add_up_and_an_idle_pad_does_not_release_the_other()
    {
        var held = new bool[(int)Key.Count];
        // Each pad needs its own stick memory, because the hysteresis depends on that pad's
        // previous direction.
        int a = 0, b = 0;
        GamepadInput.Apply(new PadReading { leftX = -0.9f }, ref a, held);
        GamepadInput.Apply(new PadReading(), ref b, held);
        GamepadInput.Apply(new PadReading { south = true }, ref b, held);
        Assert.True(held[(int)Key.Left]);
        Assert.True(held[(int)Key.Return]);
    }

    [Fact]
    public void Losing_the_focus_it_had_asks_for_the_pause_but_a_window_that_never_had_it_does_not()
    {
        var p = new PauseState();
        for (int i = 0; i < 3; i++) Assert.False(p.FocusLost(false)); // a virtual screen without a window manager
        Assert.False(p.FocusLost(true));
        Assert.True(p.FocusLost(false));
        // The request repeats for as long as the focus stays away; it is not a one-time signal.
        Assert.True(p.FocusLost(false));
        Assert.False(p.FocusLost(true)); // coming back asks nothing: the menu stays until the player resumes
    }

    /// <summary>
    /// When the window already matches the setting there is nothing to do. Otherwise a window that
    /// changed since last time wins (Adopt), and an unchanged one is made to follow the setting
    /// (Toggle).
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "None")]
    [InlineData(false, false, true, "Toggle")] // the panel or the save asks for fullscreen
    [InlineData(true, true, false, "Toggle")]
    [InlineData(true, false, false, "Adopt")] // F11 made it fullscreen: the setting follows
    [InlineData(false, true, true, "Adopt")]
    [InlineData(true, false, true, "None")] // the window did what the setting asked
    public void The_window_mode_and_the_setting_follow_whichever_changed(bool actual, bool lastActual, bool wanted, string expected)
        => Assert.Equal(expected, FullscreenSync.Decide(actual, lastActual, wanted).ToString());
}
