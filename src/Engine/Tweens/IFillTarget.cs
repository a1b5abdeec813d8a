namespace Stackyard.Engine.Tweens;

/// <summary>Anything with a 0..1 fill that fill tweens can drive: filled UI images such as bars.</summary>
public interface IFillTarget
{
    float FillAmount { get; set; }
}
