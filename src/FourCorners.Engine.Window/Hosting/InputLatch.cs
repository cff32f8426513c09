using System.Numerics;

namespace FourCorners.Engine.Window.Hosting;

/// <summary>
/// What the window's input polls saw between two game frames, handed to the engine once per frame.
/// The drawing library only keeps the button's state as of its last poll, so a click whose press and
/// release both fall between two polls would vanish; the host therefore polls several times a frame
/// (while it waits for the next frame and between the drawing passes) and every poll's pointer state
/// is latched here. A press and its release seen in one frame reach the engine together (a click); a
/// release followed by a new press in one frame are split over two frames, so a press is never taken
/// for the release of the one before.
/// </summary>
public sealed class InputLatch
{
    private readonly List<(bool down, Vector2 at)> pointer = new();
    private bool lastDown;
    private readonly HashSet<Key> pressed = new(), released = new();
    private readonly System.Text.StringBuilder typed = new();
    private float wheel;

    /// <summary>The pointer's button state at one poll; a change from the last poll is kept.</summary>
    public void SamplePointer(bool down, Vector2 at)
    {
        if (down == lastDown) return;
        lastDown = down;
        pointer.Add((down, at));
    }

    public void KeyPressed(Key key) => pressed.Add(key);
    public void KeyReleased(Key key) => released.Add(key);
    public void Type(string text) => typed.Append(text);
    public void Wheel(float amount) => wheel += amount;

    /// <summary>Pointer changes not yet handed over.</summary>
    public int PendingPointerEvents => pointer.Count;

    /// <summary>Hands this frame's input to the engine: at most one press and one release, press first.</summary>
    public void Deliver(InputState input, Vector2 pointerNow)
    {
        bool gaveDown = false, gaveUp = false;
        while (pointer.Count > 0)
        {
            var (down, at) = pointer[0];
            if (down)
            {
                if (gaveDown || gaveUp) break;
                input.PointerDown(at);
                gaveDown = true;
            }
            else
            {
                if (gaveUp) break;
                input.PointerUp(at);
                gaveUp = true;
            }
            pointer.RemoveAt(0);
        }
        if (pointer.Count == 0) input.pointerPosition = pointerNow;
        input.wheel = wheel;
        wheel = 0f;
        foreach (var k in pressed) input.KeyDown(k);
        foreach (var k in released) input.KeyUp(k);
        pressed.Clear();
        released.Clear();
        if (typed.Length > 0) input.Type(typed.ToString());
        typed.Clear();
    }
}
