using System.Runtime.InteropServices;

namespace FourCorners.Engine.Window.Hosting;

/// <summary>
/// On X11, a window closed or destroyed from outside (a window manager's kill, another client) makes
/// every later call on it fail, and Xlib's default error handler ends the process with "X Error of
/// failed request". This handler notes the error instead, so the host can end the game the normal way
/// (the quit notice, the profile written) and close what is left of the window.
/// </summary>
internal static unsafe class X11ErrorGuard
{
    private static int errors;
    private static bool installed;

    /// <summary>X errors seen since the guard was installed.</summary>
    public static int Errors => Volatile.Read(ref errors);

    [DllImport("libX11.so.6", EntryPoint = "XSetErrorHandler")]
    private static extern IntPtr XSetErrorHandler(IntPtr handler);

    /// <summary>Installs the handler once per process; false where there is no Xlib (Wayland, other systems).</summary>
    public static bool Install()
    {
        if (installed) return true;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler = &OnError;
            XSetErrorHandler((IntPtr)handler);
            installed = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int OnError(IntPtr display, IntPtr errorEvent)
    {
        Interlocked.Increment(ref errors);
        return 0;
    }
}
