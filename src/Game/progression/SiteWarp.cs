using System.Numerics;
using System.Reflection;
using Stackyard.Engine.Core;

namespace Stackyard.Game.Progression;

/// <summary>
/// Moves the character that finished a site to the site's after-build place through its movement system's
/// <c>WarpTo</c>. The movement systems are written alongside the sites, so the call finds them by their base
/// type's name; an object without one is not moved.
/// </summary>
internal static class SiteWarp
{
    const string MovementSystemTypeName = "CharacterMovementSystem";
    const string WarpMethodName = "WarpTo";

    /// <summary>Whether <paramref name="character"/> carried a movement system and was warped.</summary>
    public static bool TryWarp(SceneObject character, Vector3 position)
    {
        var components = character.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed || !IsMovementSystem(component.GetType())) continue;
            var warp = component.GetType().GetMethod(WarpMethodName, BindingFlags.Instance | BindingFlags.Public, null, new[] { typeof(Vector3) }, null);
            if (warp == null)
            {
                Log.Warning($"[SITE] the movement system on '{character.Name}' has no {WarpMethodName}(position); it is not moved.");
                return false;
            }
            warp.Invoke(component, new object[] { position });
            return true;
        }
        return false;
    }

    static bool IsMovementSystem(Type? type)
    {
        for (; type != null; type = type.BaseType)
            if (type.Name == MovementSystemTypeName) return true;
        return false;
    }
}
