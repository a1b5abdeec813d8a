using System.Globalization;
using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Buildings;

/// <summary>One row of a shop's price board: the kind's icon and its price.</summary>
public class PriceEntryUI : Component
{
    public Text? amount;
    public Image? icon;

    /// <summary>Shows the kind's flat icon and the price as a plain decimal number.</summary>
    public void Show(ResourceConfig? kind, int price)
    {
        if (icon != null) icon.Sprite = kind?.icon ?? "";
        if (amount != null) amount.Content = price.ToString(CultureInfo.InvariantCulture);
    }
}
