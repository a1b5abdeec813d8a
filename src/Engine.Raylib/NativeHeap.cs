using System.Runtime.InteropServices;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// The C heap the GL driver and raylib allocate from. Opening a scene leaves much of it freed but still held by
/// the process (the driver's shader compiler works in it); glibc gives such pages back only when asked.
/// </summary>
internal static class NativeHeap
{
    [DllImport("libc", EntryPoint = "malloc_trim")] static extern int MallocTrim(nuint pad);

    /// <summary>Hands the C heap's free pages back to the system; the resident bytes given back, or null where there is no glibc.</summary>
    public static long? Trim()
    {
        if (!OperatingSystem.IsLinux()) return null;
        long before = Resident();
        try { MallocTrim(0); }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
        return before - Resident();
    }

    /// <summary>The process's resident bytes, from the kernel.</summary>
    static long Resident()
    {
        try
        {
            var fields = File.ReadAllText("/proc/self/statm").Split(' ');
            return fields.Length > 1 && long.TryParse(fields[1], out var pages) ? pages * Environment.SystemPageSize : 0;
        }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
    }
}
