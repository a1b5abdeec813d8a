using Stackyard.Engine.Data;

namespace Stackyard.Game.Language;

/// <summary>
/// Every interface text of one language (a configuration asset under "Languages/", one file per language):
/// its code ("en", "de"), its name in itself ("English", "Deutsch") and one entry per text key.
/// </summary>
public sealed class LanguageTable : Asset
{
    [NonEmpty] public string code = "";
    [NonEmpty] public string languageName = "";
    public List<TextEntry> texts = new();
}
