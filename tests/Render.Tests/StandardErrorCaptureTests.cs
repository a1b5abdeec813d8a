/*
 * Writes to descriptor 2 through libc while a StandardErrorCapture is active and checks the text
 * that End returns. Calling write directly imitates a native library, which bypasses
 * Console.Error.
 */
using System.Runtime.InteropServices;
using System.Text;
using Stackyard.Engine.Raylib;

namespace Stackyard.Render.Tests;

/// <summary>What a native library writes to standard error during the display probe comes back as one line.</summary>
public sealed class StandardErrorCaptureTests
{
    [Fact]
    public void What_is_written_to_descriptor_2_meanwhile_comes_back_on_one_line()
    {
        string said;
        using (var capture = StandardErrorCapture.Begin())
        {
            // The blank line here and the leading spaces of the next write must shrink to a single
            // space.
            Write("Authorization required, but no authorization protocol specified\n\n");
            Write("  and a second line\n");
            said = capture.End();
        }

        Assert.Equal("Authorization required, but no authorization protocol specified and a second line", said);
    }

    [Fact]
    public void More_than_the_pipe_holds_never_blocks_the_writer()
    {
        using var capture = StandardErrorCapture.Begin();
        var block = new string('x', 4096);
        // End comes only after the last write, so a writer blocked by a full pipe would hang in
        // this loop.
        for (int i = 0; i < 40; i++) Write(block);   // 160 KiB into a 64 KiB pipe

        Assert.StartsWith("xxxx", capture.End());
    }

    static void Write(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // The count is in bytes, not characters.
        write(2, bytes, bytes.Length);
    }

    [DllImport("libc", SetLastError = true)]
    static extern nint write(int fd, byte[] buffer, nint count);
}
