using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Input;
using Stackyard.Game.Buildings;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Progression;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Playthrough;

/// <summary>
/// The real game on a data folder, as the app runs it headless: the first scene, which opens the game scene,
/// stepped with a fixed frame time. It ends the way the app ends (quit, then the preferences are flushed).
/// </summary>
public sealed class PlaythroughGame : IDisposable
{
    public const float FrameTime = 1f / 60f;

    int _frames;

    public PlaythroughGame(string dataDirectory, int seed = 11)
    {
        Host = new HeadlessHost(seed: seed, dataDirectory: dataDirectory) { FrameTime = FrameTime };
        GameSetup.RegisterScenes(Host.Runtime);
        Host.LoadScene(0);
        Assert.True(StepUntil(() => GameManager.Instance != null && FindPlayer() != null, 60 * 10),
            "The first scene did not open the game scene with a player within 10 seconds of play.");
        Step(2);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public GameManager Manager => GameManager.Instance ?? throw new InvalidOperationException("No game manager.");
    public PlayerController Player => FindPlayer() ?? throw new InvalidOperationException($"No player. Last log lines:\n{LastLog(15)}");

    public string LastLog(int count) => string.Join("\n", Host.Logs.Entries.TakeLast(count).Select(e => $"{e.Level}: {e.Message}"));
    public ResourceInventorySystem Load => Player.GetComponent<ResourceInventorySystem>()!;
    public FloatingJoystick Stick => Runtime.FindObjectOfType<FloatingJoystick>() ?? throw new InvalidOperationException("No joystick.");
    public float SimulatedSeconds => _frames * FrameTime;

    public List<ContructionSite> Sites => Runtime.FindObjectsOfType<ContructionSite>(includeInactive: true);
    public bool AllBuilt => Sites.Count > 0 && Sites.All(IsBuilt);

    /// <summary>The sites of the town and the lab, which show before the first barrier can be blown.</summary>
    public List<ContructionSite> TownSites
    {
        get
        {
            var barriers = Runtime.FindObjectsOfType<SectorUnlock>(includeInactive: true);
            int firstBarrier = barriers.Count > 0 ? barriers.Min(b => b.revealAt) : int.MaxValue;
            return Sites.Where(s => s.revealAtProgression < firstBarrier).ToList();
        }
    }

    public bool TownBuilt => TownSites is { Count: > 0 } town && town.All(IsBuilt);

    /// <summary>Finished, or saved as finished: the record is what a restart goes by.</summary>
    public bool IsBuilt(ContructionSite site) =>
        site.Constructed || Manager.dataManager.constructionSiteData.Value.states.Any(s => s?.siteID == site.siteID && s.isConstructed);

    /// <summary>Steps frames; an advertisement that has run its course is closed as a player would close it.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            _frames++;
            var overlay = Stackyard.Engine.Core.Registry<Tarn.Ads.LocalMediationNetwork>.Of(Runtime).First?.Overlay;
            if (overlay is { Finished: true }) Runtime.Ui.Click(overlay.CloseButton);
        }
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public ContructionSite Site(string siteID) =>
        Sites.FirstOrDefault(s => s.siteID == siteID) ?? throw new InvalidOperationException($"No site '{siteID}'.");

    /// <summary>The zone of the given kind and direction the player may use; the nearest to <paramref name="near"/> if several.</summary>
    public ResourceRelocator Zone(string kind, bool gives, Vector3 near) =>
        Runtime.FindObjectsOfType<ResourceRelocator>()
            .Where(r => r.CanPlayerInteract && r.Resource?.resourceName == kind
                        && (r.InteractionType == ResourceRelocator.InteractionTypeEnum.GiveResourcesToInteractors) == gives)
            .OrderBy(r => Vector3.Distance(r.Transform.Position, near))
            .FirstOrDefault() ?? throw new InvalidOperationException($"No zone that {(gives ? "gives" : "takes")} {kind}.");

    /// <summary>Whether the player stands in any zone or open site, where items would move.</summary>
    public bool PlayerInAnyZone()
    {
        var p = Player.Transform.Position;
        foreach (var r in Runtime.FindObjectsOfType<ResourceRelocator>())
            if (r.Has(Load)) return true;
        foreach (var s in Sites)
        {
            if (!s.SceneObject.ActiveInHierarchy || s.Constructed) continue;
            var trigger = s.SceneObject.Components.OfType<Stackyard.Engine.Physics.Collider>().FirstOrDefault(c => c.isTrigger);
            if (trigger == null) continue;
            var b = trigger.WorldBounds;
            if (p.X > b.Min.X - 0.6f && p.X < b.Max.X + 0.6f && p.Z > b.Min.Z - 0.6f && p.Z < b.Max.Z + 0.6f) return true;
        }
        return false;
    }

    public GameSnapshot Snapshot() => GameSnapshot.Take(this);

    /// <summary>The app's way out: every component hears of the quit, the preferences are written.</summary>
    public void Dispose()
    {
        Runtime.MakeCurrent();
        Runtime.Quit();
        Host.Dispose();
    }

    // A camera visit switches the controller off for a while; the player is still there.
    PlayerController? FindPlayer() => Runtime.FindObjectOfType<PlayerController>(includeInactive: true);
}
