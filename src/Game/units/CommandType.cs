namespace Stackyard.Game.Units;

/// <summary>What a command pad tells the soldiers of its barracks.</summary>
public enum CommandType
{
    /// <summary>Every soldier follows the player.</summary>
    Follow = 0,
    /// <summary>Every soldier stops following and returns to its formation slot.</summary>
    Disband = 1,
}
