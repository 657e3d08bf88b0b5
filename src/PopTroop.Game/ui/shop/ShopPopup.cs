namespace PopTroop.Game;

/// <summary>The shop over other screens, opened from the gem counters.</summary>
public sealed class ShopPopup : Popup
{
    internal ShopPage? _shopPage;

    public override void OnGlobalDataChanged(GlobalData globalData) => _shopPage?.OnGlobalDataChanged(globalData);

    protected override void OnEnable() => _shopPage?.Show();
}
