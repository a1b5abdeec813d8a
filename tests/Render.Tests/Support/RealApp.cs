/*
 * Runs the game as a child process and collects its exit code and both output streams. Run goes
 * through Start and waits up to a limit, whereas a direct caller of Start owns the process and
 * must end and dispose it. The executable beside the tests is the default; a path returned by
 * CopyTo selects a copy instead.
 */
using System.Diagnostics;

namespace Stackyard.Render.Tests.Support;

/// <summary>Starts the built game executable (copied next to the tests) and waits for it to end.</summary>
public static class RealApp
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static string ExecutablePath => ExecutableIn(AppContext.BaseDirectory);

    static string ExecutableIn(string dir) => Path.Combine(dir, OperatingSystem.IsWindows() ? "Stackyard.exe" : "Stackyard");

    /// <summary>
    /// A copy of the game (executable, assemblies, native library, content) in <paramref name="dir"/>, for runs
    /// on changed content; returns the executable's path.
    /// </summary>
    public static string CopyTo(string dir)
    {
        var from = AppContext.BaseDirectory;
        foreach (var file in Directory.GetFiles(from))
        {
            var name = Path.GetFileName(file);
            // && binds tighter than ||, so the ".Tests." exclusion applies to the Stackyard files
            // only: Stackyard.dll is copied, Stackyard.Render.Tests.dll is not.
            if (name.StartsWith("Stackyard", StringComparison.Ordinal) && !name.Contains(".Tests.") || name.StartsWith("Raylib-cs", StringComparison.Ordinal))
                File.Copy(file, Path.Combine(dir, name));
        }
        foreach (var sub in new[] { "Content", Path.Combine("runtimes", "linux-x64") })
            foreach (var file in Directory.GetFiles(Path.Combine(from, sub), "*", SearchOption.AllDirectories))
            {
                // The path below the source folder is kept, so Content/a/b lands in
                // dir/Content/a/b. File.Copy throws if the target exists, so dir must not hold an
                // earlier copy.
                var target = Path.Combine(dir, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        return ExecutableIn(dir);
    }

    /// <summary>Runs the game with <paramref name="args"/>; <paramref name="env"/> entries with a null value are removed.</summary>
    public static Result Run(string args, IDictionary<string, string?>? env = null, int timeoutSeconds = 30, string? executable = null)
    {
        using var process = Start(args, env, executable);
        // Both streams are read while the game runs; otherwise it could block on a full pipe and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            // Disposing a Process does not end it, so a game that overruns is killed here along
            // with its children.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"'Stackyard {args}' did not end within {timeoutSeconds} s.");
        }
        process.WaitForExit();
        // Each Result waits for its stream to end, so the text is complete.
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    public static Process Start(string args, IDictionary<string, string?>? env = null, string? executable = null)
    {
        // Redirected streams and a changed environment both need UseShellExecute off. The working
        // directory is the executable's own folder, so relative paths resolve beside the copy
        // being run.
        var info = new ProcessStartInfo(executable ?? ExecutablePath, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(executable ?? ExecutablePath)!,
        };
        if (env != null)
            foreach (var (key, value) in env)
            {
                // The child's environment starts as a copy of this process's, so an inherited
                // variable disappears only by removal.
                if (value == null) info.Environment.Remove(key);
                else info.Environment[key] = value;
            }
        return Process.Start(info) ?? throw new InvalidOperationException("The game did not start.");
    }
}
