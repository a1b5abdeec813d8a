using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Routines;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Buildings;
using Stackyard.Game.Language;

namespace Stackyard.Game.Progression;

/// <summary>A tutorial task: complete one research at the research building. The arrow points at its door.</summary>
public class UpgradeTask : TutorialTask
{
    /// <summary>The research to complete.</summary>
    [Serialized] string _upgradeID = "";
    /// <summary>What the task text calls it.</summary>
    [Serialized] string _upgradeName = "";
    CharacterUpgraderData? _characterUpgraderData;
    CharacterUpgrader? _characterUpgrader;

    public string UpgradeID { get => _upgradeID; set => _upgradeID = value ?? ""; }
    public string UpgradeName { get => _upgradeName; set => _upgradeName = value ?? ""; }
    public CharacterUpgrader? Upgrader => _characterUpgrader;

    public override void StartTask(PlayerController player, TutorialController controller)
    {
        controller.SetTaskText(Texts.Format(TextKeys.Research, Texts.Shown(_upgradeName is { Length: > 0 } ? _upgradeName : _upgradeID)));
        // A shared asset: what the last run found may belong to a world that is gone.
        _characterUpgraderData = GameManager.Instance?.dataManager.characterUpgraderData.Value;
        _characterUpgrader = FindUpgrader();
        base.StartTask(player, controller);
    }

    public override bool CheckConditions()
    {
        var record = _characterUpgraderData ?? GameManager.Instance?.dataManager.characterUpgraderData.Value;
        return record?.completedUpgrades != null && record.completedUpgrades.Contains(_upgradeID);
    }

    public override bool Guides(StepGiver giver) => giver.Kind == StepKind.Research && giver.Id == _upgradeID;

    public override IEnumerator ShowCurrentStep()
    {
        yield return Wait.EndOfFrame;
        while (!CheckConditions())
        {
            // The research building may still be a site, or be dropping into place: look for it until it stands.
            if (_characterUpgrader == null || _characterUpgrader.IsDestroyed || !_characterUpgrader.IsWorking)
                _characterUpgrader = FindUpgrader();
            var door = _characterUpgrader?.DropLocation;
            if (door == null || door.SceneObject.IsDestroyed) _controller?.HideArrow();
            else _controller?.ShowArrow(door);
            yield return null;
        }
    }

    static CharacterUpgrader? FindUpgrader()
    {
        foreach (var upgrader in Registry<CharacterUpgrader>.Current)
            if (upgrader.IsWorking) return upgrader;
        return null;
    }
}
