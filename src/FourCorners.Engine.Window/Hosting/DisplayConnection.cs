using System.Runtime.InteropServices;

namespace FourCorners.Engine.Window.Hosting;

/// <summary>
/// A connection of our own to the X display. An X server that loses its last client resets and refuses
/// connections for a moment; a window opened then fails, and the drawing library goes on to call the
/// graphics driver it never loaded, which ends the process. Holding a connection while the window opens
/// (and, in tests, between windows) keeps the server up, and a display that refuses us is a clear error.
/// </summary>
public sealed class DisplayConnection : IDisposable
{
    private IntPtr display;

    private DisplayConnection(IntPtr display) => this.display = display;

    [DllImport("libX11.so.6", EntryPoint = "XInitThreads")]
    private static extern int XInitThreads();

    [DllImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static extern int XCloseDisplay(IntPtr display);

    /// <summary>
    /// Connects to the display named by DISPLAY; null where there is none to hold (not X11, no Xlib).
    /// Throws <see cref="InvalidOperationException"/> when the display refuses the connection.
    /// </summary>
    public static DisplayConnection? Open()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(name)) return null;
        IntPtr display;
        try
        {
            // The drawing library's threads share Xlib with us: threads on before our first call.
            _ = XInitThreads();
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (display == IntPtr.Zero) throw new InvalidOperationException($"The display '{name}' accepts no connection.");
        return new DisplayConnection(display);
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        _ = XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}
