using System.Runtime.InteropServices;

namespace NineCalls.Engine.Desktop;

/// <summary>Asks the X server whether it answers before the window library tries: raylib does not survive a display
/// that cannot be opened. The probe's connection stays open until the window is up, because an X server with no
/// clients left resets itself and refuses connections for a moment.</summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    static IntPtr held;

    /// <summary>Lets go of the probe's connection (call once the window is open, or failed).</summary>
    public static void Release()
    {
        if (held == IntPtr.Zero) return;
        XCloseDisplay(held);
        held = IntPtr.Zero;
    }

    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public static string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (string.IsNullOrEmpty(x)) return wayland ? null : "there is no display to open the window on (DISPLAY is not set)";
        try
        {
            var d = XOpenDisplay(null);
            if (d == IntPtr.Zero) return wayland ? null : $"the X display '{x}' does not answer";
            Release();
            held = d;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // no Xlib to ask: let the window library try
        }
    }
}
