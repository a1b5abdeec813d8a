using System.Runtime.InteropServices;
using System.Text;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// Points file descriptor 2 at a pipe for the length of one native call, then puts it back, so what a native
/// library writes there can be reported in the game's own words. Both ends are non-blocking, so a writer never
/// waits: what does not fit the pipe (64 KiB on Linux) is dropped. A failure to redirect leaves standard error as
/// it was and captures nothing.
/// </summary>
internal sealed class StandardErrorCapture : IDisposable
{
    const int StandardError = 2;
    const int NonBlocking = 0x800; // O_NONBLOCK on Linux
    const int SetFlags = 4;        // F_SETFL
    // One capture at a time in the process: a second one would save the first one's pipe as "standard error".
    static readonly object Gate = new();
    int _saved = -1, _read = -1;
    bool _held;

    /// <summary>Starts a capture; dispose it on the same thread.</summary>
    public static StandardErrorCapture Begin()
    {
        var c = new StandardErrorCapture();
        Monitor.Enter(Gate);
        c._held = true;
        var fds = new int[2];
        if (pipe(fds) != 0) return c;
        fcntl(fds[0], SetFlags, NonBlocking);
        fcntl(fds[1], SetFlags, NonBlocking);
        int saved = dup(StandardError);
        if (saved < 0 || dup2(fds[1], StandardError) < 0)
        {
            if (saved >= 0) close(saved);
            close(fds[0]);
            close(fds[1]);
            return c;
        }
        close(fds[1]);
        c._saved = saved;
        c._read = fds[0];
        return c;
    }

    /// <summary>Restores standard error and returns what was written meanwhile, on one line.</summary>
    public string End()
    {
        if (_read < 0) return "";
        Restore();
        var bytes = new MemoryStream();
        var buffer = new byte[1024];
        int n;
        while ((n = (int)read(_read, buffer, buffer.Length)) > 0) bytes.Write(buffer, 0, n);
        close(_read);
        _read = -1;
        var text = Encoding.UTF8.GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
        return string.Join(" ", text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    void Restore()
    {
        if (_saved < 0) return;
        dup2(_saved, StandardError);
        close(_saved);
        _saved = -1;
    }

    public void Dispose()
    {
        Restore();
        if (_read >= 0) { close(_read); _read = -1; }
        if (_held) { _held = false; Monitor.Exit(Gate); }
    }

    [DllImport("libc", SetLastError = true)] static extern int pipe(int[] fds);
    [DllImport("libc", SetLastError = true)] static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] static extern int dup2(int from, int to);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);
    [DllImport("libc", SetLastError = true)] static extern int fcntl(int fd, int cmd, int arg);
    [DllImport("libc", SetLastError = true)] static extern nint read(int fd, byte[] buffer, nint count);
}
