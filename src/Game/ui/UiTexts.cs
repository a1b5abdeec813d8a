namespace Stackyard.Game.Ui;

/// <summary>
/// The interface texts the game's code writes itself (the tutorial's task lines, the upgrade popup's lines,
/// the stack's full sign), kept in one place so a language table can take them over. Texts authored in
/// content stay in the content file they belong to.
/// </summary>
public static class UiTexts
{
    // The tutorial's task lines for the steps that are not sites, the railway or a research.
    /// <summary>A barrier: {0} is its price.</summary>
    public const string EarnAndBlowUp = "Earn {0} and blow up the rocks";
    public const string RecruitSoldiers = "Recruit soldiers";
    public const string StepOnFollow = "Step on FOLLOW";
    /// <summary>A camp: {0} is its name ("Camp 1").</summary>
    public const string ClearCamp = "Clear {0}";

    // The upgrade popups.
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

    /// <summary>On top of the player's stack when it cannot take another item.</summary>
    public const string StackFull = "FULL";
}
