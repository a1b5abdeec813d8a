namespace Stackyard.Autoplay;

/// <summary>What the bot is on its way to do.</summary>
public enum BotErrandKind
{
    /// <summary>Nothing to do: stand still.</summary>
    None,
    /// <summary>Walk over a loose item to pick it up.</summary>
    PickUp,
    /// <summary>Stand in a zone that hands out a kind until enough of it is carried.</summary>
    Fetch,
    /// <summary>Bring a converter the kind it turns into the one a site needs.</summary>
    Feed,
    /// <summary>Stand in a construction site while it takes what it still needs.</summary>
    Deliver,
    /// <summary>Leave items no site needs at a zone that takes them (the shop pays for them).</summary>
    Dump,
    /// <summary>Walk up to a barrier and press its detonate button (it costs money).</summary>
    Blast,
    /// <summary>Stand on a gift house's pad and press its button to watch for a crate.</summary>
    Gift,
}
