using System.Runtime.InteropServices;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// Finds out, before raylib is asked for a window, whether one can be opened: raylib's window library gives up
/// on a missing display and raylib then crashes the process instead of failing. The bundled library talks X11
/// only, so under Wayland the window needs XWayland (a DISPLAY) as well.
/// </summary>
public static class DisplayProbe
{
    const int ConnectAttempts = 8;
    const int RetryMilliseconds = 40;

    /// <summary>Why no window can open on this machine, or null when one can.</summary>
    public static string? WhyNoDisplay() => OperatingSystem.IsLinux()
        ? WhyNoX11Display(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
        : null;

    internal static unsafe string? WhyNoX11Display(string? display, string? wayland)
    {
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland)
                ? "no display: DISPLAY is not set"
                : $"no X display: DISPLAY is not set (WAYLAND_DISPLAY is '{wayland}', but the window needs X11 or XWayland)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
            return "libX11 (libx11-6) is not installed, so no window can open";
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return "libX11 has no XOpenDisplay";
            var name = Marshal.StringToHGlobalAnsi(display);
            try
            {
                // libX11 writes its own reason (a refused authorization, say) straight to standard error; it is
                // caught here and becomes part of the one line the caller prints.
                IntPtr handle = IntPtr.Zero;
                string said = "";
                // A busy X server now and then turns a connection away (the socket is full or reset) and takes
                // the next one: a display that cannot be reached is only reported once a few tries have failed.
                for (int attempt = 0; attempt < ConnectAttempts && handle == IntPtr.Zero; attempt++)
                {
                    if (attempt > 0) Thread.Sleep(RetryMilliseconds);
                    using var capture = StandardErrorCapture.Begin();
                    handle = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
                    said = capture.End();
                }
                if (handle == IntPtr.Zero)
                    return said.Length == 0 ? $"the display '{display}' cannot be opened" : $"the display '{display}' cannot be opened ({said})";
                ((delegate* unmanaged<IntPtr, int>)close)(handle);
                return null;
            }
            finally
            {
                Marshal.FreeHGlobal(name);
            }
        }
        finally
        {
            // libX11 stays loaded in the process for raylib; releasing our handle only drops a reference.
            NativeLibrary.Free(lib);
        }
    }
}
