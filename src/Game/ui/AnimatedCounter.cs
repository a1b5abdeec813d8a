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
    Routine? _animation;
    Func<IEnumerator>? _animate;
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
        Show();
    }

    /// <summary>
    /// Stops the running count and starts one towards <paramref name="newAmount"/>. The count is kept: a counter
    /// hidden while it runs picks it up from the number shown when it is shown again.
    /// </summary>
    protected void RunTo(int newAmount)
    {
        StopRoutine(_animation);
        _targetAmount = newAmount;
        _animation = StartKeptRoutine(_animate ??= AnimateToTarget);
    }

    IEnumerator AnimateToTarget()
    {
        while (currentAmount != _targetAmount)
        {
            currentAmount = NextAmount(currentAmount, _targetAmount);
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
