using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Game.Tests.Support;
using Tarn.Ads;
using Tarn.Core;

namespace Stackyard.Game.Tests.Ads;

/// <summary>
/// A service core whose ad slot holds a real <see cref="AdManager"/>, with analytics recorded. With
/// <c>fake</c> the manager's provider talks to a <see cref="FakeMediationNetwork"/> instead of the local one.
/// </summary>
public sealed class AdWorld : IDisposable
{
    public AdWorld(bool fake = true, string? dataDirectory = null)
    {
        Host = new HeadlessHost(dataDirectory: dataDirectory);
        var core = new SceneObject(Host.Runtime, "TarnCore");
        SceneObject.DontDestroyOnLoad(core);
        var managerObject = new SceneObject(Host.Runtime, "AdManager");
        managerObject.Transform.SetParent(core.Transform, false);
        Manager = managerObject.AddComponent<AdManager>();
        TarnCore.Install(core, null, Analytics, Manager, null, null);
        Manager.Initialize();
        Provider = (MediationAdProvider)Manager.Provider!;
        if (fake)
        {
            // The template's own network goes; the fake answers in its place.
            var local = Provider.SceneObject.GetComponent<LocalMediationNetwork>();
            if (local != null) SceneObject.DestroyImmediate(local);
            Fake = Provider.SceneObject.AddComponent<FakeMediationNetwork>();
        }
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public AdManager Manager { get; }
    public MediationAdProvider Provider { get; }
    public FakeMediationNetwork? Fake { get; }
    public RecordingAnalyticsManager Analytics { get; } = new();

    public void Start()
    {
        Manager.StartInit();
        Host.Step();
    }

    public string[] EventIds() => Analytics.Events.Select(e => e.EventId).ToArray();

    public void Dispose()
    {
        Host.Dispose();
    }
}
