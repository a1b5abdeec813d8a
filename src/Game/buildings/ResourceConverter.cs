using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Tweens;
using Stackyard.Game.Core;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Buildings;

/// <summary>
/// A building that turns items of one kind into items of another, one at a time. It takes the top input item,
/// carries it visibly along its production points, replaces it at the last point by an output item and sends
/// that to its output stack. Each level makes a conversion 5 % faster and both stacks one slot larger. Both
/// stacks are saved every two seconds and before every write of the preference file, the item in transit with
/// the stack it belongs to at that moment; at the next start it goes on its way again when that stack is full.
/// </summary>
public class ResourceConverter : StackBuilding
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

    readonly WaitSeconds _step = Wait.Seconds(1f);
    WaitUntil? _untilCanConvert;
    WaitUntil? _untilOutputRoom;
    SavedStack? _savedInput;
    SavedStack? _savedOutput;
    Resource? _inTransit;
    bool _transitSwapped;
    bool _canConvert;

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

    protected override void OnDisable()
    {
        base.OnDisable();
        // Hiding stops the routine; the item in transit is in neither stack and is lost.
        if (SceneObject.ActiveInHierarchy) return;
        DropItemInTransit();
        SetWorking(false);
    }

    /// <summary>The creation step: level, stack sizes and saved items, then the routines.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        _canConvert = CheckSetup();
        int extra = ExtraSlots(level);
        GrowStack(_inputInventory, extra);
        GrowStack(_outputInventory, extra);
        RestoreItems();
        _untilCanConvert ??= Wait.Until(CanConvert);
        _untilOutputRoom ??= Wait.Until(OutputHasRoom);
        // Kept: hiding stops it, and a building shown again takes up its work.
        if (_canConvert) StartKeptRoutine(Production);
    }

    /// <summary>One level more, saved, and one more slot in each stack.</summary>
    public override void UpgradeBuilding()
    {
        base.UpgradeBuilding();
        GrowStack(_inputInventory, 1);
        GrowStack(_outputInventory, 1);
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
            // A conversion the last run was cut off in (see RestoreItems) goes on before anything new is taken.
            if (_inTransit == null)
            {
                yield return Wait.EndOfFrame;
                if (isWorking && !CanConvert()) SetWorking(false);
                yield return _untilCanConvert;
                var taken = _inputInventory!.RelocateResource(_input, null, rearrange: true);
                if (taken == null) continue;   // nothing was taken, so nothing is made
                _inTransit = taken;
                _transitSwapped = false;
            }
            if (!isWorking) SetWorking(true);
            float step = ConversionTime() / (PointCount() + 1);
            _step.Duration = step;
            if (!_transitSwapped)
            {
                var item = _inTransit;
                for (int i = 0; i < _productionPoints.Length; i++)
                {
                    var point = _productionPoints[i];
                    if (point == null) continue;
                    MoveTo(item, point, step);
                    yield return _step;
                }
                ResourceItems.Discard(item);
                var from = LastPoint() ?? Transform;
                _inTransit = ResourceItems.Make(_output, from.Position, from.Rotation);
                _transitSwapped = true;
                if (_inTransit != null) _inTransit.IsPicked = true;
                PlayStats.Made(_output);
                // The stacks did not change, but what the building holds did: input gone, output made.
                _savedOutput?.RequestWrite();
            }

            var made = _inTransit;
            if (made != null) MoveTo(made, _outputPoint ?? _outputInventory!.Transform, step);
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

    void DropItemInTransit()
    {
        ResourceItems.Discard(_inTransit);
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

    // The item on its way through the building is written with the stack it came from (still the input kind) or
    // goes to (once swapped), so a quit or a kill during a conversion loses nothing.
    void RestoreItems()
    {
        if (Manager() == null) return;
        string site = SiteKey;
        _savedInput = Keep(new SavedStack(this, _inputInventory,
            SavedEntry.Names(site + "/input", () => GameManager.Instance?.dataManager.resourceConverterData,
                d => d.GetStateFor(site).inputResources ??= new List<string>()),
            $"ResourceConverter '{Name}' (input)") { Beside = () => _transitSwapped ? null : _inTransit });
        _savedOutput = Keep(new SavedStack(this, _outputInventory,
            SavedEntry.Names(site + "/output", () => GameManager.Instance?.dataManager.resourceConverterData,
                d => d.GetStateFor(site).outputResources ??= new List<string>()),
            $"ResourceConverter '{Name}' (output)") { Beside = () => _transitSwapped ? _inTransit : null });
        if (!_savedInput.Claim() || !_savedOutput.Claim()) return;
        var inputNames = _savedInput.Entry.Read();
        var outputNames = _savedOutput.Entry.Read();
        // The item on its way was written last, with the stack it belonged to. When that stack was full it has
        // no cell there now: it goes on its way again instead of staying in the save as a name.
        bool cutOutput = _canConvert && EndsInItemOnItsWay(outputNames, _outputInventory, _output);
        bool cutInput = _canConvert && !cutOutput && EndsInItemOnItsWay(inputNames, _inputInventory, _input);
        // Restored items appear in their slots at once.
        _savedInput.Begin((_inputInventory ?? (Component)this).Transform.Position, immediate: true, SaveInterval,
            cutInput ? AllButLast(inputNames!) : inputNames);
        _savedOutput.Begin((_outputInventory ?? (Component)this).Transform.Position, immediate: true, SaveInterval,
            cutOutput ? AllButLast(outputNames!) : outputNames);
        if (cutOutput)
        {
            // Already made, it leaves from the last point for the output stack.
            var from = LastPoint() ?? Transform;
            _inTransit = ResourceItems.Make(_output, from.Position, from.Rotation);
            _transitSwapped = true;
        }
        else if (cutInput)
        {
            _inTransit = ResourceItems.Make(_input, _inputInventory!.Transform.Position, ResourceItems.Flipped);
            _transitSwapped = false;
        }
        if (_inTransit != null) _inTransit.IsPicked = true;
    }

    static bool EndsInItemOnItsWay(IReadOnlyList<string>? names, ResourceInventorySystem? stack, ResourceConfig? kind) =>
        names is { Count: > 0 } && stack != null && kind != null && names.Count > stack.Capacity && names[^1] == kind.resourceName;

    static List<string> AllButLast(IReadOnlyList<string> names) => names.Take(names.Count - 1).ToList();

    void SetWorking(bool working)
    {
        isWorking = working;
        if (_animator != null && !_animator.IsDestroyed) _animator.SetBool(WorkingParameter, working);
    }

    Transform? LastPoint()
    {
        for (int i = _productionPoints.Length - 1; i >= 0; i--)
            if (_productionPoints[i] != null) return _productionPoints[i];
        return null;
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
        if (!ResourceItems.CanMake(_output, who, "_output")) ok = false;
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
}
