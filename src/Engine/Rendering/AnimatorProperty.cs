namespace Stackyard.Engine.Rendering;

/// <summary>What an animator step changes on its part: local position, local rotation (Euler degrees) or local scale.</summary>
public enum AnimatorProperty { Position, Rotation, Scale }
