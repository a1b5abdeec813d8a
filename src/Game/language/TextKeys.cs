namespace Stackyard.Game.Language;

/// <summary>
/// The keys of the texts the game puts together in code (the content's labels are their own keys). Each
/// is in every language table; a "{0}" is filled in by <see cref="Texts.Format"/>.
/// </summary>
public static class TextKeys
{
    public const string BuildSite = "Build {0}";
    public const string BuildRailway = "Build Railway";
    public const string Research = "Research {0}";
    public const string Level = "Level {0}";
    public const string Full = "FULL";
    public const string Percent = "{0} %";
    public const string PressKey = "PRESS A KEY";
    public const string PressButton = "PRESS A BUTTON";
    public const string Unbound = "-";
    public const string NoAdsBefore = "Once chosen, ads stay off for good.";
    public const string NoAdsAfter = "Ads are off for good.";
    public const string ActionMoveUp = "Move up";
    public const string ActionMoveDown = "Move down";
    public const string ActionMoveLeft = "Move left";
    public const string ActionMoveRight = "Move right";
    public const string ActionPause = "Pause";
    public const string ActionMap = "Map";
    public const string ActionFullscreen = "Fullscreen";
    public const string ActionScreenshot = "Screenshot";
    public const string ActionEnterExit = "Enter / exit";

    // The tutorial's task lines for the steps that are not sites, the railway or a research.
    /// <summary>A barrier: {0} is its price.</summary>
    public const string EarnAndBlowUp = "Earn {0} and blow up the rocks";
    public const string RecruitSoldiers = "Recruit soldiers";
    public const string StepOnFollow = "Step on FOLLOW";
    /// <summary>A camp: {0} is its name ("Camp 1").</summary>
    public const string ClearCamp = "Clear {0}";
    // The barracks' command pads.
    public const string Follow = "FOLLOW";
    public const string Disband = "DISBAND";

    // The purchase popups.
    /// <summary>{0} the level now, {1} the level it sells.</summary>
    public const string LevelFromTo = "Level {0} -> {1}";
    /// <summary>{0} the capacity now, {1} the capacity after the upgrade (beside the CAPACITY label).</summary>
    public const string CapacityFromTo = "{0} -> {1}";
    /// <summary>{0} the price after a video.</summary>
    public const string WatchVideoToPay = "Watch a video: pay {0}";
    /// <summary>{0} the price.</summary>
    public const string PayPrice = "Pay {0}";
    /// <summary>{0} what is still missing.</summary>
    public const string NotEnoughMoney = "Not enough money: {0} more";
    public const string NoVideoReady = "No video ready yet";

    // The map of the world.
    /// <summary>{0} the step the map stands at.</summary>
    public const string MapStep = "STEP {0}";
    /// <summary>{0} the name of what gives the next step.</summary>
    public const string MapNext = "NEXT: {0}";
    public const string MapPrice = "Price:";
    public const string MapNothingNext = "Nothing waits for a step here.";

    // The end screen.
    public const string StepsOverPlayTime = "STEPS OVER PLAY TIME";
}
