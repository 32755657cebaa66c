using System.Runtime.InteropServices;

namespace TowerRun.Desktop.Tests.Window;

/// <summary>Finds the program's window on a display, drives the real X pointer and keys there and closes it the way a window manager's close button does.</summary>
static class X11Window
{
    /// <summary>
    /// The id of the window titled "TowerRun" that the program opened, waiting until it is mapped; other runs on the
    /// same display have windows of that name too. xdotool joins its conditions with "or" unless told "--all".
    /// </summary>
    public static string Find(PrivateDisplay display, TowerrunProcess program) =>
        Xdotool(display, "search", "--sync", "--onlyvisible", "--all", "--pid", program.Id.ToString(), "--name", "^TowerRun$").Split('\n')[0].Trim();

    // Looked up on the PATH rather than run: a run that fails under load is not "not installed".
    public static bool XdotoolAvailable() => OnPath("xdotool");

    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));

    /// <summary>Runs xdotool on the display; a step that never ends (a window that never shows) fails at the hang guard.</summary>
    public static string Xdotool(PrivateDisplay display, params string[] args)
    {
        var info = new System.Diagnostics.ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        display.Use(info.Environment);
        using var p = System.Diagnostics.Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TowerrunProcess.HangGuard))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result;
    }

    const string LibX11 = "libX11.so.6";
    [DllImport(LibX11)] static extern IntPtr XOpenDisplay(string name);
    [DllImport(LibX11)] static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(LibX11)] static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, IntPtr mask, byte[] ev);
    [DllImport(LibX11)] static extern int XFlush(IntPtr display);
    [DllImport(LibX11)] static extern int XCloseDisplay(IntPtr display);

    static readonly Lazy<bool> held = new(() =>
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        // Never closed: the process's end lets go of it.
        try { return XOpenDisplay(null) != IntPtr.Zero; }
        catch (DllNotFoundException) { return false; }
    });

    /// <summary>
    /// Whether the display named by DISPLAY can be opened, keeping one connection to it for the rest of the test run.
    /// An X server started without -noreset starts over whenever its last client leaves and turns away whoever
    /// connects meanwhile; while this connection stays, windows come and go without that gap.
    /// </summary>
    public static bool HoldDisplay() => held.Value;

    /// <summary>Sends WM_DELETE_WINDOW, as the close button does.</summary>
    public static void RequestClose(PrivateDisplay on, string windowId)
    {
        IntPtr display = XOpenDisplay(on.Name);
        Assert.True(display != IntPtr.Zero, $"Cannot open the X display {on.Name}");
        try
        {
            IntPtr window = (IntPtr)long.Parse(windowId);
            // XClientMessageEvent on 64-bit: type, serial, send_event, display, window, message_type, format, data.l[5].
            var ev = new byte[192];
            BitConverter.TryWriteBytes(ev.AsSpan(0), 33);                                   // ClientMessage
            BitConverter.TryWriteBytes(ev.AsSpan(32), (long)window);
            BitConverter.TryWriteBytes(ev.AsSpan(40), (long)XInternAtom(display, "WM_PROTOCOLS", false));
            BitConverter.TryWriteBytes(ev.AsSpan(48), 32);                                  // format
            BitConverter.TryWriteBytes(ev.AsSpan(56), (long)XInternAtom(display, "WM_DELETE_WINDOW", false));
            Assert.NotEqual(0, XSendEvent(display, window, false, IntPtr.Zero, ev));
            XFlush(display);
        }
        finally { XCloseDisplay(display); }
    }
}
