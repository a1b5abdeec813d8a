using Stackyard.Game.Ui;

namespace Stackyard.Game.Units;

/// <summary>The screen button that opens the popup of the robot station the player stands in.</summary>
public sealed class UnitPopupOpener : PopupButton<BuyUnitPopupTrigger>
{
}
