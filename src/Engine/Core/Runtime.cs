using Stackyard.Engine.Audio;
using Stackyard.Engine.Data;
using Stackyard.Engine.Input;
using Stackyard.Engine.Navigation;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Platform;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Tweens;
using Stackyard.Engine.Ui;

namespace Stackyard.Engine.Core;

/// <summary>
/// The world: loaded scenes, objects that survive scene changes, time, physics, navigation, input, audio, the
/// preference store, the registries of enabled components and the service slots. One frame runs: time ->
/// input and UI -> agent moves -> physics steps (fixed updates, integration, trigger contacts, fixed-step
/// routines) -> updates -> routines -> tweens -> late updates -> audio -> drawing (backend) -> end-of-frame
/// routines -> deferred destroys and pool returns -> scene switches -> coalesced preference writes.
/// Time goes first so that input handlers and everything after them read this frame's times.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    /// <summary>
    /// One slot per thread: a thread that has not constructed a runtime, called MakeCurrent or run
    /// Frame reads null here.
    /// </summary>
    [ThreadStatic] static Runtime? _current;
    /// <summary>
    /// Bounds the catch-up work after a slow frame: with a step of 0.02 s, one frame simulates at
    /// most 0.64 s.
    /// </summary>
    const int MaxFixedStepsPerFrame = 32;

    readonly HookList _fixedHooks = new(0);
    readonly HookList _updateHooks = new(1);
    readonly HookList _lateHooks = new(2);
    readonly List<Component> _startQueue = new();
    readonly List<object> _destroyQueue = new();
    readonly List<Component> _batch = new();
    readonly List<Scene> _scenes = new();
    readonly List<ILogSink> _logSinks = new();
    int _batchDepth;
    string? _saveProblem;
    string? _newerSaveNotice;
    const float SaveProblemSeconds = 15f;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Options = options;
        var previous = _current;
        _current = this;
        try
        {
            Random = new GameRandom(options.Seed);
            Screen = new ScreenState { Width = options.ScreenWidth, Height = options.ScreenHeight };
            PersistentScene = new Scene("DontDestroyOnLoad", -1);
            ActiveScene = new Scene("Untitled", -1);
            _scenes.Add(ActiveScene);
            Prefs = new PrefStore(options.PrefsPath, options.AppVersion);
            _saveProblem = Prefs.SaveProblem;
            _newerSaveNotice = Prefs.NewerSaveNotice;
            Prefs.SaveProblemFound += reason => _saveProblem = reason;
            Assets = new AssetStore(this, options.ContentRoot);
            Routines = new RoutineRunner(this);
            Tweens = new TweenRunner(this);
            Physics = new PhysicsWorld(this);
            Navigation = new NavigationWorld(this);
            Input = new InputState(this);
            Ui = new UiSystem(this);
            Audio = new AudioSystem(this);
            Haptics = new Haptics();
            Scenes = new SceneManager(this);
        }
        finally
        {
            _current = previous ?? this;
        }
    }

    /// <summary>The runtime of this thread, which the static facades read.</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("No runtime is running on this thread.");
    public static Runtime? CurrentOrNull => _current;

    public RuntimeOptions Options { get; }
    public TimeState Time { get; } = new();
    public GameRandom Random { get; }
    public ScreenState Screen { get; }
    public AppState App { get; } = new();
    public PrefStore Prefs { get; }
    public AssetStore Assets { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public InputState Input { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public Haptics Haptics { get; }
    public SceneManager Scenes { get; }
    public Scene ActiveScene { get; internal set; }
    public Scene PersistentScene { get; }
    public IReadOnlyList<Scene> LoadedScenes => _scenes;
    public bool IsDisposed { get; private set; }

    /// <summary>Makes this the runtime of the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    public void AddLogSink(ILogSink sink) => _logSinks.Add(sink);
    public void RemoveLogSink(ILogSink sink) => _logSinks.Remove(sink);
    internal List<ILogSink> LogSinks => _logSinks;

    // ------------------------------------------------------------------ frame

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds; <paramref name="draw"/> runs after the late updates.</summary>
    public void Frame(float realDelta, Action? draw = null)
    {
        _current = this;
        if (_saveProblem != null) ShowSaveProblem();
        if (_newerSaveNotice != null) ShowNewerSaveNotice();
        if (_warmUps.Count > 0) ReportWarmUps();
        Time.Advance(realDelta);
        Input.Recorder?.FrameStarted(realDelta);
        Input.BeginFrame();
        Ui.ProcessInput();
        Navigation.Update();

        Time.Accumulator += Time.FrameDelta;
        float step = Time.FixedDeltaTime;
        int steps = 0;
        while (Time.Accumulator >= step - 1e-5f && steps < MaxFixedStepsPerFrame)
        {
            Time.Accumulator -= step;
            Time.FixedTime += step;
            Time.InFixedStep = true;
            RunStarts();
            RunHook(_fixedHooks, Hook.FixedUpdate);
            Physics.Step(step);
            Routines.AdvanceFixedStep();
            Time.InFixedStep = false;
            steps++;
        }
        if (Time.Accumulator < 0) Time.Accumulator = 0;
        // A backlog the cap could not work off is dropped, or every later frame would run late too.
        if (steps == MaxFixedStepsPerFrame && Time.Accumulator > step) Time.Accumulator = 0;

        RunStarts();
        RunHook(_updateHooks, Hook.Update);
        Routines.Advance();
        Tweens.Advance(Time.FrameDelta, Time.RealDelta);
        RunHook(_lateHooks, Hook.LateUpdate);
        Audio.Update();
        draw?.Invoke();
        Routines.AdvanceEndOfFrame();
        QueueDueTimedDestroys();
        ProcessDestroys();
        Scenes.ProcessRequests();
        Prefs.Tick(Time.RealTime);
        Input.Recorder?.FrameFinished();
    }

    // The player hears once, on screen, that progress is not being kept; the log has the details too.
    void ShowSaveProblem()
    {
        var reason = _saveProblem!;
        _saveProblem = null;
        Hosting.ScreenNotice.ShowBanner(this, "SaveProblemNotice", $"Progress is not being saved: {reason}", SaveProblemSeconds);
    }

    // Once per run: the next run finds this version's mark in the file and says nothing.
    void ShowNewerSaveNotice()
    {
        var notice = _newerSaveNotice!;
        _newerSaveNotice = null;
        Hosting.ScreenNotice.ShowBanner(this, "NewerSaveNotice", notice, SaveProblemSeconds);
    }

    void RunHook(HookList list, Hook hook)
    {
        int n = list.BeginPass();
        try
        {
            for (int i = 0; i < n; i++)
            {
                // An earlier callback in this pass may have disabled or destroyed this component,
                // so Live is tested right before the call.
                var c = list.At(i);
                if (c != null && c.Live) Invoke(c, hook);
            }
        }
        finally { list.EndPass(); }
    }

    void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Count is read again on each turn, so components that an OnStart enables are appended and
        // started in this same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            // Cleared even when the entry is skipped: a component disabled before its start can
            // then be queued again when it is re-enabled.
            c.StartQueued = false;
            if (!c.Live || c.Started || c.Destroyed) continue;
            c.Started = true;
            Invoke(c, Hook.Start);
            // OnStart may have disabled or destroyed the component, and then it must not enter the
            // hook lists.
            if (c.Live) AddHooks(c);
        }
        _startQueue.Clear();
    }

    // -------------------------------------------------------------- lifecycle

    /// <summary>
    /// Holds back creation callbacks: components added until the matching <see cref="EndBatch"/> are all
    /// created first and then all enabled. Scene and template loads run inside a batch.
    /// </summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch() => EndBatch(null);

    /// <param name="afterCreate">Runs between the creation of the batch's components and their enabling.</param>
    internal void EndBatch(Action? afterCreate)
    {
        if (_batchDepth == 0) throw new InvalidOperationException("EndBatch without BeginBatch.");
        if (--_batchDepth > 0) return;
        var batch = _batch.ToArray();
        _batch.Clear();
        foreach (var c in batch) c.InBatch = false;
        foreach (var c in batch)
        {
            if (c.Destroyed || c.Created || !c.SceneObject.ActiveInHierarchy) continue;
            c.Created = true;
            Invoke(c, Hook.Create);
        }
        afterCreate?.Invoke();
        foreach (var c in batch) RefreshComponent(c);
    }

    /// <summary>Drops a batch whose building failed: its objects vanish without any callback.</summary>
    public void AbandonBatch(IEnumerable<SceneObject> built)
    {
        if (_batchDepth == 0) throw new InvalidOperationException("AbandonBatch without BeginBatch.");
        _batchDepth--;
        // Marking components destroyed up front makes DestroyComponentState return at once, which
        // is what keeps OnDisable and OnDestroy from running.
        foreach (var c in _batch) { c.InBatch = false; c.Destroyed = true; }
        _batch.Clear();
        // DestroyNow removes roots from their scene, so the caller must pass a copy of the root
        // list, as SceneManager does, not the live one.
        foreach (var o in built) DestroyNow(o);
    }

    internal Component AddComponent(SceneObject obj, Component c)
    {
        c.SceneObject = obj;
        ComponentHooks.For(c.GetType()); // learns the type's hooks (and reports mistakes) on first use
        if (obj.IsDestroyed)
        {
            // The component stays detached and dead, so the caller's next line does not crash either.
            Log.Error($"AddComponent: {c.GetType().Name} cannot be added to destroyed object '{obj.Name}'.");
            c.Destroyed = true;
            return c;
        }
        obj.ComponentList.Add(c);
        // Inside a batch the component is only listed; outside one, its OnCreate and OnEnable may
        // already have run when this method returns.
        if (_batchDepth > 0)
        {
            c.InBatch = true;
            _batch.Add(c);
            return c;
        }
        // OnCreate depends on the object being active, not on the component's Enabled flag, so a
        // disabled component is still created.
        if (obj.ActiveInHierarchy && !c.Created)
        {
            c.Created = true;
            Invoke(c, Hook.Create);
        }
        RefreshComponent(c);
        return c;
    }

    /// <summary>Brings a component's enabled state in line with its flag and its object's activity.</summary>
    internal void RefreshComponent(Component c)
    {
        if (c.Destroyed || c.InBatch) return;
        bool objActive = c.SceneObject.ActiveInHierarchy;
        if (objActive && !c.Created)
        {
            c.Created = true;
            Invoke(c, Hook.Create);
            if (c.Destroyed) return;
            objActive = c.SceneObject.ActiveInHierarchy;
        }
        bool should = objActive && c.Enabled;
        if (should && !c.Live)
        {
            c.Live = true;
            FileEnabled(c);
            Invoke(c, Hook.Enable);
            if (!c.Live || c.Destroyed) return;
            if (c.Started) AddHooks(c);
            else if (!c.StartQueued) { c.StartQueued = true; _startQueue.Add(c); }
        }
        else if (!should && c.Live)
        {
            c.Live = false;
            UnfileEnabled(c);
            RemoveHooks(c);
            Invoke(c, Hook.Disable);
        }
    }

    /// <summary>The object's static flag (its own or inherited) changed: its colliders are filed anew.</summary>
    internal void OnStaticChanged(SceneObject obj)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Collider c || c.Destroyed) continue;
            Physics.OnStaticChanged(c);
            Navigation.OnStaticChanged(c);
        }
    }

    internal void OnActiveChanged(SceneObject obj)
    {
        bool active = obj.ActiveInHierarchy;
        // A snapshot: a hook may add or destroy components of this very object.
        var list = RentComponentList(obj.ComponentList);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!active) c.SuspendRoutines();
            RefreshComponent(c);
        }
        ReturnComponentList(list);
        if (!obj.ActiveInHierarchy) Tweens.OnObjectHidden(obj);
    }

    /// <summary>After every object of a shown hierarchy has told its components: kept routines run again.</summary>
    internal void ResumeKeptRoutines(SceneObject obj)
    {
        var list = obj.ComponentList;
        bool any = false;
        for (int i = 0; i < list.Count && !any; i++) any = list[i].Routines is { Count: > 0 };
        if (!any) return;
        var comps = RentComponentList(list);
        for (int i = 0; i < comps.Count; i++)
        {
            if (!obj.ActiveInHierarchy) break;
            if (!comps[i].Destroyed) Routines.ResumeKept(comps[i]);
        }
        ReturnComponentList(comps);
    }

    /// <summary>
    /// Stacks of spare lists instead of one shared list, because DestroyTree recurses and each
    /// level needs a snapshot of its own.
    /// </summary>
    readonly Stack<List<SceneObject>> _objectLists = new();
    readonly Stack<List<Component>> _componentLists = new();

    List<Component> RentComponentList(List<Component> copyOf)
    {
        var list = _componentLists.Count > 0 ? _componentLists.Pop() : new List<Component>();
        list.AddRange(copyOf);
        return list;
    }

    void ReturnComponentList(List<Component> list)
    {
        // Emptied before it is pooled, so the next renter gets an empty list and the pool keeps no
        // destroyed component alive.
        list.Clear();
        _componentLists.Push(list);
    }

    internal List<SceneObject> RentObjectList() => _objectLists.Count > 0 ? _objectLists.Pop() : new List<SceneObject>();

    internal void ReturnObjectList(List<SceneObject> list)
    {
        list.Clear();
        _objectLists.Push(list);
    }

    void AddHooks(Component c)
    {
        var mask = ComponentHooks.For(c.GetType());
        // A component enters only the lists for hooks in its type's mask, so passes do not visit
        // it for nothing.
        if ((mask & HookMask.FixedUpdate) != 0) _fixedHooks.Add(c);
        if ((mask & HookMask.Update) != 0) _updateHooks.Add(c);
        if ((mask & HookMask.LateUpdate) != 0) _lateHooks.Add(c);
    }

    void RemoveHooks(Component c)
    {
        _fixedHooks.Remove(c);
        _updateHooks.Remove(c);
        _lateHooks.Remove(c);
    }

    internal void QueueDestroy(SceneObject obj)
    {
        // A repeated request is ignored. Until the queue is drained the object stays alive and can
        // still receive this frame's remaining callbacks.
        if (obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    internal void QueueReturn(PooledCopy copy) => _destroyQueue.Add(copy);

    internal void QueueDestroy(Component c)
    {
        if (c.DestroyQueued) return;
        c.DestroyQueued = true;
        _destroyQueue.Add(c);
    }

    void ProcessDestroys()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject o: DestroyNow(o); break;
                case Component c: DestroyNow(c); break;
                case PooledCopy p: p.Pool.ReturnNow(p); break;
            }
        }
        _destroyQueue.Clear();
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var parent = obj.Transform.Parent;
        DestroyTree(obj);
        // Only the top of the destroyed tree is unlinked from its parent or scene; DestroyTree
        // leaves the links among its descendants as they are.
        if (parent != null) obj.Transform.DetachFromParentForDestroy();
        else obj.OwnerScene?.RemoveRoot(obj);
    }

    void DestroyTree(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Snapshots: OnDisable and OnDestroy hooks may destroy or move components and children meanwhile.
        var comps = RentComponentList(obj.ComponentList);
        for (int i = 0; i < comps.Count; i++) DestroyComponentState(comps[i]);
        ReturnComponentList(comps);
        // Taken after the component callbacks, so children those callbacks added are destroyed
        // too. Children go last to first, each with its whole subtree.
        var children = RentObjectList();
        var childTransforms = obj.Transform.ChildList;
        for (int i = 0; i < childTransforms.Count; i++) children.Add(childTransforms[i].SceneObject);
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i]);
        ReturnObjectList(children);
        // Set only after the callbacks, so during OnDisable and OnDestroy the object does not yet
        // count as destroyed.
        obj.IsDestroyed = true;
        Tweens.OnObjectDestroyed(obj);
    }

    internal void DestroyNow(Component c)
    {
        if (c.Destroyed) return;
        DestroyComponentState(c);
        // Removal from the list happens only when a single component is destroyed; DestroyTree
        // leaves the lists of its objects untouched.
        c.SceneObject.ComponentList.Remove(c);
    }

    void DestroyComponentState(Component c)
    {
        if (c.Destroyed) return;
        if (c.Live)
        {
            c.Live = false;
            UnfileEnabled(c);
            RemoveHooks(c);
            Invoke(c, Hook.Disable);
            if (c.Destroyed) return; // OnDisable destroyed it already, OnDestroy included
        }
        c.Destroyed = true;
        c.StopAllRoutines();
        Tweens.OnComponentDestroyed(c);
        if (c.Created) Invoke(c, Hook.Destroy);
    }

    // ------------------------------------------------------------- app events

    // What holds the game while the app is away (the window lost focus or was minimized).
    static readonly object AppAway = new AppAwayHolder();

    sealed class AppAwayHolder { public override string ToString() => "the app out of focus"; }

    /// <summary>
    /// The app lost or regained focus: game time stands still while it is away, every live component hears it,
    /// then saves are flushed.
    /// </summary>
    public void Pause(bool paused)
    {
        Input.Recorder?.AppPause(paused);
        if (paused) Time.Pause.Hold(AppAway);
        else Time.Pause.Release(AppAway);
        foreach (var c in AllComponents(includeInactive: false)) InvokePause(c, paused);
        Prefs.Flush();
    }

    /// <summary>The app quits: every created component hears it, then saves are flushed.</summary>
    public void Quit()
    {
        // Tested at call time, because an earlier OnAppQuit may have destroyed a component further
        // down the list.
        foreach (var c in AllComponents(includeInactive: true))
            if (c.Created && !c.Destroyed) Invoke(c, Hook.Quit);
        Prefs.Flush();
    }

    void InvokePause(Component c, bool paused)
    {
        try { c.OnAppPause(paused); }
        catch (Exception ex) { ReportFailure(c, "OnAppPause", ex); }
    }

    // -------------------------------------------------------------- scenes

    internal void ReplaceActiveScene(Scene scene)
    {
        var old = ActiveScene;
        // Objects made by OnDestroy hooks during the teardown land in the old scene too; a few passes catch them.
        for (int pass = 0; pass < 4 && old.RootObjects.Count > 0; pass++)
            foreach (var root in old.RootObjects.ToArray()) DestroyNow(root);
        if (old.RootObjects.Count > 0)
            Log.Warning($"Scene '{old.Name}': objects kept appearing while it was unloaded; {old.RootObjects.Count} are left behind.");
        // The old scene stays listed and active throughout the teardown, so finds made by
        // OnDestroy hooks still search it. The new scene enters empty and is built afterwards.
        old.IsLoaded = false;
        _scenes.Remove(old);
        ActiveScene = scene;
        _scenes.Add(scene);
    }

    // --------------------------------------------------------- safe callbacks

    enum Hook { Create, Enable, Start, FixedUpdate, Update, LateUpdate, Disable, Destroy, Quit }

    /// <summary>
    /// Callers continue as if the callback had returned: a component whose OnCreate throws still
    /// counts as created and goes on to be enabled.
    /// </summary>
    void Invoke(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create: c.OnCreate(); break;
                case Hook.Enable: c.OnEnable(); break;
                case Hook.Start: c.OnStart(); break;
                case Hook.FixedUpdate: c.FixedUpdate(); break;
                case Hook.Update: c.Update(); break;
                case Hook.LateUpdate: c.LateUpdate(); break;
                case Hook.Disable: c.OnDisable(); break;
                case Hook.Destroy: c.OnDestroy(); break;
                case Hook.Quit: c.OnAppQuit(); break;
            }
        }
        catch (Exception ex)
        {
            ReportFailure(c, HookName(hook), ex);
        }
    }

    /// <summary>
    /// The last arm stands for Quit, so a newly added hook needs its own arm here or its failures
    /// are logged as OnAppQuit.
    /// </summary>
    static string HookName(Hook hook) => hook switch
    {
        Hook.Create => "OnCreate",
        Hook.Enable => "OnEnable",
        Hook.Start => "OnStart",
        Hook.FixedUpdate => "FixedUpdate",
        Hook.Update => "Update",
        Hook.LateUpdate => "LateUpdate",
        Hook.Disable => "OnDisable",
        Hook.Destroy => "OnDestroy",
        _ => "OnAppQuit",
    };

    /// <summary>Logs an exception thrown by game code with what failed and where; the frame goes on.</summary>
    public static void ReportFailure(Component c, string where, Exception ex)
    {
        Log.Error($"{c.GetType().Name}.{where} on '{c.SceneObject?.Name}' failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        WaitForBackground();
        try { Prefs.Flush(); } catch (Exception ex) { Log.Error($"Saving preferences failed: {ex.Message}"); }
        Audio.Dispose();
        if (_current == this) _current = null;
    }
}
