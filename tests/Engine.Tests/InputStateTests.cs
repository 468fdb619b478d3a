/*
 * Checks that InputState gathers pointer and key changes as they arrive and publishes them at
 * BeginFrame, so that "down" and "up" each last a single frame. Every test plays the frame loop by
 * calling BeginFrame itself.
 */
namespace Engine.Tests;

public sealed class InputStateTests
{
    [Fact]
    public void Pointer_down_and_up_are_true_only_in_the_frame_the_state_changed()
    {
        var input = new InputState();
        var frames = new List<(bool Held, bool Down, bool Up)>();
        void Frame()
        {
            input.BeginFrame();
            frames.Add((input.PointerHeld, input.PointerDown, input.PointerUp));
        }

        input.SetPointer(true, new Vector2(10f, 20f));
        // The press is already reported, but stays invisible until the next BeginFrame.
        Assert.False(input.PointerHeld);
        Frame();
        Frame();
        // Moving while held repeats the pressed state; since it does not change, the third frame
        // shows held without a second down.
        input.SetPointer(true, new Vector2(30f, 40f));
        Frame();
        input.SetPointer(false, new Vector2(30f, 40f));
        Frame();
        Frame();

        Assert.Equal([(true, true, false), (true, false, false), (true, false, false), (false, false, true), (false, false, false)], frames);
        Assert.Equal(new Vector2(30f, 40f), input.PointerPosition);
    }

    [Fact]
    public void Pressed_key_is_down_for_exactly_the_next_frame()
    {
        var input = new InputState();
        input.PressKey(Key.Escape);
        input.PressKey(Key.A);

        // Both presses wait for BeginFrame, and neither replaces the other.
        Assert.False(input.GetKeyDown(Key.Escape));
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetKeyDown(Key.A));
        Assert.False(input.GetKeyDown(Key.Space));
        input.BeginFrame();
        Assert.False(input.GetKeyDown(Key.Escape));
    }
}
