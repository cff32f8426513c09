using System.Numerics;

namespace FourCorners.Engine;

public enum Key
{
    None, Escape, Enter, Space, Backspace, Left, Right, Up, Down, Tab, Delete, Home, End, F11, F12,
    A, D, S, W, P, M, Q,
}

/// <summary>Primary pointer and keyboard, fed by the host each frame (or by tests and autoplay).</summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new(), pressed = new(), released = new();
    private readonly HashSet<Key> nextPressed = new(), nextReleased = new();
    private bool pointerHeldNext, pointerDownNext, pointerUpNext;
    private readonly System.Text.StringBuilder typed = new();
    private readonly System.Text.StringBuilder typedNext = new();

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 pointerPosition { get; set; }
    public bool pointerHeld { get; private set; }
    /// <summary>Where the pointer went down this frame (it may have moved before the frame began).</summary>
    public Vector2 pointerPressPosition { get; private set; }
    private Vector2 pressPositionNext;
    public bool pointerPressed { get; private set; }
    public bool pointerReleased { get; private set; }
    public float wheel { get; set; }

    /// <summary>Characters typed this frame.</summary>
    public string typedText => typed.ToString();

    public bool GetKey(Key k) => held.Contains(k);
    public bool GetKeyDown(Key k) => pressed.Contains(k);
    public bool GetKeyUp(Key k) => released.Contains(k);

    // Host side: events are queued and become visible at the start of the next frame.
    public void PointerDown(Vector2 at) { pointerPosition = at; pressPositionNext = at; pointerDownNext = true; pointerHeldNext = true; }
    public void PointerUp(Vector2 at) { pointerPosition = at; pointerUpNext = true; pointerHeldNext = false; }
    public void KeyDown(Key k) { nextPressed.Add(k); }
    public void KeyUp(Key k) { nextReleased.Add(k); }
    public void Type(string text) => typedNext.Append(text);

    internal void BeginFrame()
    {
        pointerPressed = pointerDownNext;
        if (pointerDownNext) pointerPressPosition = pressPositionNext;
        pointerReleased = pointerUpNext;
        pointerHeld = pointerHeldNext || pointerDownNext && !pointerUpNext;
        pointerDownNext = pointerUpNext = false;
        pressed.Clear(); released.Clear();
        foreach (var k in nextPressed) { pressed.Add(k); held.Add(k); }
        foreach (var k in nextReleased) { released.Add(k); held.Remove(k); }
        nextPressed.Clear(); nextReleased.Clear();
        typed.Clear(); typed.Append(typedNext); typedNext.Clear();
    }

    internal void EndFrame() => wheel = 0;
}

/// <summary>Size of the window (or of the virtual screen headless), in pixels.</summary>
public sealed class ScreenInfo
{
    public int width { get; set; } = 1280;
    public int height { get; set; } = 720;
    public bool fullScreen { get; set; }
    /// <summary>Pixels at the top of the window taken by a banner; game canvases lay out below them.</summary>
    public float reservedTop { get; set; }
}
