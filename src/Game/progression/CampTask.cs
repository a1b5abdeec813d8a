using System.Collections;
using System.Globalization;
using Stackyard.Engine.Core;
using Stackyard.Engine.Routines;
using Stackyard.Game.Characters;
using Stackyard.Game.Ui;
using Stackyard.Game.Units;

using Stackyard.Game.Language;

using Stackyard.Game.Core;

namespace Stackyard.Game.Progression;

/// <summary>
/// A tutorial task: clear one camp with the soldiers of the barracks. Its line and arrow follow where the army
/// stands: with no soldier, "Recruit soldiers" at the barracks' plate; with soldiers at home, "Step on FOLLOW"
/// at the pad that holds Follow; with soldiers following, "Clear" the camp, at the camp.
/// </summary>
public class CampTask : TutorialTask
{
    public enum Stage { Recruit, Follow, Clear }

    /// <summary>The camp's <see cref="WarZone.zoneID"/>.</summary>
    public string zoneID = "";
    /// <summary>What the task line calls the camp ("Camp 1").</summary>
    public string campName = "";
    WarZone? _camp;
    Stage? _shown;

    public WarZone? Camp => _camp;

    public override void StartTask(PlayerController player, TutorialController controller)
    {
        _camp = FindCamp(zoneID);
        _shown = null;
        base.StartTask(player, controller);
        ShowLine(CurrentStage());
    }

    /// <summary>Done once the camp is cleared (it removes itself) or not on the map at all.</summary>
    public override bool Guides(StepGiver giver) => giver.Kind == StepKind.Camp && giver.Id == zoneID;

    public override bool CheckConditions() => _camp == null || _camp.IsDestroyed;

    public override IEnumerator ShowCurrentStep()
    {
        yield return Wait.EndOfFrame;
        while (!CheckConditions())
        {
            var stage = CurrentStage();
            ShowLine(stage);
            _controller?.ShowArrow(Target(stage));
            yield return null;
        }
    }

    /// <summary>Where the army stands: none alive, at home, or following the player.</summary>
    public Stage CurrentStage()
    {
        var barracks = FindBarracks();
        if (barracks == null) return Stage.Recruit;
        bool any = false;
        foreach (var unit in barracks.Units)
        {
            if (unit == null || unit.IsDestroyed) continue;
            var soldier = unit.GetComponent<SoldierAIController>();
            if (soldier == null) continue;
            any = true;
            if (soldier.Follow != null) return Stage.Clear;
        }
        return any ? Stage.Follow : Stage.Recruit;
    }

    public Transform? Target(Stage stage)
    {
        var barracks = FindBarracks();
        switch (stage)
        {
            case Stage.Recruit:
                var plate = barracks?.relocationPoint?.InteractionLocation;
                return plate != null && !plate.IsDestroyed ? plate.Transform : barracks?.Transform;
            case Stage.Follow:
                foreach (var pad in Registry<SoldierCommand>.Current)
                    if (pad.Barracks == barracks && pad.Command == CommandType.Follow) return pad.Transform;
                return barracks?.Transform;
            default:
                return _camp != null && !_camp.IsDestroyed ? _camp.Transform : null;
        }
    }

    void ShowLine(Stage stage)
    {
        if (_shown == stage || _controller == null) return;
        _shown = stage;
        _controller.SetTaskText(stage switch
        {
            Stage.Recruit => Texts.Get(TextKeys.RecruitSoldiers),
            Stage.Follow => Texts.Get(TextKeys.StepOnFollow),
            _ => Texts.Format(TextKeys.ClearCamp, campName is { Length: > 0 } ? Texts.Shown(campName) : zoneID),
        });
    }

    static Recruiter? FindBarracks()
    {
        foreach (var barracks in Registry<Recruiter>.Current)
            if (!barracks.IsDestroyed) return barracks;
        return null;
    }

    static WarZone? FindCamp(string id)
    {
        foreach (var camp in Registry<WarZone>.Current)
            if (camp.zoneID == id) return camp;
        return null;
    }
}
