namespace Stackyard.Engine.Data;

/// <summary>Marks a private field that scene, template and asset data may set; public fields are set without it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute
{
}
