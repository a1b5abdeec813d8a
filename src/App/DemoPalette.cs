/*
 * Holds the named colours that the demo's ground, buildings, items and characters are painted
 * with. Each one is parsed from a hex string by Hex while the static fields initialise, and stays
 * read-only afterwards.
 */
using Stackyard.Engine.Core;

namespace Stackyard.App;

/// <summary>The demo's colours: a warm, slightly desaturated yard under a pale sky.</summary>
internal static class DemoPalette
{
    public static readonly Color Sky = Hex("#9CC9E8");
    public static readonly Color Grass = Hex("#8DC26F");
    public static readonly Color GrassDark = Hex("#79AE5E");
    public static readonly Color Path = Hex("#E4D3A8");
    public static readonly Color Concrete = Hex("#C9C4BA");
    public static readonly Color WallWarm = Hex("#F2E3C6");
    public static readonly Color WallCool = Hex("#D7E2EA");
    public static readonly Color RoofRed = Hex("#D9644A");
    public static readonly Color RoofBlue = Hex("#4F7CAC");
    public static readonly Color RoofGreen = Hex("#5C9E6E");
    public static readonly Color Wood = Hex("#A8754A");
    public static readonly Color Leaves = Hex("#4E9A55");
    public static readonly Color LeavesLight = Hex("#6DB35F");
    public static readonly Color Trunk = Hex("#7A5234");
    public static readonly Color BlackItem = Hex("#2E3038");
    public static readonly Color WhiteItem = Hex("#F4F4F0");
    public static readonly Color DiamondItem = Hex("#4FC8F0");
    public static readonly Color Player = Hex("#F2A93B");
    public static readonly Color Worker = Hex("#5B8DEF");
    public static readonly Color Enemy = Hex("#D94F4F");
    public static readonly Color Skin = Hex("#F5CFA8");
    public static readonly Color Shelf = Hex("#8E9AA6");

    /// <summary>
    /// A string that fails to parse becomes white instead of throwing. An exception here would
    /// surface as a type initialiser failure and make the whole palette unusable, whereas a
    /// mistyped entry only shows up as a white object.
    /// </summary>
    static Color Hex(string s) => Color.TryParseHex(s, out var c) ? c : Color.White;
}
