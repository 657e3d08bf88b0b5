using System.Globalization;
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.UI;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The choice of a luck item after a luck token: up to three panels, a skip button and a paid reroll whose price
/// climbs with each reroll until a new token resets it. The game is paused while it is open, and its animations
/// run on unscaled time.
/// </summary>
public sealed class LuckItemsPopup : Popup
{
    /// <summary>Seconds the skip and reroll buttons take to pop back to their size.</summary>
    public const float EXTRA_BUTTON_APPEAR_DURATION = 0.35f;

    internal List<LuckitemPanel> _luckItemPanels = [];
    internal Button? _skipButton;
    internal Button? _rerollButton;
    internal Text? _rerollButtonText;
    internal Text? _rerollPriceText;
    internal Text? _coinsText;
    internal float _extraButtonsDelay = 1f;

    /// <summary>Editor setting: price of the 1st, 2nd, ... reroll; the last one repeats.</summary>
    internal List<int> _rerollPrices = [];

    internal Color _canRerollTextColor = Color.White;
    internal Color _cannotRerollTextColor = new(1f, 0f, 0f, 1f);

    private int _coins;
    private int _rerolls;

    /// <summary>Rerolls bought since a luck token last opened the popup.</summary>
    public int Rerolls => _rerolls;

    public int Coins => _coins;

    public IReadOnlyList<LuckitemPanel> Panels => _luckItemPanels;

    public Button? SkipButton => _skipButton;

    public Button? RerollButton => _rerollButton;

    /// <summary>What the next reroll costs.</summary>
    public int RerollPrice => _rerollPrices.Count == 0 ? 0 : _rerollPrices[Math.Min(_rerolls, _rerollPrices.Count - 1)];

    /// <summary>Fills one panel per item (hiding the spare ones) and pops the extra buttons in.</summary>
    public void Initialize(List<LuckItemSO> luckItems, List<int> itemsLevels, bool resetRerolls)
    {
        if (resetRerolls) _rerolls = 0;
        for (var i = 0; i < _luckItemPanels.Count; i++)
        {
            var panel = _luckItemPanels[i];
            if (i < luckItems.Count)
            {
                panel.GameObject.SetActive(true);
                panel.Initialize(luckItems[i], _coins, itemsLevels[i]);
            }
            else
            {
                panel.GameObject.SetActive(false);
            }
        }
        ShowExtraButtons();
    }

    /// <summary>The level's coins, as the counter shows them.</summary>
    public void UpdateCoins(int coins)
    {
        _coins = coins;
        _coinsText!.Value = coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Called by a panel whose item was bought: the item is applied and the other panels go.</summary>
    public void OnItemSelected(LuckitemPanel selectedItem)
    {
        if (selectedItem.LuckItem is { } item) LuckItemsController.Instance?.ApplyLuckItem(item);
        foreach (var panel in _luckItemPanels)
            if (!ReferenceEquals(panel, selectedItem)) panel.Hide();
    }

    /// <summary>Bound to the reroll button: pays the price and asks for a fresh offer; too few coins do nothing.</summary>
    public void OnRerollButtonClicked()
    {
        var price = RerollPrice;
        if (_coins < price) return;
        LevelController.Instance?.ConsumeCoins(price);
        _rerolls++;
        _rerollButton!.Interactable = false;
        UIController.Instance?.ShowLuckItemsPopup(false);
    }

    protected override void OnEnable() => GameController.Instance?.PauseGame();

    protected override void OnDisable() => GameController.Instance?.ResumeGame();

    private void ShowExtraButtons()
    {
        PopIn(_skipButton!.Transform);
        PopIn(_rerollButton!.Transform);
        var price = RerollPrice;
        var usable = _coins >= price;
        _rerollButton.Interactable = usable;
        _rerollPriceText!.Value = price.ToString(CultureInfo.InvariantCulture);
        var color = usable ? _canRerollTextColor : _cannotRerollTextColor;
        _rerollPriceText.Color = color;
        _rerollButtonText!.Color = color;
    }

    private void PopIn(Transform button)
    {
        Tweens.Complete(button);
        var scale = button.LocalScale;
        button.LocalScale = Vector3.Zero;
        button.ScaleTo(scale, EXTRA_BUTTON_APPEAR_DURATION).SetDelay(_extraButtonsDelay).SetUpdate(unscaled: true);
    }
}
