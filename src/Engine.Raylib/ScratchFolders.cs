using System.Diagnostics;
using System.Globalization;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// The per-run scratch folders "stackyard-raylib-{pid}-{id}" in the temporary directory (raylib's own
/// screenshot key writes into its working directory, which points there). Each run removes its own at exit;
/// a run that was killed or crashed cannot, so every start removes those whose process is gone.
/// </summary>
public static class ScratchFolders
{
    public const string Prefix = "stackyard-raylib-";

    public static string NewPath(string tempRoot) =>
        Path.Combine(tempRoot, $"{Prefix}{Environment.ProcessId}-{Guid.NewGuid():N}");

    /// <summary>Removes the folders of runs that no longer live; returns how many went.</summary>
    public static int RemoveStale(string tempRoot)
    {
        int removed = 0;
        string[] folders;
        try { folders = Directory.GetDirectories(tempRoot, Prefix + "*"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var folder in folders)
        {
            if (OwnerPid(Path.GetFileName(folder)) is not int pid || IsAlive(pid)) continue;
            try
            {
                Directory.Delete(folder, recursive: true);
                removed++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }

    internal static int? OwnerPid(string name)
    {
        if (!name.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var rest = name.AsSpan(Prefix.Length);
        int dash = rest.IndexOf('-');
        if (dash <= 0) return null;
        return int.TryParse(rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : null;
    }

    static bool IsAlive(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        if (OperatingSystem.IsLinux()) return Directory.Exists($"/proc/{pid}");
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
