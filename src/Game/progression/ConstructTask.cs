using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Routines;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;
using Stackyard.Game.Language;

namespace Stackyard.Game.Progression;

/// <summary>A tutorial task: build one construction site. The arrow leads to what the site still needs, then to the site.</summary>
public class ConstructTask : TutorialTask
{
    public string siteID = "";
    ContructionSite? _site;
    ResourceInventorySystem? _playerInventory;
    /// <summary>Once sent to the site, the player goes back there whenever they carry something it needs.</summary>
    public bool siteShownStarted;

    readonly TutorialPlaces _places = new();

    public ContructionSite? Site => _site;

    public override void StartTask(PlayerController player, TutorialController controller)
    {
        // A shared asset: nothing found or remembered by the last run may leak into this one.
        siteShownStarted = false;
        _site = FindSite(siteID);
        _playerInventory = player.GetComponent<ResourceInventorySystem>();
        _places.Reset(_site, _playerInventory, player.Transform, controller);
        base.StartTask(player, controller);
        string name = _site?.config?.buildingName is { Length: > 0 } n ? n : siteID;
        controller.SetTaskText(Texts.Format(TextKeys.BuildSite, Texts.Shown(name)));
    }

    /// <summary>Done when the site is built, has all it needs, or is not on the map at all.</summary>
    public override bool CheckConditions() => _site == null || _site.IsDestroyed || _site.Constructed || _site.AllRequirementsMet();

    public override bool Guides(StepGiver giver) => giver.Kind == StepKind.Site && giver.Id == siteID;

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

    public Transform? ShowNextStepToCreateNextRequiredResource()
    {
        var t = _places.ShowNextStepToCreateNextRequiredResource();
        siteShownStarted |= _places.SiteShown;
        return t;
    }

    public Transform? NextLocationToGetRequiredResource() => _places.NextLocationToGetRequiredResource();
    public Transform? FindResourceProvider(ResourceConfig resource) => _places.FindResourceProvider(resource);
    public bool IsPlayerHoldingAllRemainingResources() => _places.IsPlayerHoldingAllRemainingResources();
    public bool IsPlayerHoldingAnyRequiredResource() => _places.IsPlayerHoldingAnyRequiredResource();

    /// <summary>Where the arrow points this frame.</summary>
    public Transform? Target()
    {
        if (siteShownStarted && IsPlayerHoldingAnyRequiredResource()) return _places.ToSite();
        _places.SiteShown = false;
        var t = _places.Choose();
        siteShownStarted |= _places.SiteShown;
        return t;
    }

    internal static ContructionSite? FindSite(string id)
    {
        foreach (var site in Runtime.Current.FindObjectsOfType<ContructionSite>(includeInactive: true))
            if (site.siteID == id) return site;
        return null;
    }
}
