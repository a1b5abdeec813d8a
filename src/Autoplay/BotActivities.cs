namespace Stackyard.Autoplay;

/// <summary>The activities a bot can take up, in the order it considers them: the first that wants the stick gets it.</summary>
public static class BotActivities
{
    public static List<IBotActivity> Create() => new()
    {
        // First: a short look, once per sector, before anything long takes the stick.
        new BotMapLook(),
        new BotBatteryCharge(),
        new BotDiggingTrip(),
        new BotRobotPurchase(),
        new BotRecruiting(),
        new BotCampAssault(),
    };
}
