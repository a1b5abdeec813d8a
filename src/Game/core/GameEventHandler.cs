using Stackyard.Engine.Core;

namespace Stackyard.Game.Core;

/// <summary>
/// Game-wide events that are not tied to the game manager; they outlive scene changes. Each runtime has its
/// own pair, made when it first uses them.
/// </summary>
public static class GameEventHandler
{
    static readonly ServiceSlot<Events> Slot = new();

    /// <summary>Kept for the game's state machine; nothing dispatches or hears it yet.</summary>
    public static TarnGameEvent<GameState> GameStateChangedEvent => Current.GameStateChanged;

    /// <summary>The player's hit points, dispatched by the player controller for its health bar.</summary>
    public static TarnGameEvent<HitPointState> PlayerHitpointChangedEvent => Current.PlayerHitpointChanged;

    // Outside any runtime (a tool, a plain unit test) one process-wide pair serves.
    static Events Current => Runtime.CurrentOrNull is { } runtime ? Slot.GetOrCreate(runtime, static _ => new Events()) : Detached;
    static readonly Events Detached = new();

    sealed class Events
    {
        public readonly TarnGameEvent<GameState> GameStateChanged = new();
        public readonly TarnGameEvent<HitPointState> PlayerHitpointChanged = new();
    }
}
