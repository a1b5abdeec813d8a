using System.Globalization;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Core;

/// <summary>Items by kind and money: what the world holds, or what a save holds.</summary>
public struct ItemCensus : IEquatable<ItemCensus>
{
    public long black;
    public long white;
    public long diamond;
    public long money;

    /// <summary>One item of the kind named so; a name of no known kind is made as a black item, and counts so.</summary>
    public void Add(string? kindName, long count = 1)
    {
        switch (kindName)
        {
            case nameof(ResourceTypes.White): white += count; break;
            case nameof(ResourceTypes.Diamond): diamond += count; break;
            default: black += count; break;
        }
    }

    public void AddAll(IReadOnlyList<string>? names)
    {
        if (names == null) return;
        for (int i = 0; i < names.Count; i++) Add(names[i]);
    }

    public void Add(ResourceInventorySystem? stack)
    {
        if (stack == null || stack.IsDestroyed) return;
        var counts = stack.EnumerateKindCounts();
        while (counts.MoveNext()) Add(counts.Current.Key, counts.Current.Value);
    }

    /// <summary>"black white diamond money", as the census lines show it.</summary>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{black} {white} {diamond} {money}");

    public readonly bool Equals(ItemCensus other) =>
        black == other.black && white == other.white && diamond == other.diamond && money == other.money;

    public override readonly bool Equals(object? obj) => obj is ItemCensus other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(black, white, diamond, money);
    public static bool operator ==(ItemCensus a, ItemCensus b) => a.Equals(b);
    public static bool operator !=(ItemCensus a, ItemCensus b) => !a.Equals(b);
}
