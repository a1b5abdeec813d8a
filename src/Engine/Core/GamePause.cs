namespace Stackyard.Engine.Core;

/// <summary>
/// The one owner of pausing. Game time stands still while anything holds the game (a popup, an ad, the app
/// out of focus, a question at start-up) and runs again once the last holder has let go, in whatever order
/// they come and go. Each holder counts once: holding twice, or letting go of what it never held, changes
/// nothing, so no pauser saves and restores a time scale of its own. A holder that is destroyed without
/// letting go is dropped at the next frame, with a warning, so a lost release can never freeze the game.
/// </summary>
public sealed class GamePause
{
    readonly List<object> _holders = new();

    /// <summary>Something holds the game: game time, physics and game-time tweens stand still.</summary>
    public bool IsPaused => _holders.Count > 0;

    /// <summary>How many holders hold the game now.</summary>
    public int HolderCount => _holders.Count;

    public bool IsHeldBy(object holder) => _holders.Contains(holder);

    /// <summary>Holds the game until <paramref name="holder"/> lets go.</summary>
    public void Hold(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (!_holders.Contains(holder)) _holders.Add(holder);
    }

    /// <summary>Lets go of the game; it runs again once no holder is left.</summary>
    public void Release(object holder)
    {
        if (holder != null) _holders.Remove(holder);
    }

    /// <summary>Once a frame, before time advances: holders destroyed without letting go stop holding.</summary>
    internal void DropDestroyedHolders()
    {
        for (int i = _holders.Count - 1; i >= 0; i--)
        {
            string? gone = _holders[i] switch
            {
                Component { IsDestroyed: true } c => $"{c.GetType().Name} '{c.Name}'",
                SceneObject { IsDestroyed: true } o => $"'{o.Name}'",
                _ => null,
            };
            if (gone == null) continue;
            _holders.RemoveAt(i);
            Log.Warning($"{gone} was destroyed while it held the game; the game runs on without it.");
        }
    }
}
