using Stackyard.Game.Resources;

namespace Stackyard.Autoplay;

/// <summary>A loose item lying in the world, free for the player to walk over and pick up.</summary>
public struct BotItem
{
    public Resource Item;
    public ResourceConfig Kind;
}
