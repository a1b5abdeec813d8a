using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Game.Core;

/// <summary>Small helpers shared by the game's components.</summary>
public static class GameExtensions
{
    /// <summary>Destroys every direct child at the end of the frame (rows of widgets before a rebuild).</summary>
    public static void DestroyAllChildren(this Transform transform)
    {
        foreach (var child in CollectChildren(transform)) SceneObject.Destroy(child);
    }

    /// <summary>Destroys every direct child at once.</summary>
    public static void DestroyAllChildrenImmediate(this Transform transform)
    {
        foreach (var child in CollectChildren(transform)) SceneObject.DestroyImmediate(child);
    }

    /// <summary>
    /// The item nearest to <paramref name="position"/>; among equally near items the first in the list wins.
    /// None for an empty list.
    /// </summary>
    public static T? GetClosestObject<T>(IReadOnlyList<T> allObject, Vector3 position) where T : Component
    {
        T? closest = null;
        float best = float.PositiveInfinity;
        for (int i = 0; i < allObject.Count; i++)
        {
            var item = allObject[i];
            if (item == null || item.IsDestroyed) continue;
            float distance = Vector3.Distance(item.Transform.Position, position);
            if (distance < best)
            {
                best = distance;
                closest = item;
            }
        }
        return closest;
    }

    /// <summary>An element at a uniformly random index. An empty list is a caller's fault: logged, and none is returned.</summary>
    public static T? GetRandom<T>(IReadOnlyList<T> myList)
    {
        if (myList.Count == 0)
        {
            Log.Error($"GameExtensions.GetRandom: the list of {typeof(T).Name} is empty; returning none.");
            return default;
        }
        return myList[GameRandom.Current.Range(0, myList.Count)];
    }

    // Collected first, so destroying cannot disturb the walk over the children.
    static SceneObject[] CollectChildren(Transform transform)
    {
        var children = new SceneObject[transform.ChildCount];
        for (int i = 0; i < children.Length; i++) children[i] = transform.GetChild(i).SceneObject;
        return children;
    }
}
