using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;

namespace Stackyard.Autoplay;

/// <summary>
/// The bot's presses on the map's own panels: a barrier's detonate button and a gift house's watch button,
/// pressed the way a tap does (<see cref="UiSystem.Click"/>: the same hit test, refused when the button is
/// hidden, disabled or covered) once the panel shows because the player stands there.
/// </summary>
public sealed class BotPresses
{
    const float RetrySeconds = 0.5f;
    const int MaxTries = 6;

    float _lastTry = float.MinValue;
    int _tries;
    object? _target;

    /// <summary>One look at the current errand; presses its button when its panel is up.</summary>
    public void Tick(Runtime runtime, in BotErrand errand, BotPlanner planner, float clock)
    {
        SceneObject? panel;
        Button? button;
        object? target;
        switch (errand.Kind)
        {
            case BotErrandKind.Blast when errand.Barrier != null && !errand.Barrier.IsDestroyed:
                target = errand.Barrier;
                panel = errand.Barrier.detonationUI;
                button = errand.Barrier.detonationButton;
                break;
            case BotErrandKind.Gift when errand.GiftHouse != null && !errand.GiftHouse.IsDestroyed:
                target = errand.GiftHouse;
                panel = errand.GiftHouse.rewardPopup;
                button = errand.GiftHouse.rewardedButton;
                break;
            default:
                return;
        }
        if (panel == null || panel.IsDestroyed || !panel.ActiveInHierarchy || button == null || !button.Interactable) return;
        if (clock - _lastTry < RetrySeconds) return;
        if (!ReferenceEquals(target, _target)) { _target = target; _tries = 0; }
        _lastTry = clock;
        bool pressed = runtime.Ui.Click(button);
        if (pressed && errand.Kind == BotErrandKind.Blast)
            Log.Info($"[BOT] {clock:0.0} s: pressed the detonate button of barrier {errand.Barrier!.id}.");
        else if (pressed)
        {
            planner.NoteGiftTaken(errand.GiftHouse!, clock);
            Log.Info($"[BOT] {clock:0.0} s: pressed for a gift at {errand.GiftHouse!.Name}.");
        }
        else if (++_tries >= MaxTries) planner.MarkDry(target!, clock);
    }
}
