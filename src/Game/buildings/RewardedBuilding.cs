using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Ui;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;
using Stackyard.Game.Ui;
using Tarn.Core;

using Stackyard.Game.Progression;

namespace Stackyard.Game.Buildings;

/// <summary>
/// A building that gives a gift for a watched rewarded video. Shown from <c>_unlockAt</c> on; a player who
/// walks in gets a popup, accepting plays the building's animation, which asks for the video; each successful
/// video drops a parachute crate holding a reward picked at random. Nothing of it is saved.
/// </summary>
public class RewardedBuilding : Component
{
    public const string PLACEMENT_ID = "RewardedBuilding";
    public const string AcceptedTrigger = "RewardedAccepted";

    public Transform? parachuteLocation;
    public Template? parachuteTemplate;
    public SceneObject? rewardPopup;
    public Button? rewardedButton;
    [Serialized] Animator? _animator;
    [Serialized] int _unlockAt;
    [Serialized] List<Template?> _rewardTemplates = new();

    GameManager? _manager;
    Tarn.Common.Interfaces.IAdManager? _ads;
    ProgressionGate? _gate;
    bool _started;
    bool _clickBound;

    public int UnlockAt { get => _unlockAt; set => _unlockAt = value; }
    public Animator? Animator { get => _animator; set => _animator = value; }
    public List<Template?> RewardTemplates { get => _rewardTemplates; set => _rewardTemplates = value ?? new List<Template?>(); }

    protected override void OnStart()
    {
        _manager = GameManager.Instance;
        _gate = new ProgressionGate(this, _unlockAt, CheckStatus)
        {
            Visit = ProgressionGate.CameraVisit.Zoom,
            VisitWhen = ProgressionGate.VisitMoment.ExactlyAtThreshold,
        };
        if (_manager != null && !_gate.Allowed(_manager)) return;
        if (rewardPopup != null) rewardPopup.SetActive(false);
        _ads = TarnCore.AdManager;
        if (rewardedButton != null)
        {
            rewardedButton.Interactable = _ads.IsRewardedAvailable();
            if (!_clickBound)
            {
                rewardedButton.onClick.AddListener(OnRewardedButtonClicked);
                _clickBound = true;
            }
        }
        _ads.RewardedVideoAvailabilityChanged += OnRewardedStatusChanged;
        _started = true;
        if (_manager != null) _gate.Begin(_manager, checkNow: true);
        else SceneObject.SetActive(_unlockAt <= 0);
    }

    protected override void OnDestroy()
    {
        if (!_started) return;
        _gate?.End();
        // The ad manager outlives the scene; a handler left on it would reach a destroyed building.
        if (_ads != null) _ads.RewardedVideoAvailabilityChanged -= OnRewardedStatusChanged;
        if (_clickBound && rewardedButton != null) rewardedButton.onClick.RemoveListener(OnRewardedButtonClicked);
    }

    /// <summary>Shows the building once the progression reaches its threshold; the camera zooms in at the threshold.</summary>
    public void CheckStatus(int progress) => _gate?.Check(progress);

    public void OnRewardedStatusChanged(bool isRewardedReady)
    {
        if (rewardedButton != null && !rewardedButton.IsDestroyed) rewardedButton.Interactable = isRewardedReady;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other)) rewardPopup?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other)) rewardPopup?.SetActive(false);
    }

    public void OnRewardedButtonClicked()
    {
        SoundsManager.Play(SoundType.CLICK);
        if (_animator != null) _animator.SetTrigger(AcceptedTrigger);
        else StartRewardedVideo();   // no acceptance animation to call it at its end
        rewardPopup?.SetActive(false);
    }

    public void StartRewardedVideo()
    {
        var ads = TarnCore.AdManager;
        if (!ads.IsRewardedAvailable()) return;
        ads.ShowRewardedVideo(PLACEMENT_ID, GiveReward);
    }

    /// <summary>The video's result: a success drops a crate with a reward picked at random.</summary>
    public void GiveReward(bool success)
    {
        // A late answer for a building that is gone (scene change) drops nothing.
        if (!success || IsDestroyed || SceneObject.IsDestroyed) return;
        if (parachuteTemplate == null)
        {
            Log.Error($"[REWARDED] '{Name}': no crate template (parachuteTemplate); the reward is lost.");
            return;
        }
        var reward = _rewardTemplates.Count == 0 ? null : GameExtensions.GetRandom(_rewardTemplates);
        var at = parachuteLocation != null ? parachuteLocation.Position : Transform.Position;
        var crate = parachuteTemplate.Instantiate(at, System.Numerics.Quaternion.Identity);
        var pack = crate?.GetComponent<RewardPack>();
        if (pack != null) pack.Setup(reward);
        else Log.Error($"[REWARDED] '{Name}': the crate template has no RewardPack.");
    }

    // The player's own collider only: the items on its back have trigger colliders of their own, and one flying off
    // must not read as the player leaving.
    static bool IsPlayer(Collider other) => Carriers.IsPlayer(other.SceneObject);
}
