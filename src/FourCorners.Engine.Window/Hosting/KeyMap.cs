/*
 * Ties engine keys to Raylib keys; after each input poll the window host walks the table and
 * latches presses and releases under the engine's key, so a key missing here gets neither, though
 * its typed character still arrives.
 */
using Raylib_cs;

namespace FourCorners.Engine.Window.Hosting;

/// <summary>Our keys and the window library's.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Each pair is tested on its own, so order is free. F11 and F12 reach the engine through here
    /// as well as triggering the host's own fullscreen switch and screenshot.
    /// </summary>
    public static readonly (Key ours, KeyboardKey theirs)[] Pairs =
    {
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Tab, KeyboardKey.Tab),
        (Key.Delete, KeyboardKey.Delete), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
        (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12), (Key.A, KeyboardKey.A), (Key.D, KeyboardKey.D),
        (Key.S, KeyboardKey.S), (Key.W, KeyboardKey.W), (Key.P, KeyboardKey.P), (Key.M, KeyboardKey.M),
        (Key.Q, KeyboardKey.Q),
    };
}
