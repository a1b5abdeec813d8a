/*
 * Covers what the local services write to the data folder and how they cope when writing fails.
 * The event tests send records through the stats service, read the file back and parse each line
 * as JSON, so a torn or glued line fails the test by itself. Others start the whole core, or build
 * a cloud service or crash reporter directly, to check the folder test and the crash file.
 * ServiceWorld supplies the host, the logs and the data folder for each test.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Tarn.Common.Interfaces;
using Tarn.Core;
using Tarn.Local;

namespace Stackyard.Game.Tests.Services;

/// <summary>The stand-ins' records in the data folder: their lines, their size cap, an unwritable folder, crashes.</summary>
public sealed class LocalServiceFileTests : IDisposable
{
    readonly ServiceWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_line_is_one_JSON_object_with_time_play_time_id_and_parameters_in_order_whatever_the_texts_hold()
    {
        // Quotes and line breaks in the texts are escaped, which keeps a record on one physical
        // line. Play time has two decimals, so 12.5 becomes "12.50".
        var line = EventLine.Format(new DateTime(2026, 12, 25, 9, 30, 0, DateTimeKind.Utc), () => 12.5, "Say \"hi\"",
            new Dictionary<string, string> { ["text"] = "two\nlines", ["sessionTime"] = "0" });

        Assert.Equal("{\"time\":\"2026-12-25T09:30:00.0000000Z\",\"playTime\":\"12.50\",\"id\":\"Say \\\"hi\\\"\",\"parameters\":{\"text\":\"two\\nlines\",\"sessionTime\":\"0\"}}\n", line);
        // A null play-time source is written as "0.00" and null parameters as an empty object, so
        // the fields are the same in both records.
        Assert.Equal("{\"time\":\"2026-12-25T09:30:00.0000000Z\",\"playTime\":\"0.00\",\"id\":\"Build\",\"parameters\":{}}\n",
            EventLine.Format(new DateTime(2026, 12, 25, 9, 30, 0, DateTimeKind.Utc), null, "Build", null));
    }

    [Fact]
    public void A_file_that_reaches_its_cap_moves_aside_and_starts_again()
    {
        var stats = _world.Local.Stats;
        // A line here takes about 88 bytes, so four fit under 400. Twelve events therefore need
        // more than the two files that are kept, and the oldest ones are lost.
        _world.Local.Folder.SizeCap = 400;
        stats.Initialize();
        for (int i = 0; i < 12; i++) stats.AddDesignEvent("Event" + i);

        var rotated = new FileInfo(_world.ServiceFile(ServiceFolder.RotatedName(LocalStatsService.EventsFile)));
        var current = new FileInfo(_world.ServiceFile(LocalStatsService.EventsFile));
        Assert.True(rotated.Exists);
        Assert.InRange(rotated.Length, 1, 400);
        Assert.InRange(current.Length, 1, 400);
        // The rotated file holds the older lines, so it is read first to keep the events in order.
        var newest = File.ReadAllLines(rotated.FullName).Concat(File.ReadAllLines(current.FullName)).ToList();
        Assert.EndsWith("\"id\":\"Event11\",\"parameters\":{}}", newest[^1]);
        // The survivors must be an unbroken run that ends at Event11. With eight lines left, for
        // example, the range starts at 12 - 8 = 4 and expects Event4 to Event11.
        Assert.Equal(Enumerable.Range(12 - newest.Count, newest.Count).Select(i => "Event" + i),
            newest.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("id").GetString()));
    }

    [Fact]
    public void A_full_disk_leaves_no_half_line_and_the_records_go_on_once_there_is_room()
    {
        var disk = new Stackyard.Engine.Tests.Support.FakeDisk();
        _world.Local.Folder.OpenFile = disk.Open;
        var stats = _world.Local.Stats;
        stats.Initialize();
        stats.AddDesignEvent("Before");
        disk.Room = 20;   // part of the next line fits

        stats.AddDesignEvent("Lost1");
        stats.AddDesignEvent("Lost2");
        disk.Room = null;
        stats.AddDesignEvent("After");

        var lines = disk.Text(_world.ServiceFile(LocalStatsService.EventsFile)).Split('\n');
        // Text that ends in a line break splits into a last empty string, so the third "" proves
        // that the file ends with a whole line and that nothing of Lost1 stayed behind.
        Assert.Equal(new[] { "Before", "After", "" }, lines.Select(l => l.Length == 0 ? "" : System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("id").GetString()));
        // Two events are lost but the warning appears once, and the return of space is reported
        // once as well.
        Assert.Equal(1, _world.Logs.Count("No space left on device; the outside-service records are not kept and the game goes on", LogLevel.Warning));
        Assert.Equal(1, _world.Logs.Count("is written again; the records meanwhile are missing", LogLevel.Info));
    }

    [Fact]
    public void A_half_line_left_by_a_kill_is_cut_before_the_next_record()
    {
        var file = _world.ServiceFile(LocalStatsService.EventsFile);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The second record breaks off without a line break. Were "Next" simply appended, it would
        // join that fragment and the line would not parse.
        File.WriteAllText(file, "{\"time\":\"2026-12-25T09:30:00.0000000Z\",\"id\":\"Kept\",\"parameters\":{}}\n{\"time\":\"2026-12-2");
        var stats = _world.Local.Stats;
        stats.Initialize();

        stats.AddDesignEvent("Next");

        Assert.Equal(new[] { "Kept", "Next" }, File.ReadAllLines(file).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("id").GetString()));
    }

    [Fact]
    public void An_unwritable_folder_costs_one_log_line_and_the_game_goes_on()
    {
        // A file under the folder's name prevents the folder from being created.
        File.WriteAllText(Path.Combine(_world.DataDirectory, ServiceFolder.FolderName), "a file where the folder should be");
        _world.GameServices().Start();
        // The cloud check is completed by hand with the result of the real folder check, so the
        // core receives a genuine FolderNotWritable.
        _world.CloudCheck.SetResult(_world.Local.Cloud.CheckFolder());
        _world.Host.Step(2);
        for (int i = 0; i < 5; i++) TarnCore.AnalyticsManager.LogEvent(new TarnAnalyticsEvent("Buildsite_shop" + i));
        _world.Runtime.Quit();

        Assert.Equal(1, _world.Logs.Count("the outside-service records are not kept and the game goes on", LogLevel.Warning));
        Assert.True(_world.Logs.Contains("Could not resolve all cloud dependencies: FolderNotWritable", LogLevel.Error));
        // The cloud module is finalized despite the failed check, so the start-up is not held up
        // by it, while crash reporting stays off.
        Assert.True(_world.Core.IsModuleFinalized(TarnModuleKey.CloudWrapper));
        Assert.False(_world.Local.Crash.IsCollecting);
        Assert.Equal(1, _world.Core.SessionCount);
    }

    [Theory]
    [InlineData("none", CloudDependencyStatus.NoDataFolder)]
    [InlineData("blocked", CloudDependencyStatus.FolderNotWritable)]
    [InlineData("empty", CloudDependencyStatus.Available)]
    [InlineData("made", CloudDependencyStatus.Available)]
    public void The_cloud_check_tests_that_the_service_folder_can_be_written(string folder, CloudDependencyStatus status)
    {
        var data = _world.DataDirectory;
        if (folder == "blocked") File.WriteAllText(Path.Combine(data, ServiceFolder.FolderName), "");
        if (folder == "made") Directory.CreateDirectory(Path.Combine(data, ServiceFolder.FolderName));
        var services = new ServiceFolder(folder == "none" ? null : data);

        var check = new LocalCloudService(services, new CrashReporter(services, () => ServiceWorld.Day), () => ServiceWorld.Day).CheckFolder();

        Assert.Equal(status, check.Status);
        Assert.Equal(status == CloudDependencyStatus.Available, check.Problem.Length == 0);
        // Listing the folder throws if it is missing, so this shows both that the check created it
        // in the "empty" case and that it left no trial file behind.
        if (status == CloudDependencyStatus.Available)
            Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(data, ServiceFolder.FolderName)));
    }

    [Fact]
    public void Crash_reporting_writes_the_time_and_the_stack_once_the_cloud_app_is_obtained()
    {
        var crash = _world.Local.Crash;
        var error = Thrown();
        // Before the cloud app is obtained the reporter refuses and returns false, and the same
        // exception is accepted further down.
        Assert.False(crash.Report(error, ServiceWorld.Day));

        _world.GameServices().Start();
        _world.FinishCloud();

        Assert.True(crash.IsCollecting);
        Assert.True(_world.Logs.Contains("Cloud services are initialized ([DEFAULT]). Crash reporting collects: True"));
        Assert.True(crash.Report(error, new DateTime(2026, 12, 25, 10, 0, 0, DateTimeKind.Utc)));
        var text = File.ReadAllText(_world.ServiceFile(CrashReporter.FileName));
        // Play time depends on the frames run so far, so only its two-decimal form is matched.
        Assert.Matches(@"^2026-12-25T10:00:00\.0000000Z playTime \d+\.\d\d Unhandled System\.InvalidOperationException: the save went wrong", text);
        Assert.Contains(nameof(Thrown), text);
    }

    [Fact]
    public void A_reporter_whose_runtime_is_gone_writes_nothing()
    {
        string data = _world.DataDirectory;
        var host = new HeadlessHost(dataDirectory: data);
        var services = new LocalServices(host.Runtime);
        services.Crash.Start();
        host.Dispose();
        // Another live runtime is current when Report is called, and the reporter must still
        // refuse because its own runtime has been disposed.
        _world.Runtime.MakeCurrent();

        Assert.False(services.Crash.Report(Thrown(), ServiceWorld.Day));
        Assert.False(File.Exists(Path.Combine(data, ServiceFolder.FolderName, CrashReporter.FileName)));
    }

    /// <summary>
    /// Throws and catches the exception because one that was only constructed has no stack trace,
    /// and the crash test looks for this method's name in the written stack.
    /// </summary>
    static Exception Thrown()
    {
        try { throw new InvalidOperationException("the save went wrong"); }
        catch (Exception ex) { return ex; }
    }
}
