namespace Stackyard.Engine.Data;

/// <summary>
/// The values a whole-number field of a saved record may hold. A record read back with the field outside them
/// (or with a number too large for it) has the field brought to the nearest end, and the reader says so
/// (<see cref="JsonRecord.TryFromJsonMending{T}"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SavedRangeAttribute(int min, int max) : Attribute
{
    public int Min { get; } = min;
    public int Max { get; } = max;
}
