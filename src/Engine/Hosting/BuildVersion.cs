using System.Reflection;

namespace Stackyard.Engine.Hosting;

/// <summary>The game's version, as the build stamped it on every assembly (set once, in Directory.Build.props).</summary>
public static class BuildVersion
{
    public static string Text { get; } =
        typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
