using System.Globalization;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Platform;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Ui;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Progression;

/// <summary>
/// A barrier of rocks that closes off part of the map. From <see cref="revealAt"/> on its marker shows, and a
/// player walking up to it gets a panel whose button blows it up for <see cref="cost"/> money. The blast
/// advances progression and removes the barrier for good in this level, remembered as
/// "Sector_{id}_Unlock_{level}" in the preference store.
/// </summary>
public class SectorUnlock : Component
{
    public const string KeyFormat = "Sector_{0}_Unlock_{1}";

    public List<SceneObject?> rocks = new();
    public SceneObject? unlock;
    public int revealAt;
    public List<ParticleEffect?> explisionFXs = new();
    public SceneObject? detonationUI;
    public Button? detonationButton;
    public int cost;
    public string id = "";

    GameManager? _manager;
    ProgressionGate? _gate;
    bool _started;
    bool _detonated;
    bool _clickBound;

    /// <summary>The stored key of this barrier for a level.</summary>
    public string KeyFor(int level) => string.Format(CultureInfo.InvariantCulture, KeyFormat, id, level);

    /// <summary>True once the barrier was blown up (this run or an earlier one of this level).</summary>
    public bool Detonated => _detonated;

    protected override void OnStart()
    {
        _manager = GameManager.Instance;
        if (_manager == null)
        {
            Log.Error($"[SECTOR] '{id}': no game manager; the barrier stays as it is.");
            return;
        }
        int level = _manager.dataManager.levelData.Value.level;
        int flag = Prefs.GetInt(KeyFor(level), 0);
        if (detonationButton != null)
        {
            detonationButton.Interactable = _manager.TotalMoney >= cost;
            if (!_clickBound)
            {
                detonationButton.onClick.AddListener(OnDetonateButtonClick);
                _clickBound = true;
            }
        }
        if (detonationUI != null) detonationUI.SetActive(false);
        // A barrier outside this level is not removed: it keeps its part of the map closed.
        _gate = new ProgressionGate(this, revealAt, UpdateState, unlock)
        {
            Visit = ProgressionGate.CameraVisit.Checkout,
            VisitWhen = ProgressionGate.VisitMoment.ExactlyAtThreshold,
        };
        _gate.Begin(_manager, checkNow: true);
        _manager.onMoneyAmountChanged.Subscribe(UpdateButtonState);
        _started = true;
        if (flag == 1)
        {
            _detonated = true;
            Kill(level);
        }
    }

    protected override void OnDestroy()
    {
        if (!_started || _manager == null || _manager.IsDestroyed) return;
        _gate?.End();
        _manager.onMoneyAmountChanged.Unsubscribe(UpdateButtonState);
        if (_clickBound && detonationButton != null) detonationButton.onClick.RemoveListener(OnDetonateButtonClick);
    }

    /// <summary>The marker shows from <see cref="revealAt"/> on; the camera looks at the barrier at that value.</summary>
    public void UpdateState(int progress) => _gate?.Check(progress);

    public void UpdateButtonState(int newAmount)
    {
        if (detonationButton != null && !detonationButton.IsDestroyed) detonationButton.Interactable = newAmount >= cost;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other) && Revealed()) detonationUI?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other) && Revealed()) detonationUI?.SetActive(false);
    }

    /// <summary>Pays the cost and blows the barrier up; without the money, or once already pressed, nothing happens.</summary>
    public void OnDetonateButtonClick()
    {
        var manager = _manager ?? GameManager.Instance;
        // A second press while the barrier is still going must not pay again.
        if (_detonated || manager == null) return;
        if (!manager.RemoveMoney(cost)) return;
        _detonated = true;
        // The flag goes first, under the level of the press: the step below may start the next level, and a
        // quit right after paying must not let the player pay twice.
        int level = manager.dataManager.levelData.Value.level;
        Prefs.SetInt(KeyFor(level), 1);
        Haptics.Current.Play(HapticPattern.Success);
        manager.Progress();
        foreach (var effect in explisionFXs)
        {
            if (effect == null || effect.IsDestroyed) continue;
            effect.Transform.SetParent(null, worldPositionStays: true);
            effect.Play();
        }
        Kill(level);
        SoundsManager.Play(SoundType.EXPLOSION);
    }

    /// <summary>Removes the panel and the barrier with its rocks and remembers it for the current level.</summary>
    public void Kill() => Kill(_manager?.dataManager.levelData.Value.level ?? 0);

    void Kill(int level)
    {
        if (detonationUI != null && !detonationUI.IsDestroyed) SceneObject.Destroy(detonationUI);
        Prefs.SetInt(KeyFor(level), 1);
        SceneObject.Destroy(SceneObject);
    }

    bool Revealed() => _gate is { IsOpen: true };

    // The player's own collider only: the items on its back have trigger colliders of their own, and one flying off
    // must not read as the player leaving.
    static bool IsPlayer(Collider other) => Carriers.IsPlayer(other.SceneObject);
}
