namespace Stackyard.Game.Tests.Support;

/// <summary>
/// Tests that touch the game's static state (the game manager, the service access points, the sound manager
/// and its loops) run one at a time, in this one collection.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "Game";
}
