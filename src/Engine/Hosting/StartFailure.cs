using System.Text.RegularExpressions;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Hosting;

/// <summary>
/// Watches for a scene that cannot be built, which leaves the game with nothing to play. In a window the
/// problem is shown on a page over everything (what, which file, which path inside it, and that the game
/// cannot start); without one the run ends at once, and the host exits with an error.
/// </summary>
public sealed partial class StartFailure : IDisposable
{
    readonly Runtime _runtime;
    readonly bool _window;

    public StartFailure(Runtime runtime, bool window)
    {
        _runtime = runtime;
        _window = window;
        runtime.Scenes.SceneLoadFailed += OnFailed;
    }

    /// <summary>The first failure as one line, or null while every scene loaded.</summary>
    public string? Problem { get; private set; }

    public void Dispose() => _runtime.Scenes.SceneLoadFailed -= OnFailed;

    /// <summary>The page's lines for a scene that did not load with <paramref name="problem"/> ("file: $.path: what").</summary>
    public static List<string> Describe(string scene, string problem, string? logFile)
    {
        var lines = new List<string> { $"The scene '{scene}' did not load." };
        var m = ContentProblem().Match(problem);
        if (m.Success)
        {
            lines.Add($"File: {m.Groups["file"].Value}");
            lines.Add($"Where in it: {m.Groups["path"].Value}");
            lines.Add($"What is wrong: {m.Groups["what"].Value}");
        }
        else lines.Add($"What is wrong: {problem}");
        lines.Add("");
        lines.Add(logFile == null ? "Close the window to quit." : $"The log {logFile} has every line. Close the window to quit.");
        return lines;
    }

    void OnFailed(string scene, string problem)
    {
        if (Problem != null) return;
        Problem = $"the scene '{scene}' did not load: {problem}";
        if (!_window)
        {
            _runtime.App.QuitRequested = true;
            return;
        }
        var dir = _runtime.Options.DataDirectory;
        var log = dir == null ? null : Path.Combine(dir, "stackyard.log");
        ScreenNotice.ShowPage(_runtime, "StartFailure", "The game cannot start", Describe(scene, problem, log));
    }

    [GeneratedRegex(@"^(?<file>[^:]+): (?<path>\$[^:]*): (?<what>.*)$", RegexOptions.Singleline)]
    private static partial Regex ContentProblem();
}
