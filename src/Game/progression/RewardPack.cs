using Stackyard.Engine.Core;
using Stackyard.Engine.Data;

namespace Stackyard.Game.Progression;

/// <summary>The parachute crate of a rewarded building: when it lands it bursts into a puff and its reward.</summary>
public class RewardPack : Component
{
    public const float DestroyDelay = 0.2f;

    [Serialized] Template? _puffFX = null;   // template data
    [Serialized] Template? _rewardTemplate;
    bool _dropped;

    public Template? RewardTemplate => _rewardTemplate;

    public void Setup(Template? rewardTemplate) => _rewardTemplate = rewardTemplate;

    /// <summary>Called by the landing animation: the crate goes, the puff and the reward appear where it stood.</summary>
    public void RewardDropped()
    {
        if (_dropped) return;
        _dropped = true;
        SceneObject.Destroy(SceneObject, DestroyDelay);
        var at = Transform.Position;
        _puffFX?.Instantiate(at, System.Numerics.Quaternion.Identity);
        if (_rewardTemplate != null)
        {
            _rewardTemplate.Instantiate(at, System.Numerics.Quaternion.Identity);
            Log.Info($"[REWARDED] A crate opened: {_rewardTemplate.Name}.");
        }
    }
}
