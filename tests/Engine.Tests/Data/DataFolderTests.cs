/*
 * Checks how the data folder is chosen and that a host given one stores its preferences there.
 * Most cases pass DataFolder.Resolve a lookup function and a home path, so they don't depend on
 * the machine. One case goes through the real process environment, which is why the class belongs
 * to a collection that does not run in parallel with others.
 */
using Stackyard.Engine.Hosting;

namespace Stackyard.Engine.Tests.Data;

/// <summary>
/// Environment variables belong to the whole process, so a test that sets one must not overlap
/// tests that may read it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EnvironmentCollection
{
    public const string Name = "Process environment";
}

/// <summary>Where prefs.json lives: --data-dir first, then STACKYARD_DATA_DIR, then the XDG data folder, then the home folder.</summary>
[Collection(EnvironmentCollection.Name)]
public class DataFolderTests
{
    /// <summary>
    /// An empty option and a blank variable count as not given, and a relative XDG path is passed
    /// over. With XDG 'xdg/relative' and home '/home/u' the result is
    /// /home/u/.local/share/Stackyard. Only the XDG and home places get a Stackyard subfolder; an
    /// explicit folder is used as given.
    /// </summary>
    [Theory]
    [InlineData("/tmp/cli", "/tmp/env", "/tmp/xdg", "/home/u", "/tmp/cli")]
    [InlineData(null, "/tmp/env", "/tmp/xdg", "/home/u", "/tmp/env")]
    [InlineData("", "/tmp/env", null, "/home/u", "/tmp/env")]
    [InlineData(null, null, "/tmp/xdg", "/home/u", "/tmp/xdg/Stackyard")]
    [InlineData(null, "  ", null, "/home/u", "/home/u/.local/share/Stackyard")]
    [InlineData(null, null, "xdg/relative", "/home/u", "/home/u/.local/share/Stackyard")]
    [InlineData(null, null, "", "/home/u", "/home/u/.local/share/Stackyard")]
    public void OptionThenEnvironmentThenAnAbsoluteXdgThenHome(string? option, string? env, string? xdg, string? home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["STACKYARD_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg };

        Assert.Equal(expected, DataFolder.Resolve(option, k => environment.GetValueOrDefault(k), home, out var problem));
        Assert.Equal("", problem);
    }

    /// <summary>
    /// A relative XDG or home path is refused, not resolved, and the message names the rejected
    /// value.
    /// </summary>
    [Theory]
    [InlineData(null, null, "XDG_DATA_HOME is not set and there is no home folder")]
    [InlineData("xdg", "", "XDG_DATA_HOME ('xdg') is not an absolute path and there is no home folder")]
    [InlineData(null, "home", "XDG_DATA_HOME is not set and the home folder ('home') is not an absolute path")]
    public void With_no_absolute_place_there_is_no_folder_and_the_problem_says_why(string? xdg, string? home, string says)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg };

        Assert.Null(DataFolder.Resolve(null, k => environment.GetValueOrDefault(k), home, out var problem));
        Assert.Equal("there is no place for the data folder: " + says, problem);
    }

    [Fact]
    public void The_command_line_and_STACKYARD_DATA_DIR_may_be_relative_to_the_working_directory()
    {
        var environment = new Dictionary<string, string?> { ["STACKYARD_DATA_DIR"] = "saves" };

        // The expected value is computed from the current directory, since relative input is made
        // absolute against it. No home is needed here.
        Assert.Equal(Path.GetFullPath("cli"), DataFolder.Resolve("cli", _ => null, null, out _));
        Assert.Equal(Path.GetFullPath("saves"), DataFolder.Resolve(null, k => environment.GetValueOrDefault(k), null, out _));
    }

    [Fact]
    public void The_process_environment_is_what_the_app_reads()
    {
        var oldEnv = Environment.GetEnvironmentVariable("STACKYARD_DATA_DIR");
        try
        {
            Environment.SetEnvironmentVariable("STACKYARD_DATA_DIR", "/tmp/env");
            Assert.Equal("/tmp/env", DataFolder.Resolve(null, out _));
        }
        finally
        {
            // Restores the earlier value even when the assertion fails; null removes the variable
            // again.
            Environment.SetEnvironmentVariable("STACKYARD_DATA_DIR", oldEnv);
        }
    }

    [Fact]
    public void HostWithADataFolderKeepsPrefsJsonThere()
    {
        using var dir = new TempFolder();
        // Disposing the host writes the pending value and frees the folder before the second host
        // opens it.
        using (var host = new HeadlessHost(dataDirectory: dir.Path))
        {
            host.Runtime.Prefs.SetInt("levelNo", 3);
        }
        Assert.True(File.Exists(dir.File("prefs.json")));
        using var again = new HeadlessHost(dataDirectory: dir.Path);
        Assert.Equal(3, again.Runtime.Prefs.GetInt("levelNo"));
    }
}
