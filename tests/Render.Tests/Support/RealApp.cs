using System.Diagnostics;

namespace Stackyard.Render.Tests.Support;

/// <summary>Starts the built game executable (copied next to the tests) and waits for it to end.</summary>
public static class RealApp
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static string ExecutablePath => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Stackyard.exe" : "Stackyard");

    /// <summary>Runs the game with <paramref name="args"/>; <paramref name="env"/> entries with a null value are removed.</summary>
    public static Result Run(string args, IDictionary<string, string?>? env = null, int timeoutSeconds = 30)
    {
        using var process = Start(args, env);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"'Stackyard {args}' did not end within {timeoutSeconds} s.");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    public static Process Start(string args, IDictionary<string, string?>? env = null)
    {
        var info = new ProcessStartInfo(ExecutablePath, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (env != null)
            foreach (var (key, value) in env)
            {
                if (value == null) info.Environment.Remove(key);
                else info.Environment[key] = value;
            }
        return Process.Start(info) ?? throw new InvalidOperationException("The game did not start.");
    }
}
