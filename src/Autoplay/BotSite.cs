using Stackyard.Engine.Core;
using Stackyard.Game.Progression;

namespace Stackyard.Autoplay;

/// <summary>What the bot sees of one open construction site: the site and the ground its trigger zone covers.</summary>
public struct BotSite
{
    public ContructionSite Site;
    public Bounds Area;
}
