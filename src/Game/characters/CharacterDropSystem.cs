using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Tweens;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Characters;

/// <summary>
/// Throws loot out of a dying character: one roll over a weighted table, and the chosen item jumps four
/// units up and back while it spins twice, landing where it was made after a second.
/// </summary>
public class CharacterDropSystem : Component
{
    public const float JumpHeight = 4f;
    public const float HalfThrowSeconds = 0.5f;

    public List<DropEntry?> allDropPossibilities = new();

    // Loot comes from the items' pools, which a fight drains when nobody walks over its loot: each character
    // that may drop readies one copy of each thing it may drop while it comes into the world, so the pools
    // hold as many idle copies as there are droppers alive and a death makes no new object.
    protected override void OnStart()
    {
        int droppers = Registry<CharacterDropSystem>.Of(SceneObject.Runtime).Count;
        for (int i = 0; i < allDropPossibilities.Count; i++)
        {
            var row = allDropPossibilities[i];
            if (Weight(row) <= 0f || row!.droppedObject is not { } template) continue;
            var pool = template.Pool;
            if (pool.IdleCount < droppers) pool.Fill(pool.MadeCount + 1);
        }
    }

    /// <summary>Rolls the table once and throws what it picks; returns the thrown object, or none.</summary>
    public SceneObject? Drop()
    {
        var row = Pick(SceneObject.Runtime.Random.Value);
        if (row?.droppedObject == null) return null;
        var own = Transform.Position;
        var offset = row.positionOffset;
        // Loot is an ordinary item, made the one way items are made (and taken from its pool).
        var created = ResourceItems.Make(row.droppedObject,
            new Vector3(own.X + offset.X, offset.Y, own.Z + offset.Z), Rotations.Euler(row.rotationOffset));
        if (created == null) return null;
        Throw(created, row.rotationOffset + new Vector3(180f));
        LooseItems.Dropped(created);
        return created.SceneObject;
    }

    /// <summary>
    /// The row a draw picks, the draw being a fraction 0..1 of the total weight. A draw exactly on a row's
    /// edge picks nothing, and negative weights count as 0, so an empty or weightless table drops nothing.
    /// </summary>
    public DropEntry? Pick(float draw)
    {
        float total = 0f;
        for (int i = 0; i < allDropPossibilities.Count; i++) total += Weight(allDropPossibilities[i]);
        if (total <= 0f) return null;
        float r = draw * total;
        float s = 0f;
        for (int i = 0; i < allDropPossibilities.Count; i++)
        {
            var row = allDropPossibilities[i];
            float w = Weight(row);
            if (s < r && r < s + w) return row;
            s += w;
        }
        return null;
    }

    static float Weight(DropEntry? row) => row == null ? 0f : Math.Max(0, row.dropChanceFactor);

    static void Throw(Resource item, Vector3 spin)
    {
        var t = item.Transform;
        var landing = t.Position;
        item.Landing = landing;
        t.TweenMoveY(landing.Y + JumpHeight, HalfThrowSeconds).SetEase(Ease.OutCubic)
            .OnComplete(() => t.TweenMoveY(landing.Y, HalfThrowSeconds).SetEase(Ease.InCubic).OnComplete(() => item.Landing = null));
        t.TweenRotateBy(spin, HalfThrowSeconds).SetEase(Ease.InElastic)
            .OnComplete(() => t.TweenRotateBy(spin, HalfThrowSeconds).SetEase(Ease.OutElastic));
    }
}
