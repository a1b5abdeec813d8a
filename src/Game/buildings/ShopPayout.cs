using System.Collections;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Ui;
using Stackyard.Game.Core;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Buildings;

/// <summary>
/// One bank note thrown out by the shop: it bursts from the payout point on its first physics step, tumbles
/// for a moment, then flies to the money counter in the top right corner of the screen and pays its value
/// when it gets there. It aims at the counter itself when the interface has one (its layout scales with the
/// window), else at the counter's place in the standard layout. A note that goes before it arrives (a scene
/// change, the app quitting) pays on its way out, so a sale is never lost. Notes come from their template's
/// pool and go back to it when they have paid.
/// </summary>
public class ShopPayout : Component, IOwedMoney
{
    /// <summary>The money counter's place in the standard layout: this far left of the right edge and down from the top.</summary>
    public const float CounterOffsetX = 192f;
    public const float CounterOffsetY = 90f;
    /// <summary>How far in front of the camera the counter's point is taken in the world.</summary>
    public const float CounterDepth = 30f;
    public const float ArrivalDistance = 1f;
    /// <summary>Share of the remaining way covered per frame at 60 frames a second.</summary>
    public const float FlightShare = 0.1f;
    public const float TumbleSeconds = 1f;
    const float BurstForce = 500f;
    const float BurstRadius = 10f;

    [Serialized] int _bankNoteValue;
    [Serialized] Vector3 _explosionPoint;
    [Serialized] bool _readyToExplode;

    GameManager? _manager;
    RectTransform? _counter;
    bool _setUp;
    bool _paid;
    // Said once per world, not once per note: a payout throws many.
    static readonly ServiceSlot<object> NoCameraReported = new();

    public int BankNoteValue => _bankNoteValue;
    public Vector3 ExplosionPoint => _explosionPoint;
    public bool ReadyToExplode => _readyToExplode;
    /// <summary>The note's value has been added to the money.</summary>
    public bool IsPaid => _paid;

    /// <summary>The note's value while it is on its way.</summary>
    public int OwedMoney => _setUp && !_paid ? Math.Max(_bankNoteValue, 0) : 0;

    protected override void FixedUpdate()
    {
        if (!_readyToExplode) return;
        _readyToExplode = false;
        var body = GetComponent<Rigidbody>();
        if (body == null) return;
        var random = GameRandom.Current;
        body.AddTorque(new Vector3(random.Range(-400, 400), random.Range(-300, 300), random.Range(-400, 400)));
        body.AddExplosionForce(BurstForce, _explosionPoint, BurstRadius);
    }

    protected override void OnDestroy() => Pay();

    protected override void OnAppQuit() => Pay();

    /// <summary>Gives the note its value and a burst point just below <paramref name="position"/>, and sends it off.</summary>
    public void Setup(int bankNoteValue, Vector3 position)
    {
        _bankNoteValue = bankNoteValue;
        _manager = GameManager.Instance;
        _setUp = true;
        var random = GameRandom.Current;
        _explosionPoint = position + new Vector3(random.Range(-1f, 1f), -1f, random.Range(-1f, 1f));
        _readyToExplode = true;
        StartRoutine(GetMoneyAfter(TumbleSeconds));
    }

    /// <summary>Tumbles for <paramref name="seconds"/>, then flies to the money counter and pays there.</summary>
    public IEnumerator GetMoneyAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        RemovePhysics();
        _counter = FindMoneyCounter(SceneObject.Runtime);
        while (true)
        {
            var camera = Camera.Main;
            if (camera == null)
            {
                ReportNoCamera();
                Arrive();
                yield break;
            }
            var counter = CounterScreenPoint();
            var target = camera.ScreenToWorldPoint(new Vector3(counter.X, counter.Y, CounterDepth));
            var position = Transform.Position;
            if (Vector3.Distance(position, target) < ArrivalDistance)
            {
                Arrive();
                yield break;
            }
            Transform.Position = Vector3.Lerp(position, target, FlightStep(Time.DeltaTime));
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>
    /// The share of the remaining way for a frame of <paramref name="deltaTime"/>: a tenth at 60 frames a second,
    /// compounded for other frame times, so the flight takes as long whatever the frame rate.
    /// </summary>
    public static float FlightStep(float deltaTime)
    {
        if (!(deltaTime > 0f)) return 0f;
        return 1f - MathF.Pow(1f - FlightShare, deltaTime * 60f);
    }

    /// <summary>The money counter's centre on the screen, in pixels with y up.</summary>
    Vector2 CounterScreenPoint()
    {
        if (_counter != null && !_counter.IsDestroyed && _counter.IsActiveAndEnabled) return _counter.ScreenPosition;
        return new Vector2(Screen.Width - CounterOffsetX, Screen.Height - CounterOffsetY);
    }

    static RectTransform? FindMoneyCounter(Runtime runtime)
    {
        var counter = Registry<MoneyUI>.Of(runtime).First;
        var rect = counter?.GetComponent<RectTransform>();
        return rect != null && rect.Canvas is { IsScreen: true } ? rect : null;
    }

    void Arrive()
    {
        Pay();
        TemplatePool.Give(SceneObject);
    }

    void Pay()
    {
        if (!_setUp || _paid) return;
        _paid = true;
        ShopMoney.Credit(_manager, _bankNoteValue, "Bank note", Name);
    }

    // Switched off rather than removed, so the note goes back to its pool whole; the pool switches them on again.
    void RemovePhysics()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null) body.Enabled = false;
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider collider) collider.Enabled = false;
    }

    void ReportNoCamera()
    {
        if (NoCameraReported.Of(SceneObject.Runtime) != null) return;
        NoCameraReported.Set(SceneObject.Runtime, NoCameraReported);
        Log.Warning("[SHOP] There is no main camera to find the money counter by; bank notes pay where they are.");
    }
}
