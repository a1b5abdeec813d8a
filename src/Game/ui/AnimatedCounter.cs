using System.Collections;
using System.Globalization;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Ui;
using Stackyard.Game.Core;

namespace Stackyard.Game.Ui;

/// <summary>
/// A number on the interface that runs towards a new value instead of jumping: every 0.05 seconds it moves a
/// fifth of the remaining difference, rounded to a whole number, and snaps once that rounds to nothing.
/// A new value restarts the run from the number shown at that moment.
/// </summary>
public abstract class AnimatedCounter : Component
{
    const float StepSeconds = 0.05f;

    [Serialized] internal Text? amountText;
    [Serialized] internal int currentAmount;

    int _targetAmount;
    bool _begun;
    Routine? _animation;
    readonly WaitSeconds _stepWait = new(StepSeconds);
    TarnGameEvent<int>? _source;
    TarnGameEventHandler<int>? _handler;
    bool _noTextReported;

    /// <summary>The number shown.</summary>
    public int CurrentAmount => currentAmount;

    /// <summary>The next number shown on the way from <paramref name="current"/> to <paramref name="target"/>.</summary>
    public static int NextAmount(int current, int target)
    {
        long difference = (long)target - current;
        long step = (long)Math.Round(difference * 0.2, MidpointRounding.AwayFromZero);
        return step == 0 ? target : (int)(current + step);
    }

    protected override void OnEnable()
    {
        // A counter hidden while it ran picks the run up again when it is shown.
        if (_begun && currentAmount != _targetAmount) RunTo(_targetAmount);
    }

    protected override void OnDestroy()
    {
        if (_source != null && _handler != null) _source.Unsubscribe(_handler);
        _source = null;
    }

    /// <summary>Listens to <paramref name="source"/> with <paramref name="handler"/> and shows <paramref name="startAmount"/>.</summary>
    protected void Begin(TarnGameEvent<int>? source, TarnGameEventHandler<int>? handler, int startAmount)
    {
        if (source != null && handler != null)
        {
            source.Subscribe(handler);
            _source = source;
            _handler = handler;
        }
        currentAmount = startAmount;
        _targetAmount = startAmount;
        _begun = true;
        Show();
    }

    /// <summary>Stops the running count and starts one towards <paramref name="newAmount"/>.</summary>
    protected void RunTo(int newAmount)
    {
        StopRoutine(_animation);
        _animation = null;
        _targetAmount = newAmount;
        if (!IsActiveAndEnabled) return; // OnEnable resumes it
        _animation = StartRoutine(AnimateToAmount(newAmount));
    }

    IEnumerator AnimateToAmount(int newAmount)
    {
        while (currentAmount != newAmount)
        {
            currentAmount = NextAmount(currentAmount, newAmount);
            Show();
            yield return _stepWait;
        }
    }

    void Show()
    {
        if (amountText == null || amountText.IsDestroyed)
        {
            if (!_noTextReported)
            {
                _noTextReported = true;
                Log.Warning($"{GetType().Name} on '{Name}': no amount text is set; the number is not shown.");
            }
            return;
        }
        amountText.text = currentAmount.ToString(CultureInfo.InvariantCulture);
    }
}
