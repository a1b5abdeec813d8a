using Stackyard.Engine.Core;

namespace Stackyard.Game.Progression;

/// <summary>On the building's animated part: the acceptance animation calls it at its end to ask for the video.</summary>
public class RewardedBuildingInner : Component
{
    public RewardedBuilding? building;

    public void StartRewardedVideo()
    {
        if (building != null && !building.IsDestroyed) building.StartRewardedVideo();
    }
}
