namespace Stackyard.Autoplay;

/// <summary>
/// A longer piece of play that the errands do not cover (driving the car to an ore field, leading soldiers into
/// a camp, fighting): once it starts it has the stick until it says it is done, and the errands wait. It plays
/// through the stick and buttons only, like the rest of the bot.
/// </summary>
public interface IBotActivity
{
    /// <summary>A short name for the log.</summary>
    string Name { get; }

    /// <summary>Asked a few times a second while no activity runs: whether to take the stick now.</summary>
    bool WantsToStart(BotContext context);

    /// <summary>
    /// One frame while it runs: sets <see cref="BotContext.Hands"/> (and the walker's goal or
    /// <see cref="BotContext.SteerDirection"/>). Returns false once it is done; it is then asked again later.
    /// </summary>
    bool Tick(BotContext context);

    /// <summary>Nothing is left for it to do in this run: a headless run may end.</summary>
    bool Settled(BotContext context);
}
