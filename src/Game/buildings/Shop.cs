using System.Collections;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Ui;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Buildings;

/// <summary>
/// Buys resources for money. Each kind on sale has a deposit zone that fills the shop's stack; items that
/// reach the stack are sold at once and the shop throws out bank notes that fly to the money counter and pay
/// there. The shop opens at <see cref="UnlockAt"/>; every kind opens at its own threshold, and a board on the
/// shop lists the icon and price of each open kind.
/// </summary>
public class Shop : Component, IOwedMoney
{
    /// <summary>One kind the shop buys.</summary>
    [Serializable]
    public sealed class ShopEntry
    {
        public ResourceConfig? resource;
        /// <summary>Money per item.</summary>
        public int price;
        /// <summary>The value of each note paid out.</summary>
        public int bankNoteValue;
        /// <summary>Progression from which this kind is bought.</summary>
        public int unlockAt;
        /// <summary>The kind's deposit zone, shown once the kind is open.</summary>
        public SceneObject? depositPoint;
    }

    public const string BuyTrigger = "Buy";
    public const float MoneySoundInterval = 0.25f;
    const float NoteInterval = 0.01f;

    [Serialized] ResourceInventorySystem? _resourceInventory;
    [Serialized] List<ShopEntry> _priceList = new();
    [Serialized] Template? _moneyTemplate;
    [Serialized] Transform? _payoutPosition;
    [Serialized] RectTransform? _priceListContainer;
    [Serialized] Template? _priceListEntry;
    [Serialized] Animator? _animator;
    [Serialized] int _unlockAt;

    GameManager? _manager;
    ProgressionGate? _gate;
    bool _open;
    float _lastMoneySound;
    readonly WaitSeconds _noteWait = new(NoteInterval);
    // Notes of the sale being paid out, and the next one to throw.
    readonly List<int> _notes = new();
    int _nextNote;
    // Per entry, the part of past sales too small for a note; it joins the next sale of the kind.
    int[] _carried = Array.Empty<int>();
    readonly HashSet<string> _reported = new();

    public ResourceInventorySystem? ResourceInventory { get => _resourceInventory; set => _resourceInventory = value; }
    public List<ShopEntry> PriceList { get => _priceList; set => _priceList = value ?? new List<ShopEntry>(); }
    public Template? MoneyTemplate { get => _moneyTemplate; set => _moneyTemplate = value; }
    public Transform? PayoutPosition { get => _payoutPosition; set => _payoutPosition = value; }
    public RectTransform? PriceListContainer { get => _priceListContainer; set => _priceListContainer = value; }
    public Template? PriceListEntry { get => _priceListEntry; set => _priceListEntry = value; }
    public Animator? Animator { get => _animator; set => _animator = value; }
    public int UnlockAt { get => _unlockAt; set => _unlockAt = value; }

    /// <summary>The shop has opened and sells what reaches its stack.</summary>
    public bool IsOpen => _open;

    // The shop's creation waits for its first enabling: the game manager, created in the same scene load, has
    // read the saved records by then.
    protected override void OnStart()
    {
        var manager = GameManager.Instance;
        if (manager == null)
        {
            Log.Error($"[SHOP] '{Name}': there is no game manager; the shop stays as authored and sells nothing.");
            return;
        }
        _gate = new ProgressionGate(this, _unlockAt, CheckStatus)
        {
            Visit = ProgressionGate.CameraVisit.Zoom,
            VisitWhen = ProgressionGate.VisitMoment.ExactlyAtThreshold,
            StayListening = true,   // the board follows the counter as further kinds open
            Reached = Open,
        };
        if (!_gate.Allowed(manager)) return;
        _manager = manager;
        _priceList ??= new List<ShopEntry>();
        if (_resourceInventory == null)
        {
            _resourceInventory = GetComponent<ResourceInventorySystem>();
            if (_resourceInventory == null)
                Log.Error($"[SHOP] '{Name}' has no stack (_resourceInventory); nothing reaches it and nothing is sold.");
        }
        _gate.Begin(manager, checkNow: true);
    }

    // Notes not yet thrown when the payout is cut short would take their money with them.
    protected override void OnDisable() => PayUnthrownNotes();

    protected override void OnDestroy()
    {
        _gate?.End();
        PayCarriedRemainders();
    }

    protected override void OnAppQuit()
    {
        PayUnthrownNotes();
        PayCarriedRemainders();
    }

    /// <summary>Opens the shop once the progression reaches its threshold and refreshes the board.</summary>
    public void CheckStatus(int progress) => _gate?.Check(progress);

    // At the threshold and at every later change: open once, then keep the board in step.
    void Open(int progress)
    {
        if (!_open)
        {
            _open = true;
            StartKeptRoutine(SellResources);   // kept: hiding stops it, and selling comes back with the shop
        }
        ShowResources();
    }

    /// <summary>Rebuilds the board from the open kinds and shows exactly their deposit zones.</summary>
    public void ShowResources()
    {
        int progression = CurrentProgression();
        if (_priceListContainer != null) _priceListContainer.Transform.DestroyAllChildren();
        for (int i = 0; i < _priceList.Count; i++)
        {
            var entry = _priceList[i];
            if (entry == null) continue;
            bool open = progression >= entry.unlockAt;
            if (entry.depositPoint != null) entry.depositPoint.SetActive(open);
            else ReportOnce($"deposit{i}", $"[SHOP] '{Name}': entry {i} ({KindName(entry)}) has no deposit zone; nothing can be brought in for it.");
            if (open) AddBoardRow(i, entry);
        }
    }

    /// <summary>Sells whatever of the open kinds lies in the stack, then throws out the notes one by one.</summary>
    public IEnumerator SellResources()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            CollectNotes(CurrentProgression());
            _lastMoneySound = 0f;
            while (_nextNote < _notes.Count)
            {
                if (Time.GameTime - _lastMoneySound > MoneySoundInterval)
                {
                    SoundsManager.Play(SoundType.MONEY);
                    _lastMoneySound = Time.GameTime;
                }
                if (_animator != null) _animator.SetTrigger(BuyTrigger);
                int value = _notes[_nextNote];
                _nextNote++;
                ThrowNote(value);
                yield return _noteWait;
            }
            _notes.Clear();
            _nextNote = 0;
        }
    }

    /// <summary>
    /// Takes every item of the open kinds out of the stack, destroys it and lists the notes it pays: the
    /// sale's value (with what earlier sales of the kind left over) in whole notes, the rest kept for later.
    /// </summary>
    void CollectNotes(int progression)
    {
        _notes.Clear();
        _nextNote = 0;
        var stack = _resourceInventory;
        if (stack == null || stack.IsDestroyed) return;
        if (_carried.Length != _priceList.Count) Array.Resize(ref _carried, _priceList.Count);
        for (int i = 0; i < _priceList.Count; i++)
        {
            var entry = _priceList[i];
            if (entry?.resource == null)
            {
                ReportOnce($"kind{i}", $"[SHOP] '{Name}': entry {i} names no resource kind; it buys nothing.");
                continue;
            }
            if (entry.unlockAt > progression) continue;   // those items wait until the kind opens
            int count = stack.GetAmount(entry.resource);
            if (count == 0) continue;
            int sold = 0;
            for (int k = 0; k < count; k++)
            {
                var item = stack.RelocateResource(entry.resource, null, rearrange: true);
                if (item == null) break;
                ItemFlight.Kill(item.Transform);
                TemplatePool.Give(item.SceneObject);   // items made from a pool go back to it, others are destroyed
                sold++;
            }
            int noteValue = NoteValue(i, entry);
            long value = (long)sold * Price(i, entry) + _carried[i];
            if (noteValue <= 0)
            {
                _carried[i] = 0;
                continue;
            }
            long notes = value / noteValue;
            _carried[i] = (int)(value % noteValue);
            for (long n = 0; n < notes; n++) _notes.Add(noteValue);
        }
    }

    void ThrowNote(int value)
    {
        if (_moneyTemplate == null)
        {
            ReportOnce("template", $"[SHOP] '{Name}' has no bank-note template (_moneyTemplate); sales are paid straight into the money.");
            ShopMoney.Credit(_manager, value, "Shop", Name);
            return;
        }
        var position = _payoutPosition != null ? _payoutPosition.Position : Transform.Position;
        if (_payoutPosition == null)
            ReportOnce("payout", $"[SHOP] '{Name}' has no payout position; notes appear at the shop itself.");
        var note = _moneyTemplate.Take(position, Quaternion.Identity);
        if (note == null)
        {
            ShopMoney.Credit(_manager, value, "Shop", Name);
            return;
        }
        var payout = note.GetComponent<ShopPayout>();
        if (payout == null)
        {
            ReportOnce("payoutComponent", $"[SHOP] '{Name}': the bank-note template '{_moneyTemplate.Path}' carries no ShopPayout; one is added to each note.");
            payout = note.AddComponent<ShopPayout>();
        }
        payout.Setup(value, position);
    }

    void AddBoardRow(int index, ShopEntry entry)
    {
        if (_priceListContainer == null || _priceListEntry == null)
        {
            ReportOnce("board", $"[SHOP] '{Name}' has no price board (_priceListContainer, _priceListEntry); the prices are not shown.");
            return;
        }
        var row = _priceListEntry.Instantiate(_priceListContainer.Transform);
        if (row == null) return;
        var entryUI = row.GetComponent<PriceEntryUI>();
        if (entryUI == null)
        {
            ReportOnce("row", $"[SHOP] '{Name}': the board row template '{_priceListEntry.Path}' carries no PriceEntryUI; its rows stay blank.");
            return;
        }
        entryUI.Show(entry.resource, Price(index, entry));
    }

    /// <summary>Notes of the current sale not yet thrown, and the remainders kept for later sales.</summary>
    public int OwedMoney
    {
        get
        {
            long owed = 0;
            for (int i = _nextNote; i < _notes.Count; i++) owed += Math.Max(_notes[i], 0);
            for (int i = 0; i < _carried.Length; i++) owed += Math.Max(_carried[i], 0);
            return (int)Math.Min(owed, int.MaxValue);
        }
    }

    void PayUnthrownNotes()
    {
        long owed = 0;
        for (int i = _nextNote; i < _notes.Count; i++) owed += _notes[i];
        _notes.Clear();
        _nextNote = 0;
        if (owed > 0) ShopMoney.Credit(_manager, (int)Math.Min(owed, int.MaxValue), "Shop", Name);
    }

    void PayCarriedRemainders()
    {
        long owed = 0;
        for (int i = 0; i < _carried.Length; i++)
        {
            owed += _carried[i];
            _carried[i] = 0;
        }
        if (owed > 0) ShopMoney.Credit(_manager, (int)Math.Min(owed, int.MaxValue), "Shop", Name);
    }

    int Price(int index, ShopEntry entry)
    {
        if (entry.price >= 0) return entry.price;
        ReportOnce($"price{index}", $"[SHOP] '{Name}': {KindName(entry)} has the price {entry.price}; it is bought for 0.");
        return 0;
    }

    // A note of no value would turn a sale into nothing; such a kind is paid in notes of one item's price.
    int NoteValue(int index, ShopEntry entry)
    {
        if (entry.bankNoteValue > 0) return entry.bankNoteValue;
        int price = Price(index, entry);
        ReportOnce($"note{index}", $"[SHOP] '{Name}': {KindName(entry)} has the bank-note value {entry.bankNoteValue}; it is paid in notes of its price ({price}).");
        return price;
    }

    int CurrentProgression() => (GameManager.Instance ?? _manager)?.Progression ?? 0;

    static string KindName(ShopEntry entry) => entry.resource?.resourceName ?? "an entry without a kind";

    void ReportOnce(string key, string message)
    {
        if (_reported.Add(key)) Log.Warning(message);
    }
}
