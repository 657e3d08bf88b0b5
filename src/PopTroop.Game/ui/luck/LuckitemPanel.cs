using System.Globalization;
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.Art;
using PopTroop.Engine.UI;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// One offered luck item: its icon, the description and price of its next level, its level stars and its rarity
/// colour, sliding in when shown; buying it pulses the panel, bursts its sparkles and closes the popup.
/// </summary>
public sealed class LuckitemPanel : ViewModel
{
    /// <summary>Stars on a panel: an item has one to three levels.</summary>
    public const int STAR_COUNT = 3;

    internal LuckItemsPopup? _parentPopup;
    internal Button? _button;
    internal Image? _backgroundImage;
    internal Image? _itemIcon;
    internal Image? _buyButtonImage;
    internal Text? _itemDescription;
    internal Text? _itemPrice;
    internal Text? _getText;
    internal List<Image> _stars = [];
    internal Color _buyablePriceTextColor = Color.White;
    internal Color _unbuyablePriceTextColor = new(1f, 0f, 0f, 1f);
    internal Sprite? _buyableButtonSprite;
    internal Sprite? _unbuyableButtonSprite;

    /// <summary>Editor setting: background colour by rarity (normal, rare, epic).</summary>
    internal List<Color> _rarityBackgroundColors = [];

    internal Color _starDisabledColor = new(0.3f, 0.3f, 0.3f, 1f);
    internal float _appearDelay;
    internal float _appearDuration = 0.3f;
    internal Vector2 _appearOffset = new(0f, -200f);
    internal Ease _appearEase = Ease.OutBack;
    internal float _selectDuration = 0.3f;
    internal Ease _selectEase = Ease.OutBack;
    internal Vector3 _originalScale = Vector3.One;
    internal Vector3 _selectedScale = new(1.1f, 1.1f, 1f);
    internal UiBurst? _selectParticles;

    private LuckItemSO? _luckItem;
    private int _maxLevel;
    private int _level;
    private Vector2? _homePosition;

    public LuckItemSO? LuckItem => _luckItem;

    /// <summary>The level the stars show.</summary>
    public int ShownLevel => _level;

    public Button? BuyButton => _button;

    public Text? Description => _itemDescription;

    public Text? Price => _itemPrice;

    public IReadOnlyList<Image> Stars => _stars;

    /// <summary>Shows <paramref name="luckItem"/> at its <paramref name="level"/> in this level, priced against <paramref name="coins"/>.</summary>
    public void Initialize(LuckItemSO luckItem, int coins, int level)
    {
        _luckItem = luckItem;
        if (_itemIcon is not null) _itemIcon.Sprite = SpriteLibrary.TryGet(luckItem.Icon, out var icon) ? icon : null;
        var index = luckItem.LevelIndex(level);
        var price = luckItem.Prices[index];
        _itemDescription!.Value = index < luckItem.Descriptions.Length ? luckItem.Descriptions[index] : "";
        _itemPrice!.Value = price.ToString(CultureInfo.InvariantCulture);
        InitLevel(luckItem.MaxLevel, level);

        var buyable = coins >= price;
        _button!.Interactable = buyable;
        var textColor = buyable ? _buyablePriceTextColor : _unbuyablePriceTextColor;
        _itemPrice.Color = textColor;
        if (_getText is not null) _getText.Color = textColor;
        if (_buyButtonImage is not null) _buyButtonImage.Sprite = buyable ? _buyableButtonSprite : _unbuyableButtonSprite;

        var rarity = (int)luckItem.Rarity;
        if (_backgroundImage is not null && rarity < _rarityBackgroundColors.Count) _backgroundImage.Color = _rarityBackgroundColors[rarity];
        Appear();
    }

    /// <summary>Bound to the panel's buy button.</summary>
    public void OnItemClicked()
    {
        _button!.Interactable = false;
        Tweens.Complete(Transform);
        Transform.LocalScale = _originalScale;
        Transform.ScaleTo(_selectedScale, _selectDuration)
            .SetEase(_selectEase)
            .SetUpdate(unscaled: true)
            .OnComplete(() => _parentPopup?.Hide(true));
        _selectParticles?.Play();
        InitLevel(_maxLevel, Math.Min(_level + 1, _maxLevel));
        _parentPopup?.OnItemSelected(this);
        VibrationController.Instance?.CustomVibration(HapticType.Selection);
        AudioController.Instance?.PlaySFX("LuckItemSelected", true, false);
    }

    /// <summary>An item of one level has a single middle star; otherwise the first <paramref name="level"/> of two or three stars are lit.</summary>
    private void InitLevel(int maxLevel, int level)
    {
        _maxLevel = maxLevel;
        _level = level;
        if (_stars.Count < STAR_COUNT) return;
        if (maxLevel == 1)
        {
            _stars[0].GameObject.SetActive(false);
            _stars[2].GameObject.SetActive(false);
            _stars[1].GameObject.SetActive(true);
            _stars[1].Color = level == 1 ? Color.White : _starDisabledColor;
            return;
        }
        for (var k = 0; k < STAR_COUNT; k++)
        {
            _stars[k].GameObject.SetActive(k < 2 || maxLevel == 3);
            _stars[k].Color = k < level ? Color.White : _starDisabledColor;
        }
    }

    private void Appear()
    {
        Show();
        var rect = UiRect;
        Tweens.Complete(rect);
        Tweens.Complete(Transform);
        _homePosition ??= rect.AnchoredPosition;
        Transform.LocalScale = _originalScale;
        rect.AnchoredPosition = _homePosition.Value + _appearOffset;
        rect.AnchoredMoveTo(_homePosition.Value, _appearDuration).SetEase(_appearEase).SetDelay(_appearDelay).SetUpdate(unscaled: true);
    }
}
