using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Platform;
using Stackyard.Engine.Routines;

namespace Stackyard.Game.Resources;

/// <summary>
/// "Take these kinds from the player while they stand here": while the player stands in the owner's trigger
/// zone, one required item per pass moves from the player's stack into the owner's stack, the kinds in the
/// order of the requirements (all of the first kind the player has, then the next), until every requirement
/// is held. Sites, the research building and the barracks use it: every building fed by the player standing in it.
/// </summary>
public sealed class RequirementsSink
{
    public const float DefaultInterval = 0.1f;

    readonly Component _owner;
    readonly Func<ResourceInventorySystem?> _into;
    readonly Func<List<ResourceEntry>> _requirements;
    readonly WaitSeconds _wait;

    /// <param name="into">The owner's stack that receives the items.</param>
    /// <param name="requirements">The kinds and amounts wanted, read anew at every pass.</param>
    public RequirementsSink(Component owner, Func<ResourceInventorySystem?> into, Func<List<ResourceEntry>> requirements, float interval = DefaultInterval)
    {
        _owner = owner;
        _into = into;
        _requirements = requirements;
        _wait = new WaitSeconds(interval);
    }

    /// <summary>Whether the owner takes deliveries now (open, not finished); asked when the player enters.</summary>
    public Func<bool>? Accepting { get; init; }
    /// <summary>
    /// Nothing is wanted for now but may be soon (a research not yet offered): the delivery waits a frame at a
    /// time instead of finishing.
    /// </summary>
    public Func<bool>? Waiting { get; init; }
    /// <summary>One item of the kind arrived; the number still missing of that kind is passed.</summary>
    public Action<ResourceConfig, int>? Taken { get; init; }
    /// <summary>Every requirement is held; the player's stack that delivered the last item is passed.</summary>
    public Action<ResourceInventorySystem>? Met { get; init; }

    /// <summary>The running delivery, if any.</summary>
    public Routine? Running { get; private set; }

    /// <summary>An entry counts only when it names a kind.</summary>
    public static bool IsUsable(ResourceEntry? entry) => entry?.resource != null;

    /// <summary>Logs entries without a kind and kinds listed twice; the owner goes on with the rest.</summary>
    public static void Report(string owner, List<ResourceEntry> requirements)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < requirements.Count; i++)
        {
            var entry = requirements[i];
            if (!IsUsable(entry))
            {
                Log.Error($"{owner}: requirement {i} names no resource kind; it is ignored.");
                continue;
            }
            string name = entry!.resource!.resourceName;
            if (!seen.Add(name))
                Log.Error($"{owner}: the kind '{name}' is required more than once (requirement {i}); only the first counts on its own.");
        }
    }

    /// <summary>From the owner's trigger enter: the player starts delivering (a running delivery starts over).</summary>
    public void Enter(Collider other)
    {
        if (Accepting != null && !Accepting()) return;
        if (!Carriers.IsPlayer(other.SceneObject)) return;
        var source = Carriers.PlayerStack(other.SceneObject);
        if (source == null)
        {
            Log.Warning($"{_owner}: the player '{other.SceneObject.Name}' has no stack; nothing can be delivered.");
            return;
        }
        Stop();
        Running = _owner.StartRoutine(DeployResourcesFrom(source));
    }

    /// <summary>From the owner's trigger exit: the player walked out, the delivery stops.</summary>
    public void Exit(Collider other)
    {
        if (Carriers.IsPlayer(other.SceneObject)) Stop();
    }

    public void Stop()
    {
        Running?.Stop();
        Running = null;
    }

    /// <summary>Moves items from <paramref name="source"/>, one per pass, until every requirement is held.</summary>
    public IEnumerator DeployResourcesFrom(ResourceInventorySystem source)
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (Accepting != null && !Accepting())
            {
                Running = null;
                yield break;
            }
            if (Waiting != null && Waiting()) continue;
            if (AllRequirementsMet())
            {
                Complete(source);
                yield break;
            }
            DeliverOne(source);
            if (AllRequirementsMet())
            {
                Complete(source);
                yield break;
            }
            yield return _wait;
        }
    }

    /// <summary>Every requirement held in full; an empty list counts as met.</summary>
    public bool AllRequirementsMet()
    {
        var list = _requirements();
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (IsUsable(entry) && Held(entry.resource) < entry.amount) return false;
        }
        return true;
    }

    public int TotalResourceNeeded()
    {
        var list = _requirements();
        int total = 0;
        for (int i = 0; i < list.Count; i++)
            if (IsUsable(list[i])) total += Math.Max(list[i].amount, 0);
        return total;
    }

    public int TotalResourcesLeft()
    {
        var list = _requirements();
        int left = 0;
        for (int i = 0; i < list.Count; i++)
            if (IsUsable(list[i])) left += Math.Max(list[i].amount - Held(list[i].resource), 0);
        return left;
    }

    /// <summary>How many of the kind the owner's stack holds.</summary>
    public int Held(ResourceConfig? kind) => _into() is { IsDestroyed: false } stack ? stack.GetAmount(kind) : 0;

    void Complete(ResourceInventorySystem source)
    {
        Running = null;
        Met?.Invoke(source);
    }

    void DeliverOne(ResourceInventorySystem source)
    {
        var into = _into();
        if (source.IsDestroyed || into == null || into.IsDestroyed) return;
        var list = _requirements();
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (!IsUsable(entry)) continue;
            var kind = entry.resource!;
            if (source.GetAmount(kind) < 1 || Held(kind) >= entry.amount) continue;
            // A full stack takes nothing: no tap and no count for a move that did not happen.
            if (source.RelocateResource(kind, into, rearrange: true) == null) return;
            Haptics.Current.Play(HapticPattern.Light);
            Taken?.Invoke(kind, entry.amount - Held(kind));
            return;
        }
    }
}
