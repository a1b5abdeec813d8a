using System.Text.Json;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Hosting;
using Stackyard.Game.Tests.Support;
using Tarn.Local;
using Tarn.Core;

namespace Stackyard.Game.Tests.Services;

/// <summary>
/// A headless runtime with a content folder of its own, where each test writes the service templates and
/// configuration it wants, and a data folder of its own. The cloud's dependency check waits for the test:
/// <see cref="FinishCloud"/> completes it and steps two frames: the cloud module takes the outcome up in the
/// first, cloud analytics notices in the next.
/// </summary>
public sealed class ServiceWorld : IDisposable
{
    static readonly string GameContent = AssetStore.DefaultRoot;

    readonly DirectoryInfo _content = Directory.CreateTempSubdirectory("stackyard-service-content-");
    readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("stackyard-service-data-");
    int _files;

    public ServiceWorld(float frameTime = 0.5f)
    {
        Host = new HeadlessHost(dataDirectory: _data.FullName) { FrameTime = frameTime };
        Runtime.Assets.Root = _content.FullName;
        Directory.CreateDirectory(Path.Combine(_content.FullName, TarnCore.InitializersPath));
        Directory.CreateDirectory(Path.Combine(_content.FullName, "AnalyticsProviders"));
        Runtime.MakeCurrent();
        Local.Cloud.DependencyCheck = () => CloudCheck.Task;
        Local.Clock = Clock;
    }

    /// <summary>The day every service run of these tests happens on, whatever today is.</summary>
    public static readonly DateTime Day = new(2026, 3, 14, 18, 30, 0);

    /// <summary>The services' clock: <see cref="Day"/> on the real wall.</summary>
    public TestClock Clock { get; } = new(Day);

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public CaptureLogSink Logs => Host.Logs;
    public string DataDirectory => _data.FullName;
    public TaskCompletionSource<CloudDependencyCheck> CloudCheck { get; } = new();

    public LocalServices Local
    {
        get { Runtime.MakeCurrent(); return LocalServices.Current; }
    }

    public TarnCore Core => TarnCore.Instance ?? throw new InvalidOperationException("No service core.");

    /// <summary>An initializer template; files load in name order, so each one goes after the ones before.</summary>
    public ServiceWorld Module(string type, string? fields = null, string? name = null, string? file = null) =>
        Template(TarnCore.InitializersPath, type, fields, name, file);

    public ServiceWorld Provider(string type) => Template("AnalyticsProviders", type, null, null, null);

    /// <summary>The game's own initializers, providers and configuration.</summary>
    public ServiceWorld GameServices()
    {
        foreach (var folder in new[] { TarnCore.InitializersPath, "AnalyticsProviders", "TarnConfigs", "Popups", "AdProviders" })
        {
            var target = Path.Combine(_content.FullName, folder);
            Directory.CreateDirectory(target);
            foreach (var file in Directory.GetFiles(Path.Combine(GameContent, folder), "*.json"))
                File.Copy(file, Path.Combine(target, Path.GetFileName(file)), overwrite: true);
        }
        return this;
    }

    public ServiceWorld AppConfiguration(bool showPrePermissionPopup) =>
        Write("TarnConfigs/AppConfiguration", $$"""{ "type": "TarnAppConfiguration", "fields": { "_showPrePermissionPopup": {{(showPrePermissionPopup ? "true" : "false")}} } }""");

    public ServiceWorld Write(string path, string json)
    {
        var file = Path.Combine(_content.FullName, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return this;
    }

    /// <summary>Opens a first scene holding a service core, as the splash does.</summary>
    public TarnCore Start()
    {
        Host.LoadScene(scene => new SceneObject("TarnCore").AddComponent<TarnCore>(), "Splash");
        return Core;
    }

    public void FinishCloud(CloudDependencyStatus status = CloudDependencyStatus.Available)
    {
        CloudCheck.SetResult(new CloudDependencyCheck(status, status == CloudDependencyStatus.Available ? "" : "test"));
        Host.Step(2);
    }

    public string ServiceFile(string name) => Path.Combine(_data.FullName, ServiceFolder.FolderName, name);

    /// <summary>Each line of a service file as (id, parameters), in file order; none when the file is not there.</summary>
    public List<(string Id, Dictionary<string, string> Parameters)> Events(string fileName)
    {
        var result = new List<(string, Dictionary<string, string>)>();
        var file = ServiceFile(fileName);
        if (!File.Exists(file)) return result;
        foreach (var line in File.ReadAllLines(file))
        {
            using var doc = JsonDocument.Parse(line);
            var parameters = new Dictionary<string, string>();
            foreach (var p in doc.RootElement.GetProperty("parameters").EnumerateObject()) parameters[p.Name] = p.Value.GetString()!;
            result.Add((doc.RootElement.GetProperty("id").GetString()!, parameters));
        }
        return result;
    }

    public List<string> EventIds(string fileName) => Events(fileName).Select(e => e.Id).ToList();

    /// <summary>The log lines that start with <paramref name="prefix"/>, in order, without it.</summary>
    public List<string> Lines(string prefix) =>
        Logs.Entries.Where(e => e.Message.StartsWith(prefix, StringComparison.Ordinal)).Select(e => e.Message[prefix.Length..]).ToList();

    ServiceWorld Template(string folder, string type, string? fields, string? name, string? file)
    {
        name ??= type;
        file ??= $"{++_files:D2}-{name}";
        var body = fields == null ? "" : $", \"fields\": {fields}";
        return Write($"{folder}/{file}", $$"""{ "object": { "name": "{{name}}", "components": [ { "type": "{{type}}"{{body}} } ] } }""");
    }

    public void Dispose()
    {
        // The attribution service's install look-up may still be writing into the data folder.
        try { Local.Attribution.Lookup?.Wait(); }
        catch (AggregateException) { }
        Host.Dispose();
        _content.Delete(recursive: true);
        _data.Delete(recursive: true);
    }
}
