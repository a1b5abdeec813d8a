using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Tweens;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Buildings;

/// <summary>
/// A building that turns items of one kind into items of another, one at a time. It takes the top input item,
/// carries it visibly along its production points, replaces it at the last point by an output item and sends
/// that to its output stack. Each level makes a conversion 5 % faster and both stacks one slot larger. Both
/// stacks are saved every two seconds; the item in transit is in neither.
/// </summary>
public class ResourceConverter : Building
{
    public const float DefaultConversionDuration = 3f;
    /// <summary>Each level multiplies the conversion time by this.</summary>
    public const float LevelSpeedFactor = 0.95f;
    public const float SaveInterval = 2f;
    public const string WorkingParameter = "IsWorking";

    [Serialized] ResourceInventorySystem? _inputInventory;
    [Serialized] ResourceInventorySystem? _outputInventory;
    [Serialized] ResourceRelocator? _outputRelocator;
    [Serialized] ResourceRelocator? _inputRelocator;
    [Serialized] ResourceConfig? _input;
    [Serialized] ResourceConfig? _output;
    [Serialized] Transform?[] _productionPoints = Array.Empty<Transform?>();
    [Serialized] Transform? _outputPoint;
    [Serialized] Animator? _animator;
    [Serialized] float _conversionDuration = DefaultConversionDuration;
    public bool isWorking;

    readonly List<string> _inputNames = new();
    readonly List<string> _outputNames = new();
    readonly WaitSeconds _step = Wait.Seconds(1f);
    readonly WaitSeconds _saveInterval = Wait.Seconds(SaveInterval);
    WaitUntil? _untilCanConvert;
    WaitUntil? _untilOutputRoom;
    Routine? _production;
    Routine? _saving;
    Resource? _inTransit;
    bool _ready;
    bool _canConvert;
    bool _noManagerReported;

    public ResourceConfig? Output { get => _output; set => _output = value; }
    public ResourceConfig? Input { get => _input; set => _input = value; }
    public ResourceInventorySystem? OutputInventory { get => _outputInventory; set => _outputInventory = value; }
    public bool IsWorking { get => isWorking; set => isWorking = value; }
    public ResourceInventorySystem? InputInventory { get => _inputInventory; set => _inputInventory = value; }
    public ResourceRelocator? OutputRelocator { get => _outputRelocator; set => _outputRelocator = value; }
    public ResourceRelocator? InputRelocator { get => _inputRelocator; set => _inputRelocator = value; }
    public Transform?[] ProductionPoints { get => _productionPoints; set => _productionPoints = value ?? Array.Empty<Transform?>(); }
    public Transform? OutputPoint { get => _outputPoint; set => _outputPoint = value; }
    public Animator? Animator { get => _animator; set => _animator = value; }
    public float ConversionDuration { get => _conversionDuration; set => _conversionDuration = value; }

    /// <summary>The item on its way through the building (input or, after the swap, output), if any.</summary>
    public Resource? ItemInTransit => _inTransit;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Routines stop while the building is hidden; a building shown again takes up its work.
        if (_ready) StartWork();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Hiding stops the routine; the item in transit is in neither stack nor in the save and is lost, as
        // when the app quits.
        if (SceneObject.ActiveInHierarchy) return;
        DropItemInTransit();
        SetWorking(false);
    }

    // Items moved in the last seconds before the app goes away must not come back at the next start.
    protected override void OnAppPause(bool paused)
    {
        if (paused && _ready) WriteState();
    }

    protected override void OnAppQuit()
    {
        if (_ready) WriteState();
    }

    /// <summary>The creation step: level, stack sizes and saved items, then the routines.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        _canConvert = CheckSetup();
        int extra = ResourceProducer.ExtraSlots(level);
        Grow(_inputInventory, extra);
        Grow(_outputInventory, extra);
        RestoreItems();
        _ready = true;
        StartWork();
    }

    /// <summary>One level more, saved, and one more slot in each stack.</summary>
    public override void UpgradeBuilding()
    {
        base.UpgradeBuilding();
        Grow(_inputInventory, 1);
        Grow(_outputInventory, 1);
    }

    /// <summary>Seconds for one conversion at the current level: the duration × 0.95^level.</summary>
    public float ConversionTime() => ValidDuration() * MathF.Pow(LevelSpeedFactor, level);

    /// <summary>An input item waits and the output stack has a free slot.</summary>
    public bool CanConvert() =>
        _inputInventory != null && !_inputInventory.IsDestroyed && _inputInventory.GetAmount(_input) > 0 && OutputHasRoom();

    bool OutputHasRoom() => _outputInventory != null && !_outputInventory.IsDestroyed && _outputInventory.AvailableSpace > 0;

    IEnumerator Production()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (isWorking && !CanConvert()) SetWorking(false);
            yield return _untilCanConvert;
            if (!isWorking) SetWorking(true);

            var item = _inputInventory!.RelocateResource(_input, null, rearrange: true);
            if (item == null) continue;   // nothing was taken, so nothing is made
            _inTransit = item;
            float step = ConversionTime() / (PointCount() + 1);
            _step.Duration = step;
            Transform? last = null;
            for (int i = 0; i < _productionPoints.Length; i++)
            {
                var point = _productionPoints[i];
                if (point == null) continue;
                last = point;
                MoveTo(item, point, step);
                yield return _step;
            }

            var from = last ?? Transform;
            BuildingItems.Discard(item);
            var made = BuildingItems.Make(_output, from.Position, from.Rotation);
            _inTransit = made;
            if (made != null)
            {
                made.IsPicked = true;
                MoveTo(made, _outputPoint ?? _outputInventory!.Transform, step);
            }
            yield return _step;

            if (made != null && !made.IsDestroyed) made.Transform.KillTweens();
            while (made != null && !made.IsDestroyed && !_outputInventory!.AddToInventory(made, immediate: false))
            {
                // Only something outside this building fills the output stack meanwhile; the item waits for room.
                yield return _untilOutputRoom;
            }
            _inTransit = null;
        }
    }

    IEnumerator SaveState()
    {
        while (true)
        {
            yield return _saveInterval;
            WriteState();
        }
    }

    /// <summary>Writes the items of both stacks into the record and saves it; the item in transit is in neither.</summary>
    public void WriteState()
    {
        var manager = Manager();
        if (manager == null) return;
        var state = manager.dataManager.resourceConverterData.Value.GetStateFor(constructionSiteID ?? "");
        BuildingItems.WriteNames(_inputInventory, _inputNames);
        BuildingItems.WriteNames(_outputInventory, _outputNames);
        state.inputResources ??= new List<string>();
        state.outputResources ??= new List<string>();
        state.inputResources.Clear();
        state.inputResources.AddRange(_inputNames);
        state.outputResources.Clear();
        state.outputResources.AddRange(_outputNames);
        manager.dataManager.resourceConverterData.Save();
    }

    // Only routines that have stopped are started again: a converter that was merely disabled kept working.
    void StartWork()
    {
        _untilCanConvert ??= Wait.Until(CanConvert);
        _untilOutputRoom ??= Wait.Until(OutputHasRoom);
        if (_canConvert && _production is not { IsRunning: true })
        {
            DropItemInTransit();
            _production = StartRoutine(Production());
        }
        if ((_inputInventory != null || _outputInventory != null) && _saving is not { IsRunning: true })
            _saving = StartRoutine(SaveState());
    }

    void DropItemInTransit()
    {
        BuildingItems.Discard(_inTransit);
        _inTransit = null;
    }

    static void MoveTo(Resource? item, Transform target, float seconds)
    {
        if (item == null || item.IsDestroyed) return;
        var t = item.Transform;
        t.KillTweens();
        ItemFlight.Kill(t);   // a flight into its old cell would pull it back
        t.TweenMove(target.Position, seconds).SetEase(Ease.Linear);
        t.TweenRotate(target.Rotation, seconds).SetEase(Ease.Linear);
    }

    void RestoreItems()
    {
        var manager = Manager();
        if (manager == null) return;
        var state = manager.dataManager.resourceConverterData.Value.GetStateFor(constructionSiteID ?? "");
        Restore(_inputInventory, state.inputResources);
        Restore(_outputInventory, state.outputResources);
    }

    static void Restore(ResourceInventorySystem? stack, List<string>? names)
    {
        if (stack == null || names == null) return;
        var position = stack.Transform.Position;
        for (int i = 0; i < names.Count; i++) BuildingItems.Restore(stack, names[i], position, immediate: true);
    }

    static void Grow(ResourceInventorySystem? stack, int slots)
    {
        if (stack == null) return;
        stack.Capacity += slots;
        stack.SetupInventory();
    }

    void SetWorking(bool working)
    {
        isWorking = working;
        if (_animator != null && !_animator.IsDestroyed) _animator.SetBool(WorkingParameter, working);
    }

    int PointCount()
    {
        int count = 0;
        for (int i = 0; i < _productionPoints.Length; i++)
            if (_productionPoints[i] != null) count++;
        return count;
    }

    bool CheckSetup()
    {
        string who = $"ResourceConverter '{Name}'";
        _productionPoints ??= Array.Empty<Transform?>();
        bool ok = true;
        if (_inputInventory == null)
        {
            Log.Error($"{who}: no input stack is set (_inputInventory); it converts nothing.");
            ok = false;
        }
        if (_outputInventory == null)
        {
            Log.Error($"{who}: no output stack is set (_outputInventory); it converts nothing.");
            ok = false;
        }
        if (_input == null)
        {
            Log.Error($"{who}: no input kind is set (_input); it converts nothing.");
            ok = false;
        }
        // Checked before any input is taken, so a broken output kind never swallows input items.
        if (!BuildingItems.CanMake(_output, who, "_output")) ok = false;
        if (PointCount() < _productionPoints.Length)
            Log.Warning($"{who}: {_productionPoints.Length - PointCount()} of its production points are not set; items skip them.");
        if (PointCount() == 0)
            Log.Warning($"{who}: it has no production points; output items start at the building itself.");
        if (_outputPoint == null)
            Log.Warning($"{who}: no output point is set (_outputPoint); output items go to the output stack's place.");
        if (!float.IsFinite(_conversionDuration) || _conversionDuration <= 0f)
            Log.Warning($"{who}: conversion duration {_conversionDuration} is not a positive number of seconds; {DefaultConversionDuration} is used.");
        return ok;
    }

    float ValidDuration() =>
        float.IsFinite(_conversionDuration) && _conversionDuration > 0f ? _conversionDuration : DefaultConversionDuration;

    GameManager? Manager()
    {
        var manager = GameManager.Instance;
        if (manager == null && !_noManagerReported)
        {
            _noManagerReported = true;
            Log.Error($"ResourceConverter '{Name}': there is no game manager; its stacks are neither restored nor saved.");
        }
        return manager;
    }
}
