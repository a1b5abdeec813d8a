using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Platform;
using Stackyard.Engine.Routines;
using Stackyard.Game.Buildings;
using Stackyard.Game.Core;
using Stackyard.Game.Progression;
using Tarn.Core;

using Stackyard.Game.Resources;

namespace Stackyard.Game.Rails;

/// <summary>
/// A track raised piece by piece from construction sites. When the last piece stands, a wagon is placed on the
/// second point and shuttles along the points on its battery's charge. The first time the battery holds White,
/// the railway counts as finished: progression advances once, and never again for a railway finished in an
/// earlier run, because the step only happens while progression still equals the railway's own level.
/// </summary>
public class Railway : Component
{
    public const string InterstitialPlacement = "AfterRailway";
    public const float PollInterval = 0.2f;
    /// <summary>The wagon turns at the second and second-to-last points, so a track needs at least four.</summary>
    public const int MinimumWaypoints = 4;

    /// <summary>The pieces still to build; found-built pieces leave the list.</summary>
    public List<ContructionSite?> allPieces = new();
    public Template? wagonTemplate;
    public List<RailwayPoint?> waypoints = new();
    /// <summary>Names the battery that powers this railway.</summary>
    public string railwayID = "";

    // Kinds are matched by name, so a stand-in finds the scene's White items when no manager is there.
    static readonly ResourceConfig FallbackWhite = new() { resourceName = nameof(ResourceTypes.White) };

    readonly WaitSeconds _poll = new(PollInterval);
    Wagon? _wagon;
    SavedStack? _wagonLoad;
    PrefStore? _placeStore;
    Action? _writePlace;
    int _level;
    bool _trackUsable;

    /// <summary>The wagon once every piece is built; none before, or when the track is too short.</summary>
    public Wagon? Wagon => _wagon;
    /// <summary>The railway's progression level: the first piece's threshold, 1 without pieces.</summary>
    public int Level => _level;
    /// <summary>Every piece is built and the battery has held White in this run.</summary>
    public bool Finished { get; private set; }

    protected override void OnStart()
    {
        _level = LevelOf(allPieces);
        var manager = GameManager.Instance;
        // The railway shows nothing itself (its pieces are sites with gates of their own); outside its level it goes.
        var gate = new ProgressionGate(this, _level, _ => { }, shows: null);
        if (manager != null && !gate.Allowed(manager)) return;
        CheckPieces();
        KeepWagonLoad();
        // A short track is refused once, at start; the railway still finishes when its battery is charged.
        _trackUsable = TrackUsable();
        StartRoutine(ConstructAfterAllPieces());
    }

    protected override void OnDestroy()
    {
        _wagonLoad?.End();
        if (_placeStore != null) _placeStore.BeforeWrite -= _writePlace;
        _placeStore = null;
    }

    // The wagon's load is the railway's to keep from the start: the wagon itself is made only once every piece
    // is built, and a quit before that must not lose what it carried.
    void KeepWagonLoad()
    {
        if (GameManager.Instance == null) return;
        string site = railwayID ?? "";
        _wagonLoad = new SavedStack(this, null,
            SavedEntry.Names(site, () => GameManager.Instance?.dataManager.wagonData,
                d => d.GetStateFor(site).resources ??= new List<string>()),
            $"Railway '{Name}' (wagon)");
        _wagonLoad.Begin(Transform.Position, immediate: true);
    }

    // Where the wagon stands goes into its record before every write of the preference file, with its load.
    void KeepWagonPlace()
    {
        if (_placeStore != null || GameManager.Instance == null) return;
        _writePlace = WriteWagonPlace;
        _placeStore = SceneObject.Runtime.Prefs;
        _placeStore.BeforeWrite += _writePlace;
    }

    void WriteWagonPlace()
    {
        var record = GameManager.Instance?.dataManager.wagonData;
        if (record == null || _wagon == null || _wagon.IsDestroyed) return;
        var place = record.Value.GetStateFor(railwayID ?? "");
        if (place.at == _wagon.at && place.step == _wagon.step && place.direction == _wagon.direction) return;
        place.at = _wagon.at;
        place.step = _wagon.step;
        place.direction = _wagon.direction;
        record.Save();
    }

    public IEnumerator ConstructAfterAllPieces()
    {
        int level = _level;
        while (allPieces.Count > 0)
        {
            yield return _poll;
            allPieces.RemoveAll(piece => piece == null || piece.IsDestroyed || piece.Constructed);
        }

        Battery? battery = FindBattery();
        if (battery == null)
        {
            Log.Error($"Railway '{Name}': no battery carries railway id '{railwayID}'; looking again every {PollInterval} s.");
            while (battery == null)
            {
                yield return _poll;
                battery = FindBattery();
            }
        }

        if (_trackUsable && wagonTemplate != null)
        {
            // The wagon comes back where it stood; a wagon never saved starts on the second point.
            var place = GameManager.Instance?.dataManager.wagonData.Value.GetStateFor(railwayID ?? "");
            int at = place != null && place.at >= 1 && place.at < waypoints.Count - 1 && place.step >= 1 ? place.at : 1;
            var start = waypoints[at]!.Transform;
            var obj = wagonTemplate.Instantiate(start.Position, start.Rotation);
            _wagon = obj?.GetComponent<Wagon>();
            if (_wagon == null)
            {
                Log.Error($"Railway '{Name}': the wagon template has no Wagon; no wagon runs.");
                if (obj != null) SceneObject.Destroy(obj);
            }
            else
            {
                if (_wagon.Inventory != null) _wagonLoad?.Attach(_wagon.Inventory, start.Position, immediate: true);
                if (place != null && place.step >= 1 && place.at == at)
                {
                    _wagon.at = at;
                    _wagon.step = place.step;
                    _wagon.direction = place.direction;
                }
                _wagon.Setup(waypoints, battery);
                KeepWagonPlace();
            }
        }
        else if (wagonTemplate == null) Log.Error($"Railway '{Name}': no wagon template is set; no wagon runs.");

        while (!HoldsWhite(battery))
        {
            yield return null;
            if (battery.IsDestroyed)
            {
                // A battery taken out of the scene leaves the railway waiting for another with its id.
                battery = null;
                while (battery == null)
                {
                    yield return _poll;
                    battery = FindBattery();
                }
            }
        }

        Finished = true;
        var manager = GameManager.Instance;
        if (manager != null && manager.Progression == level)
        {
            Log.Info($"[RAILWAY] '{railwayID}' is finished: its battery holds White; progression {level} -> {level + 1}.");
            Haptics.Current.Play(HapticPattern.Success);
            TarnCore.AdManager.ShowInterstitial(InterstitialPlacement, null);
            manager.Progress();
        }
    }

    /// <summary>The first active battery with this railway's id, or none.</summary>
    public Battery? FindBattery()
    {
        foreach (var battery in Registry<Battery>.Of(SceneObject.Runtime))
            if (battery.railwayID == railwayID) return battery;
        return null;
    }

    /// <summary>A railway's step: its first piece's threshold, 1 without pieces.</summary>
    public static int LevelOf(List<ContructionSite?> pieces)
    {
        if (pieces.Count == 0 || pieces[0] == null) return 1;
        return pieces[0]!.revealAtProgression;
    }

    bool TrackUsable()
    {
        int count = 0;
        foreach (var point in waypoints)
            if (point != null && !point.IsDestroyed) count++;
        if (count == waypoints.Count && count >= MinimumWaypoints) return true;
        Log.Error($"Railway '{Name}': a track needs at least {MinimumWaypoints} points, all set; it has {count} of {waypoints.Count}. No wagon runs.");
        return false;
    }

    // Pieces share the railway's threshold and leave the progression step to the railway; anything else is
    // authoring that would reveal pieces out of order or count the railway twice.
    void CheckPieces()
    {
        for (int i = 0; i < allPieces.Count; i++)
        {
            var piece = allPieces[i];
            if (piece == null) continue;
            if (piece.revealAtProgression != _level)
                Log.Error($"Railway '{Name}': piece '{piece.Name}' shows at progression {piece.revealAtProgression}, the railway at {_level}.");
            if (piece.incrementProgression)
                Log.Error($"Railway '{Name}': piece '{piece.Name}' raises progression itself; the railway does that once it runs.");
        }
    }

    static bool HoldsWhite(Battery battery)
    {
        var stack = battery.myInventory;
        if (stack == null || stack.IsDestroyed) return false;
        return stack.GetAmount(GameManager.Instance?.white ?? FallbackWhite) > 0;
    }
}
