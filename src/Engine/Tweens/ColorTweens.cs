using Stackyard.Engine.Core;

namespace Stackyard.Engine.Tweens;

/// <summary>Colour, alpha and fill tweens of anything exposing them. A target that is a component ends its tweens with its object.</summary>
public static class ColorTweens
{
    public static Tween TweenColor(this IColorTarget target, Color to, float duration)
    {
        var tw = Tween.RunnerOf(target).Create(TweenKind.Color, target, duration);
        var s = tw.Raw;
        s.ColorTarget = target;
        s.To = new System.Numerics.Vector4(to.R, to.G, to.B, to.A);
        return tw;
    }

    /// <summary>Tweens only the alpha; the colour itself may change meanwhile.</summary>
    public static Tween TweenFade(this IColorTarget target, float alpha, float duration)
    {
        var tw = Tween.RunnerOf(target).Create(TweenKind.Fade, target, duration);
        var s = tw.Raw;
        s.ColorTarget = target;
        s.To.X = alpha;
        return tw;
    }

    /// <summary>Tweens a fill amount, kept within 0..1.</summary>
    public static Tween TweenFill(this IFillTarget target, float to, float duration)
    {
        var tw = Tween.RunnerOf(target).Create(TweenKind.Fill, target, duration);
        var s = tw.Raw;
        s.FillTarget = target;
        s.To.X = to;
        return tw;
    }
}
