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
}
