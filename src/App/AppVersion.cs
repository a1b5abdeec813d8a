using System.Reflection;

namespace Stackyard.App;

/// <summary>The game's version, as a replay names it: read in this one place.</summary>
public static class AppVersion
{
    public static string Current { get; } = Read();

    static string Read() =>
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(AppVersion).Assembly.GetName().Version?.ToString()
        ?? "unknown";
}
