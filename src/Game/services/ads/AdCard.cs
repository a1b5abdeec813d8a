namespace Tarn.Ads;

/// <summary>One of the game's own cards the local network shows in place of a third party's ad.</summary>
public sealed record AdCard(string Icon, string Headline, string Body)
{
    public static readonly AdCard[] All =
    {
        new("icon_black", "Power up the factories", "Every power plant you build speeds up the black factory."),
        new("icon_white", "Keep the converters fed", "A converter turns Black into White as long as its input has items."),
        new("icon_diamond", "Diamonds sell best", "Turn White into Diamond and take it to the shop for the best price."),
        new("icon_money", "Bigger stacks, fewer trips", "Spend your money on building upgrades: each level holds more."),
    };
}
