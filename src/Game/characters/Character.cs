using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Rendering;

namespace Stackyard.Game.Characters;

/// <summary>
/// Who a character is: its team and the unit registry that created it. Every character system sends its
/// animation parameters through <see cref="Animator"/>.
/// </summary>
public class Character : Component
{
    [Serialized] Animator? animator;
    /// <summary>Characters of different teams are enemies; there is no table of alliances.</summary>
    public int teamID;
    /// <summary>The registry that created the character; none for characters created outside it.</summary>
    public SpawnManager? spawnManager;

    bool _animatorSearched;

    /// <summary>
    /// The animation controller; when data names none, the first one on the object or below it. A character
    /// without one simply shows no animation.
    /// </summary>
    public Animator? Animator
    {
        get
        {
            if (animator != null && !animator.IsDestroyed) return animator;
            if (!_animatorSearched)
            {
                _animatorSearched = true;
                animator = GetComponentInChildren<Animator>(includeInactive: true);
            }
            return animator != null && !animator.IsDestroyed ? animator : null;
        }
        set
        {
            animator = value;
            _animatorSearched = true;
        }
    }
}
