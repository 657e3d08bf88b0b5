using System.Globalization;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>The small gem counter of the menu pages and the level-end popup.</summary>
public sealed class StatusPanel : Component
{
    internal Engine.UI.Text? _amount;

    /// <summary>Called by the page or popup that holds the panel, from its own record handler.</summary>
    public void OnGlobalDataChanged(GlobalData globalData) => _amount!.Value = globalData.Money1.ToString(CultureInfo.InvariantCulture);
}
