/*
 * Shows the player's hit points by rewriting a text whenever the shared event fires, which
 * PlayerController triggers at its start and on each change.
 */
using System.Globalization;
using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;
using Stackyard.Game.Core;

namespace Stackyard.Game.Characters;

/// <summary>The player's hit points as "current/max" in the text on the same object.</summary>
public class HealthBarUI : Component
{
    Text? _text;

    protected override void OnStart()
    {
        _text = GetComponent<Text>();
        if (_text == null) Log.Warning($"HealthBarUI on '{Name}': no Text on the object; the hit points are not shown.");
        GameEventHandler.PlayerHitpointChangedEvent.Subscribe(OnHPChanged);
    }

    /// <summary>
    /// The event does not belong to this object, so a handler left subscribed could still be called
    /// after its removal.
    /// </summary>
    protected override void OnDestroy() => GameEventHandler.PlayerHitpointChangedEvent.Unsubscribe(OnHPChanged);

    public void OnHPChanged(HitPointState eventData)
    {
        if (_text == null || _text.IsDestroyed) return;
        // 37.5 of 100 reads "37.5/100", with a decimal point whatever the system language.
        _text.Content = Format(eventData.currentHP) + "/" + Format(eventData.maxHP);
    }

    // At most 7 significant digits: 100, 37.5, 33.33333.
    static string Format(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
