namespace Stackyard.Game.Ui;

/// <summary>The one screen button that opens the popup of the building zone (<see cref="UITrigger"/>) the player stands in.</summary>
public sealed class PopupOpener : PopupButton<UITrigger>
{
}
