using System.Globalization;

namespace PopTroop.Game;

/// <summary>The count of enemy units left in the round.</summary>
public sealed class WaveCounter : ViewModel
{
    internal Engine.UI.Text? _unitsText;

    public void UpdateUnitCount(int unitCount) => _unitsText!.Value = unitCount.ToString(CultureInfo.InvariantCulture);
}
