/*
 * Feeds hand-made pointer polls to an InputLatch and checks which buttons of a headless canvas get
 * clicked, frame by frame. Each test samples polls with SamplePointer, hands them to the engine's
 * input with Deliver, then runs one frame so the UI can react. That order matters, because the
 * clicks list is read straight after the frame. Buttons builds the shared scene anew for each
 * test.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Engine.Window.Hosting;

namespace FourCorners.Window.Tests;

/// <summary>
/// The window polls its input several times a frame and latches every poll: a click pressed and released
/// within one slow frame still reaches the button (the drawing library alone would show it released).
/// </summary>
public class InputLatchTests
{
    /// <summary>
    /// Two buttons of 200 by 100 sit at x -300 and 300, so they span -400 to -200 and 200 to 400
    /// and a press on one cannot touch the other. A click adds the button's name to the list, which
    /// thus records both target and order.
    /// </summary>
    private static (GameEngine engine, HeadlessHost host, UiButton a, UiButton b, List<string> clicks) Buttons()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, 0.1f); // 10 frames a second
        var canvas = new GameObject(engine, "Canvas");
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent<UiRect>().Stretch();
        var clicks = new List<string>();
        UiButton Make(string name, float x)
        {
            var go = new GameObject(name, canvas.transform);
            var r = go.AddComponent<UiRect>();
            r.anchoredPosition = new Vector2(x, 0);
            r.sizeDelta = new Vector2(200, 100);
            go.AddComponent<UiImage>();
            var button = go.AddComponent<UiButton>();
            button.onClick.AddListener(() => clicks.Add(name));
            return button;
        }
        var a = Make("A", -300);
        var b = Make("B", 300);
        // One frame runs before any test asks for CenterOf or presses a button.
        host.RunFrames(1);
        return (engine, host, a, b, clicks);
    }

    [Fact]
    public void APressAndReleaseBetweenTwoPollsOfOneSlowFrameIsOneClick()
    {
        var (engine, host, a, _, clicks) = Buttons();
        var latch = new InputLatch();
        var at = UiSystem.CenterOf(a);
        // Three polls in one frame of 100 ms: up, down, up again.
        latch.SamplePointer(false, at);
        latch.SamplePointer(true, at);
        latch.SamplePointer(false, at);
        latch.Deliver(engine.Input, at);
        host.RunFrames(1);
        Assert.Equal(new[] { "A" }, clicks);
        // One Deliver has to drain press and release together; a leftover event would reach a
        // later frame.
        Assert.Equal(0, latch.PendingPointerEvents);
    }

    [Fact]
    public void ATwoClicksInOneFrameLandOverTwoFramesOnTheirOwnButtons()
    {
        var (engine, host, a, b, clicks) = Buttons();
        var latch = new InputLatch();
        latch.SamplePointer(true, UiSystem.CenterOf(a));
        latch.SamplePointer(false, UiSystem.CenterOf(a));
        latch.SamplePointer(true, UiSystem.CenterOf(b));
        latch.SamplePointer(false, UiSystem.CenterOf(b));
        // The position passed here is B's, yet the first click must land on A: a latched event
        // counts at the place where it was sampled.
        latch.Deliver(engine.Input, UiSystem.CenterOf(b));
        host.RunFrames(1);
        Assert.Equal(new[] { "A" }, clicks);
        // Nothing new is sampled before this call, so B's click can only come from events the
        // latch kept back.
        latch.Deliver(engine.Input, UiSystem.CenterOf(b));
        host.RunFrames(1);
        Assert.Equal(new[] { "A", "B" }, clicks);
    }

    [Fact]
    public void AReleaseThenANewPressInOneFrameAreNotTakenForAClick()
    {
        var (engine, host, a, b, clicks) = Buttons();
        var latch = new InputLatch();
        latch.SamplePointer(true, UiSystem.CenterOf(a));
        latch.Deliver(engine.Input, UiSystem.CenterOf(a));
        host.RunFrames(1);
        // The release over A and a new press over B, both within the next frame.
        latch.SamplePointer(false, UiSystem.CenterOf(a));
        // Release over A and press over B share a frame, but only the release may be delivered in
        // it. The press waits for the next Deliver, which leaves the pointer held and B unclicked
        // until its own release.
        latch.SamplePointer(true, UiSystem.CenterOf(b));
        latch.Deliver(engine.Input, UiSystem.CenterOf(b));
        host.RunFrames(1);
        Assert.Equal(new[] { "A" }, clicks);
        latch.Deliver(engine.Input, UiSystem.CenterOf(b));
        host.RunFrames(1);
        Assert.True(engine.Input.pointerHeld);
        latch.SamplePointer(false, UiSystem.CenterOf(b));
        latch.Deliver(engine.Input, UiSystem.CenterOf(b));
        host.RunFrames(1);
        Assert.Equal(new[] { "A", "B" }, clicks);
    }
}
