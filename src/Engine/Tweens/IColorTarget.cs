using Stackyard.Engine.Core;

namespace Stackyard.Engine.Tweens;

/// <summary>Anything with a colour that colour and alpha tweens can drive: renderers, material instances, UI images and texts.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
