namespace Stackyard.Engine.Ui;

/// <summary>
/// The texts of the language in use, by key. A <see cref="Text"/> whose content is a key shows the table's
/// text instead; content that is no key (a number, a name made in code) shows as it is.
/// </summary>
public interface ITextTable
{
    bool TryGet(string key, out string text);
}
