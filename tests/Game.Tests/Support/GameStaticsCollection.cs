namespace Stackyard.Game.Tests.Support;

/// <summary>Tests that touch the game's static state (the sound manager and its loops) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "GameStatics";
}
