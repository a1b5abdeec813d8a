using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Ui;

namespace Stackyard.Game.Settings;

/// <summary>
/// How large the interface is drawn, 75 % to 200 % in steps of 25, stored as the percentage under
/// "interfaceScale" and applied at once to every canvas (<see cref="UiSystem.InterfaceScale"/>).
/// </summary>
public static class InterfaceScale
{
    public const string Key = "interfaceScale";
    public const int Min = 75;
    public const int Max = 200;
    public const int Step = 25;
    public const int Default = 100;

    public static int Percent
    {
        get => Clamp(Prefs.GetInt(Key, Default));
        set
        {
            int p = Clamp(value);
            Prefs.SetInt(Key, p);
            Apply(Runtime.Current);
        }
    }

    public static void Apply(Runtime runtime) =>
        runtime.Ui.InterfaceScale = Clamp(runtime.Prefs.GetInt(Key, Default)) / 100f;

    /// <summary>The nearest step within the range; a stored value out of it comes back in.</summary>
    public static int Clamp(int percent)
    {
        int stepped = (int)MathF.Round(percent / (float)Step) * Step;
        return Math.Clamp(stepped, Min, Max);
    }
}
