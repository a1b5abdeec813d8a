using Stackyard.Engine.Core;
using Stackyard.Game.Progression;
using Stackyard.Game.Buildings;

namespace Stackyard.Autoplay;

/// <summary>What the bot sees of a research building with a research on offer: the building, the research and its zone.</summary>
public struct BotLab
{
    public CharacterUpgrader Lab;
    public ResearchEntry Research;
    public Bounds Area;
}
