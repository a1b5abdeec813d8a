namespace Stackyard.Engine.Data;

/// <summary>
/// Marks a string field that content must set, to a text that is not empty: a file that leaves it out or sets it
/// to "" is refused like any other content error, instead of loading a value that the game would go on to use.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonEmptyAttribute : Attribute
{
}
