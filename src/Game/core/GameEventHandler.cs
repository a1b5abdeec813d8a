namespace Stackyard.Game.Core;

/// <summary>Game-wide events that are not tied to the game manager; they outlive scene changes.</summary>
public static class GameEventHandler
{
    /// <summary>Kept for the game's state machine; nothing dispatches or hears it yet.</summary>
    public static readonly TarnGameEvent<GameState> GameStateChangedEvent = new();

    /// <summary>The player's hit points, dispatched by the player controller for its health bar.</summary>
    public static readonly TarnGameEvent<HitPointState> PlayerHitpointChangedEvent = new();
}
