using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Rendering;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;

namespace Stackyard.Autoplay;

/// <summary>
/// A bot that plays the game through the joystick, as a player's hand would. Several times a second it looks
/// at the world (open sites and what they lack, the zones that hand out or take each kind, loose items, the
/// player's load) and picks an errand; every frame it steers towards it along a path on the engine's walkable
/// grid and pushes the stick that way, turned into stick space by the camera exactly as the player controller reads
/// it. It changes nothing in the game itself. It lives on an object that survives scene changes and waits
/// for a player to appear.
/// </summary>
public sealed class AutoplayBot : Component
{
    /// <summary>Seed of the bot's own choices (which way to step aside when stuck).</summary>
    public int seed = 1;
    /// <summary>Stop playing after this many frames (0: no limit).</summary>
    public int frameLimit;
    /// <summary>End the app once every site is finished and nothing is left to sell.</summary>
    public bool quitWhenDone;
    /// <summary>Once the map is complete, say so and play on (earning, selling) instead of ending the app.</summary>
    public bool keepPlaying;
    /// <summary>Seconds between two looks at the world.</summary>
    public float decisionInterval = 0.2f;
    /// <summary>Write each new errand to the log.</summary>
    public bool logErrands = true;

    // Bank notes tumble for a second, then fly to the counter.
    const float PayoutSeconds = 3f;
    const float AvoidMargin = 0.75f;

    readonly BotSenses _senses = new();
    readonly BotWalker _walker = new();
    readonly BotButtons _buttons = new();
    readonly BotPresses _presses = new();
    readonly BotEndScreen _endScreen = new();
    readonly BotContext _context = new();
    readonly List<IBotActivity> _activities = BotActivities.Create();
    IBotActivity? _activity;
    float _activityLook;
    BotPlanner? _planner;
    GameRandom? _random;
    BotErrand _errand;
    bool _hasErrand;
    float _clock;
    float _decisionClock;
    float _errandStart;
    float _arrivedAt = -1f;
    float _changedAt;
    int _lastLoad = -1;
    int _frames;
    int _moneyWhenBuilt = -1;
    int _lastMoney;
    bool _resting;
    float _moneyAt;
    bool _stopped;
    bool _mapComplete;
    // The load has changed since the zones to go round were last worked out.
    bool _avoidStale = true;

    public BotErrand Errand => _errand;
    public BotSenses Senses => _senses;
    public BotWalker Walker => _walker;
    public BotButtons Buttons => _buttons;
    /// <summary>The activities the bot can take up, in the order it considers them.</summary>
    public IReadOnlyList<IBotActivity> Activities => _activities;
    /// <summary>The activity that has the stick now, if any.</summary>
    public IBotActivity? Activity => _activity;
    public BotPlanner Planner => _planner ??= new BotPlanner(_senses, SceneObject.Runtime);
    /// <summary>Frames played so far.</summary>
    public int Frames => _frames;
    /// <summary>Whether the bot has let go of the stick for good (frame limit reached).</summary>
    public bool Stopped => _stopped;
    /// <summary>Whether the bot has found the map complete (only looked for when it is to quit or play on then).</summary>
    public bool MapComplete => _mapComplete;

    protected override void OnStart()
    {
        _random = new GameRandom(seed);
        _planner ??= new BotPlanner(_senses, SceneObject.Runtime);
        if (logErrands) Log.Info($"[BOT] playing with seed {seed}{(frameLimit > 0 ? $" for {frameLimit} frames" : "")}.");
    }

    protected override void OnDisable() => Release();

    protected override void Update() => Play(Time.DeltaTime);

    /// <summary>One frame of play: look (a few times a second), choose, steer, push the stick.</summary>
    internal void Play(float dt)
    {
        if (_stopped) return;
        var runtime = SceneObject.Runtime;
        _frames++;
        if (frameLimit > 0 && _frames > frameLimit)
        {
            Release();
            _stopped = true;
            if (quitWhenDone) Application.Quit();
            return;
        }
        if (AnswerConsent(runtime) || WatchAd(runtime)) return;
        if (_endScreen.Tick(runtime, _senses.Stick, runtime.Time.UnscaledDeltaTime, _clock, logErrands)) return;
        if (!_senses.FindPlayer(runtime))
        {
            _hasErrand = false;
            return;
        }
        _clock += dt;
        _decisionClock += dt;
        var player = _senses.Player!;
        var position = player.Transform.Position;
        TrackLoad();

        _buttons.Tick(runtime, _clock, runtime.Time.UnscaledDeltaTime, _walker, position);
        if (_buttons.HoldsStill)
        {
            _senses.Stick!.SetOverride(Vector2.Zero);
            return;
        }
        if (!_buttons.Busy && RunActivity(runtime, dt, position)) return;
        if ((_decisionClock >= decisionInterval || !_hasErrand) && !_buttons.Busy)
        {
            _decisionClock = 0f;
            _senses.Refresh(runtime);
            Decide(runtime);
        }

        if (_hasErrand && _avoidStale) FillAvoid(_errand.Zone.Relocator);
        if (_hasErrand) _presses.Tick(runtime, _errand, Planner, _clock);
        var direction = _walker.Steer(runtime.Navigation, position, dt, player.IsActiveAndEnabled, _random!);
        _senses.Stick!.SetOverride(ToStick(direction, Camera.MainOf(runtime)));
    }

    /// <summary>
    /// Runs the activity that has the stick, or a few times a second lets one take it. True while one has it:
    /// the errands wait.
    /// </summary>
    bool RunActivity(Runtime runtime, float dt, Vector3 position)
    {
        var context = Context(runtime, dt, position);
        if (_activity == null)
        {
            _activityLook += dt;
            if (_activityLook < decisionInterval) return false;
            _activityLook = 0f;
            for (int i = 0; i < _activities.Count && _activity == null; i++)
                if (_activities[i].WantsToStart(context)) _activity = _activities[i];
            if (_activity == null) return false;
            if (logErrands) Log.Info($"[BOT] {_clock:0.0} s: {_activity.Name}");
            _hasErrand = false;
        }
        context.Hands = BotHands.Hold;
        var goal = _walker.Goal;
        if (!_activity.Tick(context))
        {
            if (logErrands) Log.Info($"[BOT] {_clock:0.0} s: {_activity.Name} done");
            _activity = null;
            _walker.ClearGoal();
            return false;
        }
        if (context.Hands == BotHands.Hold)
        {
            // Let go for real: a stick held at rest still counts as steering, and the player fires only when it is idle.
            _senses.Stick!.ClearOverride();
            return true;
        }
        // An activity walks round the same zones as an errand: those that would take what is carried now (White
        // fetched for the battery must not end in the store it came from on the way out).
        if (context.Hands == BotHands.Walk && (_avoidStale || _walker.Goal != goal)) FillAvoid(ZoneAt(_walker.Goal));
        var direction = context.Hands == BotHands.Walk
            ? _walker.Steer(runtime.Navigation, position, dt, _senses.Player!.IsActiveAndEnabled, _random!)
            : context.SteerDirection;
        _senses.Stick!.SetOverride(ToStick(direction, Camera.MainOf(runtime)));
        return true;
    }

    BotContext Context(Runtime runtime, float dt, Vector3 position)
    {
        var c = _context;
        c.Runtime = runtime;
        c.Senses = _senses;
        c.Walker = _walker;
        c.Planner = Planner;
        c.Random = _random!;
        c.Clock = _clock;
        c.DeltaTime = dt;
        c.RealDeltaTime = runtime.Time.UnscaledDeltaTime;
        c.PlayerPosition = position;
        c.Log = logErrands;
        return c;
    }

    /// <summary>The question asked before tracking: once its buttons can be pressed, the bot allows it.</summary>
    bool AnswerConsent(Runtime runtime)
    {
        var popup = Registry<Tarn.Startup.PrePermissionPopup>.Of(runtime).First;
        if (popup == null) return false;
        _senses.Stick?.ClearOverride();
        if (popup.Answerable && popup.YesButton != null && runtime.Ui.Click(popup.YesButton))
            if (logErrands) Log.Info("[BOT] answered the tracking question: allow.");
        return true;
    }

    /// <summary>
    /// While an ad covers the screen the bot keeps its hands off the stick and waits for it to run its course
    /// (a rewarded video to the end), then presses its close button as a player would.
    /// </summary>
    bool WatchAd(Runtime runtime)
    {
        var network = Registry<Tarn.Ads.LocalMediationNetwork>.Of(runtime).First;
        var overlay = network?.Overlay;
        if (overlay == null) return false;
        _senses.Stick?.ClearOverride();
        if (overlay.Finished && runtime.Ui.Click(overlay.CloseButton))
            if (logErrands) Log.Info("[BOT] closed the advertisement.");
        return true;
    }

    /// <summary>
    /// A wanted direction on the ground as a stick deflection: the inverse of the player controller's mapping,
    /// which turns the stick by the camera's forward direction flattened onto the ground.
    /// </summary>
    public static Vector2 ToStick(Vector3 direction, Camera? camera)
    {
        if (camera == null || camera.IsDestroyed) return new Vector2(direction.X, direction.Z);
        var forward = camera.Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-8f)
        {
            forward = camera.Transform.Up;
            forward.Y = 0f;
            if (forward.LengthSquared() < 1e-8f) return new Vector2(direction.X, direction.Z);
        }
        forward = Vector3.Normalize(forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        return new Vector2(Vector3.Dot(direction, right), Vector3.Dot(direction, forward));
    }

    void Decide(Runtime runtime)
    {
        var planner = Planner;
        if (_hasErrand)
        {
            var progress = new BotProgress
            {
                Arrived = _arrivedAt >= 0f,
                SinceStart = _clock - _errandStart,
                SinceArrival = _arrivedAt >= 0f ? _clock - _arrivedAt : 0f,
                SinceChange = _clock - _changedAt,
                ChangedSinceArrival = _arrivedAt >= 0f && _changedAt > _arrivedAt,
            };
            if (planner.Continues(ref _errand, progress, _clock))
            {
                _walker.SetGoal(_errand.Point, _errand.Area);
                NoteArrival();
                return;
            }
        }
        var next = _resting ? default : planner.Choose(_clock);
        bool changed = !_hasErrand || !SameErrand(next, _errand);
        _errand = next;
        _hasErrand = true;
        if (changed)
        {
            _errandStart = _clock;
            _changedAt = _clock;
            _arrivedAt = -1f;
            if (logErrands) Log.Info($"[BOT] {_clock:0.0} s: {_errand} ({_senses.FinishedCount}/{_senses.SiteCount} built)");
        }
        if ((quitWhenDone || keepPlaying) && !_mapComplete && IsDone()) CompleteMap();
        FillAvoid(_errand.Zone.Relocator);
        if (_errand.IsNone)
        {
            _walker.ClearGoal();
            return;
        }
        _walker.SetGoal(_errand.Point, _errand.Area);
        NoteArrival();
    }

    /// <summary>
    /// The map's last step is reached (nothing on it gives a step any more), its gift is taken and picked up,
    /// and, where there is a shop, a load has been sold and its notes have landed.
    /// </summary>
    bool IsDone()
    {
        if (!_senses.AllBuilt || _senses.StepsLeft > 0 || !Planner.MapErrandsSettled(_clock)) return false;
        int money = GameManager.Instance?.TotalMoney ?? 0;
        if (_moneyWhenBuilt < 0) _moneyWhenBuilt = _lastMoney = money;
        if (money != _lastMoney)
        {
            _lastMoney = money;
            _moneyAt = _clock;
        }
        // One load sold is enough for a run that is to end: stand still while its notes land.
        // Money left over buys a building's next level first, so the run goes on selling until it has.
        bool settled = _buttons.Settled(SceneObject.Runtime) && ActivitiesSettled();
        if (money > _moneyWhenBuilt && _errand.Kind != BotErrandKind.Dump && settled) _resting = true;
        return settled && (_resting || _errand.IsNone) && _clock - _moneyAt > PayoutSeconds;
    }

    void CompleteMap()
    {
        _mapComplete = true;
        int progression = GameManager.Instance?.Progression ?? 0;
        Log.Info($"[BOT] {_clock:0.0} s: the map is complete at progression {progression}{(keepPlaying ? "; playing on" : "")}.");
        if (!keepPlaying)
        {
            Application.Quit();
            return;
        }
        // Standing still was only for the end of the run: from here on it earns and sells again.
        _resting = false;
    }

    bool ActivitiesSettled()
    {
        if (_activity != null) return false;
        var context = Context(SceneObject.Runtime, 0f, _senses.PlayerPosition);
        for (int i = 0; i < _activities.Count; i++)
            if (!_activities[i].Settled(context)) return false;
        return true;
    }

    void NoteArrival()
    {
        if (_arrivedAt >= 0f) return;
        var p = _senses.PlayerPosition;
        if (_errand.Kind == BotErrandKind.PickUp || !_walker.Arrived(p)) return;
        _arrivedAt = _clock;
        _changedAt = _clock;
    }

    void TrackLoad()
    {
        var load = _senses.Load!;
        int held = load.Capacity - load.AvailableSpace;
        if (held == _lastLoad) return;
        _lastLoad = held;
        _changedAt = _clock;
        _avoidStale = true;
    }

    /// <summary>
    /// Zones to go round: those that would take what the player carries or load it with what it does not want,
    /// all but the one it is heading for. After a change of load the way is planned again at once.
    /// </summary>
    void FillAvoid(ResourceRelocator? goal)
    {
        if (_avoidStale) _walker.Replan();
        _avoidStale = false;
        var avoid = _walker.Avoid;
        avoid.Clear();
        var load = _senses.Load!;
        bool room = load.AvailableSpace > 0;
        var zones = _senses.Zones;
        for (int i = 0; i < zones.Count; i++)
        {
            var zone = zones[i];
            if (zone.Relocator == goal) continue;
            bool takes = !zone.Gives && load.GetAmount(zone.Kind) > 0;
            bool pushes = zone.Gives && room && zone.Stack.GetAmount(zone.Kind) > 0;
            // Widened by the player's reach: a path that only keeps its cell centres out of a zone still brushes it.
            if (takes || pushes) avoid.Add(new Bounds(zone.Area.Center, zone.Area.Size + new Vector3(AvoidMargin * 2f, 0f, AvoidMargin * 2f)));
        }
        // The barracks' command pads give their order to whoever crosses them.
        BotArmy.AddPads(SceneObject.Runtime, avoid, null);
    }

    /// <summary>The zone whose area holds the point (an activity's goal), if any.</summary>
    ResourceRelocator? ZoneAt(Vector3 point)
    {
        var zones = _senses.Zones;
        for (int i = 0; i < zones.Count; i++)
        {
            var area = zones[i].Area;
            if (point.X >= area.Min.X && point.X <= area.Max.X && point.Z >= area.Min.Z && point.Z <= area.Max.Z) return zones[i].Relocator;
        }
        return null;
    }

    static bool SameErrand(in BotErrand a, in BotErrand b) =>
        a.Kind == b.Kind && a.Site == b.Site && a.Item == b.Item && a.Zone.Relocator == b.Zone.Relocator
        && a.Resource?.resourceName == b.Resource?.resourceName;

    void Release()
    {
        var stick = _senses.Stick;
        if (stick != null && !stick.IsDestroyed) stick.ClearOverride();
        _walker.ClearGoal();
    }
}
