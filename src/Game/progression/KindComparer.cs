using Stackyard.Game.Resources;

namespace Stackyard.Game.Progression;

/// <summary>Resource kinds are the same when their names are, whatever object holds the name.</summary>
internal sealed class KindComparer : IEqualityComparer<ResourceConfig>
{
    public static readonly KindComparer Instance = new();

    public bool Equals(ResourceConfig? x, ResourceConfig? y) =>
        ReferenceEquals(x, y) || (x != null && y != null && string.Equals(x.resourceName, y.resourceName, StringComparison.Ordinal));

    public int GetHashCode(ResourceConfig obj) => StringComparer.Ordinal.GetHashCode(obj.resourceName ?? "");
}
