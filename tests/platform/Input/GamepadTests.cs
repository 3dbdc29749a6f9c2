/*
 * Each test writes the wanted pad, key or mouse state into the backend's Pending input, runs
 * frames so that the input layer reads it, and then looks at the static Input class. Pending state
 * stays until it is replaced, so a button remains down over many frames. Edges such as
 * PointerBegan belong to one frame, which is why tests step a single frame before checking them.
 */
using System.Numerics;
using Xunit;

namespace Floeshot.Platform.Tests;

/// <summary>The gamepad through the input layer, fed by the headless backend as the window would.</summary>
public sealed class GamepadTests : IDisposable
{
    readonly HeadlessBackend _backend = TestEngine.Start();
    public void Dispose() { Input.Simulate(null, default); TestEngine.Stop(); }

    /// <summary>
    /// Replaces the whole pad state, so anything not passed is let go: Pad(true) is a connected pad
    /// at rest and Pad(false) one that is gone.
    /// </summary>
    void Pad(bool connected, PadButton buttons = PadButton.None, float trigger = 0f) =>
        _backend.Pending.Pad = new PadState { Connected = connected, Buttons = buttons, RightTrigger = trigger };

    [Theory]
    [InlineData(PadButton.A, 0f)]
    [InlineData(PadButton.None, 1f)]
    [InlineData(PadButton.None, 0.6f)]
    public void A_or_the_right_trigger_holds_the_finger_as_the_finger_key_does(PadButton button, float trigger)
    {
        Pad(true);
        // The pad is connected and at rest first, so what follows is a press and not part of the
        // pad arriving.
        TestEngine.Frames(2);
        Pad(true, button, trigger);
        TestEngine.Frames(1);
        Assert.True(Input.PointerBegan);
        Assert.True(Input.PointerFromKey);
        TestEngine.Frames(30);
        Assert.True(Input.PointerHeld);
        Pad(true);
        TestEngine.Frames(1);
        Assert.True(Input.PointerEnded);
    }

    [Fact]
    public void A_trigger_resting_half_way_back_is_not_a_press()
    {
        // At 0.3 the trigger is no press, while 0.6 in the test above is, so the threshold lies
        // between the two.
        Pad(true, PadButton.None, 0.3f);
        TestEngine.Frames(5);
        Assert.False(Input.PointerHeld);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pad_arriving_or_leaving_mid_hold_never_drops_a_mouse_or_key_hold(bool byKey)
    {
        if (byKey) _backend.Pending.KeysDown.Add(Key.Space); else _backend.Pending.PointerDown = true;
        TestEngine.Frames(1);
        Assert.True(Input.PointerBegan);
        // The pad is there for frames 0 to 9, away for 10 to 19, and so on. B is down at frames 9,
        // 49 and 89, each the last one before the pad leaves.
        for (int i = 0; i < 120; i++)
        {
            // a pad that comes and goes every few frames, once with a button held as it leaves
            Pad(i % 20 < 10, i % 40 == 9 ? PadButton.B : PadButton.None);
            TestEngine.Frames(1);
            Assert.True(Input.PointerHeld);
            Assert.False(Input.PointerEnded || Input.PointerBegan);
        }
    }

    [Fact]
    public void A_pad_that_drops_out_while_it_holds_keeps_the_hold_a_moment_and_takes_it_up_again_when_it_returns()
    {
        Pad(true, PadButton.A);
        TestEngine.Frames(2);
        Assert.True(Input.PointerHeld);

        Pad(false);
        // Ten frames, about 0.17 s at 60 a second, fall within the grace, so the pad can return to
        // the same hold without a new PointerBegan.
        TestEngine.Frames(10);
        Assert.True(Input.PointerHeld);
        Pad(true, PadButton.A);
        TestEngine.Frames(10);
        Assert.True(Input.PointerHeld);
        Assert.False(Input.PointerBegan);

        // gone for good: the finger lifts once the grace has passed, and only once
        Pad(false);
        int ended = 0;
        // Ninety frames are 1.5 s, long enough for the grace to run out. Counting the ends also
        // catches a lift that is reported twice.
        for (int i = 0; i < 90; i++) { TestEngine.Frames(1); if (Input.PointerEnded) ended++; }
        Assert.Equal(1, ended);
        Assert.False(Input.PointerHeld);
    }

    [Fact]
    public void An_A_press_taken_by_the_focus_ring_is_not_the_finger_until_it_is_let_go()
    {
        Pad(true);
        TestEngine.Frames(1);
        Input.PadAIsSubmit = true;
        Pad(true, PadButton.A);
        TestEngine.Frames(1);
        // The button itself is still reported; only its use as the finger is held back.
        Assert.True(Input.GetPadButtonDown(PadButton.A));
        // the ring leaves the screen (a level starts) while A is still down: still no finger
        Input.PadAIsSubmit = false;
        TestEngine.Frames(5);
        Assert.False(Input.PointerHeld);
        Pad(true);
        TestEngine.Frames(1);
        // Only a release followed by a new press makes A the finger again.
        Pad(true, PadButton.A);
        TestEngine.Frames(1);
        Assert.True(Input.PointerBegan);
    }

    [Fact]
    public void Pulses_rumble_a_connected_pad_only()
    {
        Haptics.Selection();
        Assert.Empty(_backend.Rumbles);
        Pad(true);
        // Haptics sees the pad only after a frame has read the pending state.
        TestEngine.Frames(1);
        Haptics.Selection();
        Haptics.Impact();
        Assert.Equal(2, _backend.Rumbles.Count);
        // The first pulse left no entry, so index 0 is the later Selection and index 1 the
        // stronger, longer Impact.
        Assert.True(_backend.Rumbles[1].Strength > _backend.Rumbles[0].Strength);
        Assert.True(_backend.Rumbles[1].Seconds > _backend.Rumbles[0].Seconds);
    }

    [Fact]
    public void Buttons_report_their_edges_and_the_stick_its_lean()
    {
        _backend.Pending.Pad = new PadState { Connected = true, Buttons = PadButton.Start, LeftStick = new Vector2(0.2f, -0.9f) };
        TestEngine.Frames(1);
        Assert.True(Input.PadJustConnected);
        Assert.True(Input.GetPadButtonDown(PadButton.Start));
        Assert.Equal(-0.9f, Input.Pad.LeftStick.Y);
        TestEngine.Frames(1);
        Assert.False(Input.GetPadButtonDown(PadButton.Start));
        Assert.True(Input.GetPadButton(PadButton.Start));
        // Losing the pad also lets its buttons go, so the disconnect and the button-up edge come
        // in the same frame.
        Pad(false);
        TestEngine.Frames(1);
        Assert.True(Input.PadJustDisconnected);
        Assert.True(Input.GetPadButtonUp(PadButton.Start));
    }
}
