/*
 * Checks how DataFolder picks a directory and that a host given one stores its preferences there.
 * The first test changes environment variables, which belong to the whole process, so the class
 * joins a collection that does not run in parallel with others.
 */
using Stackyard.Engine.Hosting;

namespace Stackyard.Engine.Tests.Data;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EnvironmentCollection
{
    public const string Name = "Process environment";
}

/// <summary>Where prefs.json lives: --data-dir first, then STACKYARD_DATA_DIR, then the XDG data folder.</summary>
[Collection(EnvironmentCollection.Name)]
public class DataFolderTests
{
    [Theory]
    [InlineData("/tmp/cli", "/tmp/env", "/tmp/xdg", "/tmp/cli")]
    [InlineData(null, "/tmp/env", "/tmp/xdg", "/tmp/env")]
    [InlineData("", "/tmp/env", null, "/tmp/env")]
    [InlineData(null, null, "/tmp/xdg", "/tmp/xdg/Stackyard")]
    [InlineData(null, "  ", null, "HOME/.local/share/Stackyard")]
    public void OptionThenEnvironmentThenXdg(string? option, string? env, string? xdg, string expected)
    {
        // Saved first and restored in the finally, so a failed assertion cannot leak these values
        // into later tests.
        var oldEnv = Environment.GetEnvironmentVariable("STACKYARD_DATA_DIR");
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("STACKYARD_DATA_DIR", env);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected.Replace("HOME", home), DataFolder.Resolve(option));
        }
        finally
        {
            Environment.SetEnvironmentVariable("STACKYARD_DATA_DIR", oldEnv);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }
    }

    [Fact]
    public void HostWithADataFolderKeepsPrefsJsonThere()
    {
        using var dir = new TempFolder();
        // The inner block disposes the host before the file is looked for, so the check does not
        // depend on when a running host saves.
        using (var host = new HeadlessHost(dataDirectory: dir.Path))
        {
            host.Runtime.Prefs.SetInt("levelNo", 3);
        }
        Assert.True(File.Exists(dir.File("prefs.json")));
        using var again = new HeadlessHost(dataDirectory: dir.Path);
        Assert.Equal(3, again.Runtime.Prefs.GetInt("levelNo"));
    }
}
