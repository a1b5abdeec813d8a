/*
 * Decides when the railway step of the tutorial is finished and where its arrow points meanwhile.
 * StartTask finds the railway by its id and binds the place finder to the player, so it has to run
 * before the checks and the arrow mean anything. ShowCurrentStep then runs as a routine, handing
 * the result of Target to the controller once a frame until CheckConditions holds. Target works
 * through the unfinished pieces first and turns to the battery with the same id when none is left.
 */
using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Routines;
using Stackyard.Game.Buildings;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;
using Stackyard.Game.Rails;
using Stackyard.Game.Language;

namespace Stackyard.Game.Progression;

/// <summary>A tutorial task: build every piece of a railway, then charge its battery with White.</summary>
public class RailwayConstructTask : TutorialTask
{
    public string railwayID = "";
    Rails.Railway? _railway;
    ContructionSite? _site;
    ResourceInventorySystem? _playerInventory;
    /// <summary>
    /// Limits the warning to one per run, since CheckConditions is polled every frame.
    /// </summary>
    bool _missingReported;

    readonly TutorialPlaces _places = new();

    /// <summary>The railway piece the arrow guides to now, or none.</summary>
    public ContructionSite? Site => _site;

    public override void StartTask(PlayerController player, TutorialController controller)
    {
        controller.SetTaskText(Texts.Get(TextKeys.BuildRailway));
        // A shared asset: nothing found by the last run may leak into this one.
        _railway = null;
        _site = null;
        _missingReported = false;
        // Inactive objects are searched too, so a railway that is still hidden is found; the first
        // match wins.
        foreach (var r in Runtime.Current.FindObjectsOfType<Rails.Railway>(includeInactive: true))
            if (r.railwayID == railwayID) { _railway = r; break; }
        _playerInventory = player.GetComponent<ResourceInventorySystem>();
        _places.Reset(null, _playerInventory, player.Transform, controller);
        base.StartTask(player, controller);
    }

    public override bool CheckConditions()
    {
        if (_railway == null || _railway.IsDestroyed)
        {
            // A railway that is not on this map cannot be built; the tutorial must not stop on it.
            if (!_missingReported) Log.Warning($"[TUTORIAL] No railway '{railwayID}'; its task counts as done.");
            _missingReported = true;
            return true;
        }
        // The test is on the list itself: a piece still listed holds the task open even when it is
        // constructed or has all its items.
        if (_railway.allPieces.Count > 0) return false;
        var battery = FindBattery();
        // A missing battery or inventory gives false, so the task stays open.
        return battery?.myInventory != null && battery.myInventory.GetAmount(White) > 0;
    }

    public override bool Guides(StepGiver giver) => giver.Kind == StepKind.Railway && giver.Id == railwayID;

    public ContructionSite? GetNextUnfinishedSite()
    {
        if (_railway == null) return null;
        // Fully supplied pieces are skipped even before they count as constructed: with one built,
        // one supplied and one lacking items, the third is returned.
        foreach (var piece in _railway.allPieces)
            if (piece != null && !piece.IsDestroyed && !piece.Constructed && !piece.AllRequirementsMet()) return piece;
        return null;
    }

    public override IEnumerator ShowCurrentStep()
    {
        yield return Wait.EndOfFrame;
        while (!CheckConditions())
        {
            _controller?.ShowArrow(Target());
            yield return null;
        }
    }

    public Transform? ShowNextResourceStep(ResourceConfig resource) => _places.ShowNextResourceStep(resource);
    public Transform? ShowNextStepToCreateNextRequiredResource() => _places.ShowNextStepToCreateNextRequiredResource();
    public Transform? NextLocationToGetRequiredResource() => _places.NextLocationToGetRequiredResource();
    public Transform? FindResourceProvider(ResourceConfig resource) => _places.FindResourceProvider(resource);
    public bool IsPlayerHoldingAllRemainingResources() => _places.IsPlayerHoldingAllRemainingResources();
    public bool IsPlayerHoldingAnyRequiredResource() => _places.IsPlayerHoldingAnyRequiredResource();

    /// <summary>Where the arrow points this frame; none hides it.</summary>
    public Transform? Target()
    {
        _site = GetNextUnfinishedSite();
        // Must be set before Choose, and is cleared to null once the battery's turn comes.
        _places.Site = _site;
        if (_site != null) return _places.Choose();
        var battery = FindBattery();
        if (battery == null) return null;
        if (_places.Holds(White) > 0) return battery.Transform;
        // Reached only when the player holds no White: a provider is preferred, and the next
        // resource step is the fallback.
        if (_places.HasFreeSlot) return _places.FindResourceProvider(White) ?? _places.ShowNextResourceStep(White);
        return _places.ShopPlace();
    }

    Battery? FindBattery()
    {
        foreach (var b in Registry<Battery>.Current)
            if (b.railwayID == railwayID) return b;
        return null;
    }

    static ResourceConfig? White => GameManager.Instance?.white;
}
