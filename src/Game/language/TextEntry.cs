namespace Stackyard.Game.Language;

/// <summary>One text of a language table: the key the game and the content name it by, and what it says.</summary>
public sealed class TextEntry
{
    public string key = "";
    public string text = "";
}
