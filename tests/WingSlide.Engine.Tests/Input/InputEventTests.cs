using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Engine.Tests.Input;

/// <summary>The window reports a key's or the button's events beside its state; a press and release between two frames must still count.</summary>
public class InputEventTests
{
    [Theory]
    // was held, is held, presses since the last frame -> went down, went up, presses, taps
    [InlineData(false, false, 1, true, true, 1, 1)]    // a tap inside one frame
    [InlineData(false, false, 3, true, true, 3, 3)]    // three taps inside one slow frame
    [InlineData(false, true, 1, true, false, 1, 0)]    // an ordinary press
    [InlineData(false, true, 2, true, true, 2, 1)]     // a tap, then a press still held
    [InlineData(false, true, 0, true, false, 1, 0)]    // held seen without its event (a pad)
    [InlineData(true, false, 0, false, true, 0, 0)]    // an ordinary release
    [InlineData(true, true, 1, true, true, 1, 0)]      // let go and pressed again inside one frame
    [InlineData(true, true, 0, false, false, 0, 0)]
    [InlineData(false, false, 0, false, false, 0, 0)]
    public void A_key_goes_down_for_every_press_event(bool was, bool held, int presses, bool down, bool up, int counted, int taps)
    {
        var input = new InputState();
        input.SetKey(Key.Right, was);
        input.BeginFrame();
        input.SetKey(Key.Right, held, presses);
        Assert.Equal((held, down, up, counted, taps),
            (input.GetKey(Key.Right), input.GetKeyDown(Key.Right), input.GetKeyUp(Key.Right), input.GetKeyPresses(Key.Right), input.GetKeyTaps(Key.Right)));
        input.BeginFrame();
        Assert.Equal(0, input.GetKeyPresses(Key.Right));
    }

    [Fact]
    public void A_script_that_presses_and_lets_go_within_a_frame_changed_its_mind_while_a_tap_counts()
    {
        var input = new InputState();
        input.SetKey(Key.Left, true);
        input.SetKey(Key.Left, false);
        input.SetKey(Key.Right, true);
        Assert.Equal((false, false, 0, 0), (input.GetKey(Key.Left), input.GetKeyDown(Key.Left), input.GetKeyPresses(Key.Left), input.GetKeyTaps(Key.Left)));
        input.TapKey(Key.Left);
        input.TapKey(Key.Left);
        Assert.Equal((true, 2, 2), (input.GetKeyDown(Key.Left), input.GetKeyPresses(Key.Left), input.GetKeyTaps(Key.Left)));
        // Let go and held again by the next frame's script: no tap either.
        input.BeginFrame();
        input.SetKey(Key.Right, false);
        input.SetKey(Key.Right, true);
        Assert.Equal((true, 1, 0), (input.GetKey(Key.Right), input.GetKeyPresses(Key.Right), input.GetKeyTaps(Key.Right)));
    }

    [Theory]
    // was held, is held, presses, releases -> pressed, released
    [InlineData(false, false, 1, 1, true, true)]   // an instant click
    [InlineData(false, true, 1, 0, true, false)]
    [InlineData(true, false, 0, 1, false, true)]
    [InlineData(false, false, 0, 0, false, false)]
    [InlineData(true, true, 0, 0, false, false)]
    [InlineData(false, true, 0, 0, true, false)]   // no events reported: the state alone
    public void The_pointer_presses_and_releases_for_its_events(bool was, bool held, int presses, int releases, bool pressed, bool released)
    {
        var input = new InputState();
        input.SetPointer(Vector2.Zero, was);
        input.BeginFrame();
        input.SetPointer(new Vector2(3, 4), held, presses, releases);
        Assert.Equal((held, pressed, released), (input.pointerHeld, input.pointerPressed, input.pointerReleased));
    }
}
