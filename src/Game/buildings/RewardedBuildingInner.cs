using Stackyard.Engine.Core;

using Stackyard.Game.Progression;

namespace Stackyard.Game.Buildings;

/// <summary>On the building's animated part: the acceptance animation calls it at its end to ask for the video.</summary>
public class RewardedBuildingInner : Component
{
    public RewardedBuilding? building;

    public void StartRewardedVideo()
    {
        if (building != null && !building.IsDestroyed) building.StartRewardedVideo();
    }
}
