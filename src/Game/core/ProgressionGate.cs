using System.Collections;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Routines;

namespace Stackyard.Game.Core;

/// <summary>
/// The one way a map object reveals itself by progression: it is destroyed when its threshold does not belong
/// to the current level, hidden below the threshold, shown (and visited by the camera) when the counter
/// reaches it, and no longer subscribed once it is destroyed. The owner passes its own handler of
/// <see cref="GameManager.onProgressionChanged"/>, which hands each value to <see cref="Check"/>, so the
/// subscription is bound to the owner. What is hidden and shown is the owner's object unless the owner names
/// a part of itself (<see cref="Shows"/>: a marker, a billboard) or nothing.
/// </summary>
public sealed class ProgressionGate
{
    /// <summary>How the camera is asked to look at the owner.</summary>
    public enum CameraVisit { None, Checkout, Zoom }

    /// <summary>When the camera is asked.</summary>
    public enum VisitMoment
    {
        /// <summary>When a hidden owner is shown by a progression event (not when it is open from the start).</summary>
        Revealed,
        /// <summary>Whenever the counter equals the threshold exactly, at the start included.</summary>
        ExactlyAtThreshold,
    }

    readonly Component _owner;
    readonly TarnGameEventHandler<int> _handler;
    readonly SceneObject? _shows;
    TarnGameEvent<int>? _listenedTo;
    readonly WaitSeconds _visitDelay = new(0f);
    bool _shown;
    bool _reachedOnce;

    /// <param name="handler">The owner's own handler of the progression event; it calls <see cref="Check"/>.</param>
    public ProgressionGate(Component owner, int threshold, TarnGameEventHandler<int> handler)
        : this(owner, threshold, handler, owner.SceneObject) { }

    /// <param name="shows">The object hidden below the threshold and shown from it; none shows nothing.</param>
    public ProgressionGate(Component owner, int threshold, TarnGameEventHandler<int> handler, SceneObject? shows)
    {
        _owner = owner;
        Threshold = threshold;
        _handler = handler;
        _shows = shows;
    }

    public int Threshold { get; }
    public CameraVisit Visit { get; init; }
    public VisitMoment VisitWhen { get; init; }
    /// <summary>Seconds between being shown and the camera visit.</summary>
    public float VisitDelay { get; init; }
    /// <summary>Asked when the visit is due: whether the owner still wants it (a switch the owner may change).</summary>
    public Func<bool>? VisitWanted { get; init; }
    /// <summary>Where the camera looks; the owner's position when not set.</summary>
    public Func<Vector3>? VisitAt { get; init; }
    /// <summary>Keep hearing every later change (the owner follows the counter beyond its threshold).</summary>
    public bool StayListening { get; init; }
    /// <summary>
    /// Runs the first time a check finds the threshold reached (the check at the start included) and, when
    /// staying, at every later change from then on.
    /// </summary>
    public Action<int>? Reached { get; init; }

    /// <summary>The counter has reached the threshold: the owner is shown.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Whether the threshold belongs to the current level; nothing is destroyed.</summary>
    public bool InLevel(GameManager manager) => manager.IsProgressionAllowed(Threshold);

    /// <summary>Whether the counter stands at or past a threshold that belongs to the current level.</summary>
    public static bool IsReached(GameManager manager, int threshold) =>
        manager.IsProgressionAllowed(threshold) && manager.Progression >= threshold;

    /// <summary>
    /// The first step of the owner's creation: false when the threshold is not in this level, and the owner's
    /// object is then destroyed; the owner does nothing else.
    /// </summary>
    public bool Allowed(GameManager manager)
    {
        if (InLevel(manager)) return true;
        SceneObject.Destroy(_owner.SceneObject);
        return false;
    }

    /// <summary>
    /// From the owner's creation step, once it is set up: the owner is hidden below its threshold and listens
    /// for it; with <paramref name="checkNow"/> the current value is handed to <see cref="Check"/> at once.
    /// </summary>
    public void Begin(GameManager manager, bool checkNow = false)
    {
        int progression = manager.Progression;
        // Hiding stops the object's tweens and routines (a building dropped by its site may still be falling), so
        // an owner already open is never hidden at all.
        if (progression < Threshold) SetShown(false);
        else IsOpen = true;
        if (!IsOpen || StayListening)
        {
            _listenedTo = manager.onProgressionChanged;
            _listenedTo.Subscribe(_handler);
        }
        _shown = IsOpen;
        if (checkNow) Check(progression);
    }

    /// <summary>One progression value: shows the owner once it reaches the threshold and asks for the camera.</summary>
    public void Check(int progression)
    {
        if (_owner.IsDestroyed || _owner.SceneObject.IsDestroyed || progression < Threshold) return;
        IsOpen = true;
        bool revealed = !_shown;
        _shown = true;
        SetShown(true);
        if (VisitWhen == VisitMoment.ExactlyAtThreshold ? progression == Threshold : revealed) AskForCamera();
        if (!StayListening) End();
        bool first = !_reachedOnce;
        _reachedOnce = true;
        if (first || StayListening) Reached?.Invoke(progression);
    }

    /// <summary>From the owner's OnDestroy (and once it needs no more events): no longer subscribed.</summary>
    public void End()
    {
        _listenedTo?.Unsubscribe(_handler);
        _listenedTo = null;
    }

    void SetShown(bool shown)
    {
        if (_shows == null || _shows.IsDestroyed || _shows.ActiveSelf == shown) return;
        _shows.SetActive(shown);
    }

    void AskForCamera()
    {
        if (Visit == CameraVisit.None) return;
        if (VisitDelay > 0f) _owner.StartRoutine(ShowAfter(VisitDelay));
        else VisitNow();
    }

    /// <summary>After <paramref name="time"/> seconds the camera is asked to look at the owner.</summary>
    public IEnumerator ShowAfter(float time)
    {
        _visitDelay.Duration = time;
        yield return _visitDelay;
        VisitNow();
    }

    void VisitNow()
    {
        var manager = GameManager.Instance;
        if (manager == null || _owner.IsDestroyed || (VisitWanted != null && !VisitWanted())) return;
        var position = VisitAt != null ? VisitAt() : _owner.Transform.Position;
        if (Visit == CameraVisit.Zoom) manager.CameraZoomTo(position);
        else manager.CameraCheckout(position);   // skipped when the camera already looks within 3 units
    }
}
