namespace Stackyard.Game.Tests.Support;

/// <summary>Tests that touch the game's singletons and the service access points run one at a time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection
{
}
