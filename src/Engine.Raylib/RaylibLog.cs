using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Stackyard.Engine.Core;
using RL = Raylib_cs.Raylib;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// Sends raylib's own log lines through the engine's log at their levels, tagged "[raylib]": its start-up
/// report lands in the log file, its warnings and errors on the console as well. Verbose also keeps its
/// debug lines.
/// </summary>
public static unsafe class RaylibLog
{
    const int BufferSize = 1024;

    public static void Install(bool verbose)
    {
        RL.SetTraceLogLevel(verbose ? TraceLogLevel.All : TraceLogLevel.Info);
        RL.SetTraceLogCallback(&OnLine);
    }

    internal static LogLevel LevelOf(int raylibLevel) => raylibLevel switch
    {
        (int)TraceLogLevel.Warning => LogLevel.Warning,
        >= (int)TraceLogLevel.Error => LogLevel.Error,
        _ => LogLevel.Info,
    };

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnLine(int level, sbyte* format, sbyte* args)
    {
        try
        {
            Log.Write(LevelOf(level), "[raylib] " + Format(format, args));
        }
        catch (Exception)
        {
            // Nothing may unwind into native code.
        }
    }

    // The text arrives as a printf format and its argument list; only the C library can expand that list.
    static string Format(sbyte* format, sbyte* args)
    {
        if (format == null) return "";
        if (!OperatingSystem.IsLinux()) return new string(format);
        byte* buffer = stackalloc byte[BufferSize];
        int n = vsnprintf(buffer, BufferSize, format, args);
        if (n < 0) return new string(format);
        return Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Min(n, BufferSize - 1));
    }

    [DllImport("libc", EntryPoint = "vsnprintf")]
    static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
