using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Engine.Tests.Input;

/// <summary>The window reports a key's or the button's events beside its state; a press and release between two frames must still count.</summary>
public class InputEventTests
{
    [Theory]
    // was held, is held, pressed since the last frame -> went down, went up
    [InlineData(false, false, true, true, true)]   // a tap inside one frame
    [InlineData(false, true, true, true, false)]   // an ordinary press
    [InlineData(false, true, false, true, false)]  // held seen without its event (a pad)
    [InlineData(true, false, false, false, true)]  // an ordinary release
    [InlineData(true, true, true, true, true)]     // let go and pressed again inside one frame
    [InlineData(true, true, false, false, false)]
    [InlineData(false, false, false, false, false)]
    public void A_key_goes_down_for_every_press_event(bool was, bool held, bool pressedSince, bool down, bool up)
    {
        var input = new InputState();
        input.SetKey(Key.Right, was);
        input.BeginFrame();
        input.SetKey(Key.Right, held, pressedSince);
        Assert.Equal((held, down, up), (input.GetKey(Key.Right), input.GetKeyDown(Key.Right), input.GetKeyUp(Key.Right)));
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
