/*
 * Checks which value a remote configuration look-up answers (fetched, built-in or the caller's
 * default) and how the module gets from start to finalized when the fetch succeeds, fails or runs
 * out of time. Tests build the module with Manager, adjust it, call StartInit, step the headless
 * host's frames and then compare mode, values and log lines. Back ends read a file or a loopback
 * server. Two clocks matter: server answers take wall time, while the fetch limit counts frame
 * time, so tests that wait for a real answer lift the limit first.
 */
using System.Diagnostics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Tarn.Common.Interfaces;
using Tarn.RemoteConfig;

namespace Stackyard.Game.Tests.Services;

public sealed class RemoteConfigManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the host, its log and the
    /// folder list start fresh and log counts cover one case alone.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly List<string> _dataDirs = new();

    /// <summary>
    /// The host goes first, so the runtime is shut down before the folders its back end may have
    /// read are deleted.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        foreach (var dir in _dataDirs) Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Makes this host's runtime current, then sets the back end and configuration before
    /// Initialize. StartInit is left to the test, which can first subscribe to Initialized or
    /// change FetchTimeLimit. A null configuration still gives the built-in entries that the tests
    /// look up.
    /// </summary>
    RemoteConfigManager Manager(ICloudRemoteConfig? backend = null, RemoteConfiguration? configuration = null)
    {
        _host.Runtime.MakeCurrent();
        var manager = new SceneObject(_host.Runtime, "Remote").AddComponent<RemoteConfigManager>();
        manager.Backend = backend;
        manager.Configuration = configuration;
        manager.Initialize();
        return manager;
    }

    /// <summary>Steps frames until the module finalized; the back end's tasks run on other threads meanwhile.</summary>
    void StepUntilFinalized(RemoteConfigManager manager)
    {
        // The 20 s of wall time only keep a stuck fetch from hanging the run; normally the loop
        // ends as soon as a frame finalizes the module.
        var watch = Stopwatch.StartNew();
        while (!manager.Finalized && watch.Elapsed < TimeSpan.FromSeconds(20)) _host.Step();
        Assert.True(manager.Finalized, "the module did not finalize");
    }

    /// <summary>
    /// Matches on level and on part of the message. Comparing the count with 1 catches a line
    /// logged twice as well as a missing one.
    /// </summary>
    int Count(LogLevel level, string text) => _host.Logs.Entries.Count(e => e.Level == level && e.Message.Contains(text));

    [Fact]
    public void Before_the_fetch_look_ups_answer_the_built_in_values_of_their_own_type_only()
    {
        var manager = Manager();

        Assert.Equal((RemoteConfigMode.Local, false), (manager.GetMode(), manager.IsInitalized()));
        // The built-in 5 wins over the caller's 9, so the default is not what came back.
        Assert.Equal(5, manager.GetInt("IntRuleThreshold", 9));
        // Asked with both defaults, because one answer alone could not tell a converted value from
        // the returned default.
        Assert.True(manager.GetBool("IntRuleThreshold", true));      // an Int entry is no bool
        Assert.False(manager.GetBool("IntRuleThreshold", false));
        Assert.Equal(30f, manager.GetFloat("IntIntervalBeforeThresholdSeconds", 1f));
        // The same entry answers 30 as a float, so 0 here shows that it is not converted to an
        // int.
        Assert.Equal(0, manager.GetInt("IntIntervalBeforeThresholdSeconds", 0));
        Assert.True(manager.GetBool("PreventIntAfterRewarded", false));
        Assert.False(manager.GetBool("RemoteConfigTest", true));
        Assert.Equal("fallback", manager.GetString("NoSuchKey", "fallback"));
        Assert.True(manager.HasKey("IntRuleThreshold"));
        Assert.False(manager.HasKey("NoSuchKey"));
        Assert.Equal(1, Count(LogLevel.Info, "[TARN][REMOTE] Setting default values."));

        // In this mode the built-in entries are passed over: the key that answered 5 above now
        // gives the caller's 9.
        manager.SetMode(RemoteConfigMode.DefaultParameter);
        Assert.Equal(9, manager.GetInt("IntRuleThreshold", 9));
    }

    [Fact]
    public void Entries_that_do_not_parse_or_repeat_a_key_are_dropped_with_the_error_line()
    {
        // Three reasons to drop an entry: "2.5" is no Int, "yes" is no Bool, and the second
        // "Count" repeats a key although "4" would parse.
        var configuration = new RemoteConfiguration
        {
            Variables = new[]
            {
                new RemoteVariable { Key = "Rate", StringValue = "2.5", Type = RemoteVariableType.Int },
                new RemoteVariable { Key = "Flag", StringValue = "yes", Type = RemoteVariableType.Bool },
                new RemoteVariable { Key = "Count", StringValue = "3", Type = RemoteVariableType.Int },
                new RemoteVariable { Key = "Count", StringValue = "4", Type = RemoteVariableType.Int },
            },
        };
        var manager = Manager(configuration: configuration);

        Assert.Equal(7, manager.GetInt("Rate", 7));
        Assert.False(manager.HasKey("Rate"));
        // The first entry of a repeated key stays, so the answer is 3 and not 4.
        Assert.Equal(3, manager.GetInt("Count", 0));
        Assert.Equal(1, Count(LogLevel.Error, "[TARN][REMOTE] Could not parse 'Rate' value into Int. Value: '2.5'"));
        Assert.Equal(1, Count(LogLevel.Error, "[TARN][REMOTE] Could not parse 'Flag' value into Bool. Value: 'yes'"));
        // A repeated key is reported with the same wording as a parse failure, naming the value
        // that was dropped.
        Assert.Equal(1, Count(LogLevel.Error, "[TARN][REMOTE] Could not parse 'Count' value into Int. Value: '4'"));
    }

    [Fact]
    public void Without_a_back_end_the_module_finalizes_at_once_in_local_mode()
    {
        var manager = Manager();
        int raised = 0;
        // Subscribed before StartInit, since the event is raised inside that call here; a later
        // handler would miss it.
        manager.Initialized += () => raised++;

        manager.StartInit();

        // No frame is stepped before this check, which is what proves that finalizing happens at
        // once.
        Assert.Equal((true, true, 1, RemoteConfigMode.Local), (manager.Finalized, manager.IsInitalized(), raised, manager.GetMode()));
        Assert.Equal(1, Count(LogLevel.Warning, "[TARN][REMOTE] No cloud configuration is present"));
        Assert.Equal(1, Count(LogLevel.Info, "[TARN][REMOTE] Fetching remote tasks."));
    }

    [Fact]
    public void Fetched_values_take_over_for_their_keys_only_and_bad_ones_answer_the_default()
    {
        var dir = DataDir();
        // Covers a number and a bool written as text, a bare JSON number, a text that is no float,
        // and 10,000,000,000, which is above the int maximum of 2,147,483,647.
        File.WriteAllText(Path.Combine(dir, "values.json"),
            """{"IntRuleThreshold": "8", "RemoteConfigTest": "true", "Speed": "fast", "Big": "10000000000", "Half": 0.5}""");
        var backend = LocalRemoteConfigBackend.Open(null, Path.Combine(dir, "values.json"), out _)!;
        var manager = Manager(backend);
        int raised = 0;
        manager.Initialized += () => raised++;

        manager.StartInit();
        _host.Step();

        Assert.Equal((RemoteConfigMode.Remote, 1), (manager.GetMode(), raised));   // a file answers in the frame
        Assert.Equal(8, manager.GetInt("IntRuleThreshold", 0));
        Assert.True(manager.GetBool("RemoteConfigTest", false));
        Assert.Equal(0.5f, manager.GetFloat("Half", 0f));
        // The key counts as present because it was fetched, even though its text cannot be read as
        // a float below.
        Assert.True(manager.HasKey("Speed"));
        Assert.Equal(30f, manager.GetFloat("IntIntervalBeforeThresholdSeconds", 0f));   // not fetched: built-in
        Assert.Equal(1.5f, manager.GetFloat("Speed", 1.5f));
        Assert.Equal(-1, manager.GetInt("Big", -1));
        Assert.Equal(1, Count(LogLevel.Warning, "[TARN][REMOTE]Speed can not be parsed into 'float'. Returning the default value."));
        Assert.Equal(1, Count(LogLevel.Warning, "[TARN][REMOTE]Big can not be parsed into 'int'. Returning the default value."));
        Assert.Equal(1, Count(LogLevel.Info, "[TARN][REMOTE] Defaults are set."));
    }

    [Fact]
    public void A_server_that_answers_values_switches_the_look_ups_to_them()
    {
        using var server = new LoopbackServer(200, """{"RemoteConfigTest": "true"}""");
        var manager = Manager(LocalRemoteConfigBackend.Open(server.Address, null, out _));
        manager.FetchTimeLimit = float.PositiveInfinity;   // the loopback answer takes wall time; frames here take none

        manager.StartInit();
        StepUntilFinalized(manager);

        Assert.Equal(RemoteConfigMode.Remote, manager.GetMode());
        // The built-in value of this key is false and so is the default, so true can only come
        // from the server.
        Assert.True(manager.GetBool("RemoteConfigTest", false));
        Assert.Equal(1, server.Requests);
    }

    /// <summary>
    /// One row for a failing status with an otherwise good body, then three bodies under status
    /// 200: no JSON at all, an array at the root, and an object where a text is expected.
    /// </summary>
    [Theory]
    [InlineData(500, """{"RemoteConfigTest": "true"}""", "500")]
    [InlineData(200, "<html>not json</html>", "")]
    [InlineData(200, """["RemoteConfigTest", "true"]""", "not an object")]
    [InlineData(200, """{"RemoteConfigTest": {"value": "true"}}""", "not a text")]
    public void A_failing_or_garbled_answer_ends_in_the_fetch_failure_with_the_built_in_values(int status, string body, string reason)
    {
        using var server = new LoopbackServer(status, body);
        var manager = Manager(LocalRemoteConfigBackend.Open(server.Address, null, out _));
        manager.FetchTimeLimit = float.PositiveInfinity;   // out of the racing frames' reach: the answer takes wall time
        int raised = 0;
        manager.Initialized += () => raised++;

        manager.StartInit();
        StepUntilFinalized(manager);

        // A failed fetch still finalizes the module and raises Initialized once, so whatever waits
        // for it can go on.
        Assert.Equal((RemoteConfigMode.Local, true, 1), (manager.GetMode(), manager.IsInitalized(), raised));
        // The body sent with status 500 says true, so false also shows that a failed answer's
        // values are not taken.
        Assert.False(manager.GetBool("RemoteConfigTest", false));
        Assert.Single(_host.Logs.Entries, e => e.Level == LogLevel.Error
            && e.Message.StartsWith("[TARN][REMOTE] Fetch task faulted with: ") && e.Message.Contains(reason));
    }

    [Fact]
    public void A_huge_answer_is_refused()
    {
        // Well-formed JSON, so size is the only ground for refusal: the text alone fills
        // MaxBodyBytes and the characters around it add 9 more.
        using var server = new LoopbackServer(200, "{\"k\": \"" + new string('x', LocalRemoteConfigBackend.MaxBodyBytes) + "\"}");
        var manager = Manager(LocalRemoteConfigBackend.Open(server.Address, null, out _));
        manager.FetchTimeLimit = float.PositiveInfinity;   // out of the racing frames' reach: the answer takes wall time

        manager.StartInit();
        StepUntilFinalized(manager);

        Assert.Equal(RemoteConfigMode.Local, manager.GetMode());
        Assert.Equal(1, Count(LogLevel.Error, "[TARN][REMOTE] Fetch task faulted with:"));
    }

    [Fact]
    public void A_server_that_never_answers_fails_the_fetch_once_the_limit_has_passed_on_the_frame_clock()
    {
        using var server = new LoopbackServer(200, "{}", hold: true);
        var manager = Manager(LocalRemoteConfigBackend.Open(server.Address, null, out _));
        manager.FetchTimeLimit = 0.25f;
        int raised = 0;
        manager.Initialized += () => raised++;

        manager.StartInit();
        // 0.2 s of frames stays under the 0.25 s limit; the next 0.1 s brings the total to 0.3 s
        // and passes it.
        _host.StepSeconds(0.2f);
        Assert.False(manager.Finalized);
        _host.StepSeconds(0.1f);   // frames only: however fast they come, the limit is the same frame

        Assert.True(manager.Finalized);
        Assert.Equal((1, RemoteConfigMode.Local), (raised, manager.GetMode()));
        Assert.Equal(1, Count(LogLevel.Error, "[TARN][REMOTE] Fetch task faulted with: no answer within 0.25 s"));
        // A late answer changes nothing: the fetch has been given up.
        _host.Step(30);
        Assert.Equal(RemoteConfigMode.Local, manager.GetMode());
    }

    [Theory]
    [InlineData("ftp://example.invalid/config", "not an http or https address")]
    [InlineData("", "no remote configuration address is set")]
    public void Only_http_addresses_or_an_existing_file_open_a_back_end(string address, string problem)
    {
        // The folder is new and the file is never written into it, so no file can stand in for the
        // refused or empty address.
        Assert.Null(LocalRemoteConfigBackend.Open(address, Path.Combine(DataDir(), "remote-config.json"), out var why));
        Assert.Contains(problem, why);
    }

    /// <summary>
    /// The GUID keeps concurrent tests out of each other's folders, and listing the folder here is
    /// what gets it deleted in Dispose.
    /// </summary>
    string DataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "stackyard-remote-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        _dataDirs.Add(dir);
        return dir;
    }
}
