using System.Collections;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Routines;

namespace Stackyard.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The runtime calls, in this order:
/// OnCreate (once, when the object is first active; during a scene or template load every component is
/// created before any is enabled) -> OnEnable -> OnStart (once, before the first physics step or frame update
/// after enabling) -> FixedUpdate (each 0.02 s physics step) / Update / LateUpdate (each frame) -> OnDisable
/// -> OnDestroy. Trigger callbacks arrive during physics steps; OnAppPause and OnAppQuit when the app does so.
/// Only the frame hooks a type overrides cost anything per frame.
/// </summary>
public abstract class Component
{
    bool _enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool Live;          // OnEnable called and not yet OnDisable
    internal bool Destroyed;
    internal bool StartQueued;
    internal bool DestroyQueued;
    internal bool InBatch;       // added during a scene or template load; callbacks wait for the batch's end
    internal readonly int[] HookSlots = { -1, -1, -1 };
    internal List<Routine>? Routines;
    internal RegistryTypes.Entry? RegistryEntry;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>Disabled components get no frame calls; their routines go on (only hiding the object stops those).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.Runtime.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;
    public bool IsDestroyed => Destroyed;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppQuit() { }
    /// <summary>
    /// The copy this component belongs to went back to its template pool and is hidden. Its fields get their
    /// first values back when it is taken again; clear here what a field copy cannot: collections filled since,
    /// outside registrations.
    /// </summary>
    protected internal virtual void OnReturnToPool() { }

    internal void ReturnedToPool()
    {
        try { OnReturnToPool(); }
        catch (Exception ex) { Runtime.ReportFailure(this, nameof(OnReturnToPool), ex); }
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren(results, includeInactive);

    /// <summary>
    /// Starts a routine owned by this component. It runs at once up to its first wait and stops when the
    /// object is hidden or destroyed, or through the returned handle (see <see cref="StartKeptRoutine"/> for
    /// one that comes back when the object is shown again).
    /// </summary>
    public Routine StartRoutine(IEnumerator? routine) => SceneObject.Runtime.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine that outlives hiding: it stops with its object like any other and runs again from the
    /// top of <paramref name="body"/> when the object is shown, until it finishes or fails, is stopped, or its
    /// object is destroyed or given back to its pool. Started on a hidden object, it begins when the object is
    /// shown. Its one handle stays the same through every run.
    /// </summary>
    public Routine StartKeptRoutine(Func<IEnumerator>? body) => SceneObject.Runtime.Routines.StartKept(this, body);

    /// <summary>Ends the routine; a kept one does not come back.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Ends every routine of this component, the kept ones included.</summary>
    public void StopAllRoutines()
    {
        if (Routines == null) return;
        for (int i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
    }

    // The object was hidden: kept routines wait to be shown, the others end.
    internal void SuspendRoutines()
    {
        if (Routines == null) return;
        for (int i = Routines.Count - 1; i >= 0; i--)
            Routines[i].Suspend();
    }

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}
