/*
 * Picks whose axes Transform.Translate and Transform.Rotate follow; both default to Self.
 */
namespace Stackyard.Engine.Core;

public enum Space { Self, World }
