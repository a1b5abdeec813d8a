using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Rendering;

/// <summary>One shape of a composed model: where it sits under the model's root and how it looks.</summary>
public readonly record struct ModelPart(string Name, MeshShape Shape, Vector3 Position, Vector3 Size, Color Color, Vector3 EulerAngles = default);
