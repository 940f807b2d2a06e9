/*
 * Drives pointer and key input through a headless host and checks what one frame of the game can
 * read back. Each test stages raw state with SetPointer or SetKey, runs a frame, and only then
 * reads, because the edges (went down, went up) belong to a single frame. Every test owns its host
 * and disposes it, so no input carries over between tests.
 */
using System.Numerics;
using Broadside.Engine.Hosting;
using Broadside.Engine.Input;

namespace Broadside.Engine.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void A_press_shows_for_one_frame_as_went_down_then_as_held_with_its_delta()
    {
        using var host = new HeadlessHost();
        host.Input.SetPointer(0, 100, 200, pressed: true);
        host.RunFrames(1);
        var down = host.Input.GetPointer(0);

        // Delta is measured from the position of the frame before: 130 - 100 = 30 and 190 - 200 =
        // -10.
        host.Input.SetPointer(0, 130, 190, pressed: true);
        host.RunFrames(1);
        var held = host.Input.GetPointer(0);

        Assert.Equal((true, true, false), (down.Pressed, down.WentDown, down.WentUp));
        Assert.Equal(new Vector2(100, 200), down.Position);
        Assert.Equal((true, false, false), (held.Pressed, held.WentDown, held.WentUp));
        Assert.Equal(new Vector2(30, -10), held.Delta);
    }

    [Fact]
    public void A_tap_within_one_frame_reports_both_edges_then_the_pointer_is_gone()
    {
        using var host = new HeadlessHost();
        host.Input.SetPointer(3, 10, 10, pressed: true);
        // Both calls come before the frame, so the release must not wipe out the press: the frame
        // still reports both edges, with Pressed already false.
        host.Input.SetPointer(3, 10, 10, pressed: false);
        host.RunFrames(1);

        Assert.True(host.Input.TryGetPointer(3, out var tap));
        Assert.True(tap.WentDown && tap.WentUp && !tap.Pressed);
        // The released pointer stays readable for the frame of its release and is dropped by the
        // next one.
        host.RunFrames(1);
        Assert.Equal(0, host.Input.PointerCount);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void A_second_finger_is_ignored_while_multi_touch_is_off(bool multiTouch, int expectedPointers)
    {
        using var host = new HeadlessHost();
        host.Input.MultiTouchEnabled = multiTouch;
        host.Input.SetPointer(0, 10, 10, pressed: true);
        host.Input.SetPointer(1, 50, 50, pressed: true);

        host.RunFrames(1);

        Assert.Equal(expectedPointers, host.Input.PointerCount);
    }

    [Fact]
    public void Keys_report_down_and_up_only_in_their_frame()
    {
        using var host = new HeadlessHost();
        host.Input.SetKey(Key.W, down: true);
        host.RunFrames(1);
        // Copied into a tuple now, since the next frame replaces the edge flags.
        var first = (host.Input.GetKey(Key.W), host.Input.GetKeyDown(Key.W), host.Input.GetKeyUp(Key.W));
        host.RunFrames(1);
        var second = (host.Input.GetKey(Key.W), host.Input.GetKeyDown(Key.W), host.Input.GetKeyUp(Key.W));
        host.Input.SetKey(Key.W, down: false);
        host.RunFrames(1);
        var third = (host.Input.GetKey(Key.W), host.Input.GetKeyDown(Key.W), host.Input.GetKeyUp(Key.W));

        Assert.Equal((true, true, false), first);
        Assert.Equal((true, false, false), second);
        Assert.Equal((false, false, true), third);
    }
}
