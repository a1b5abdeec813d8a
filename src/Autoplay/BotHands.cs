namespace Stackyard.Autoplay;

/// <summary>What an activity does with the stick for one frame.</summary>
public enum BotHands
{
    /// <summary>The walker steers towards the goal the activity set.</summary>
    Walk,
    /// <summary>The stick is pushed along <see cref="BotContext.SteerDirection"/>, a direction on the ground.</summary>
    Steer,
    /// <summary>The stick is let go.</summary>
    Hold,
}
