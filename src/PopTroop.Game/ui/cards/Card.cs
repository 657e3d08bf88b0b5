using System.Globalization;
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.Art;
using PopTroop.Engine.UI;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// One card of the collection pages: its name, icon, level, two stat lines and the upgrade button with its gem
/// price. A card the player does not own is greyed, reads "???" and tells on a tap when it unlocks. A slot of
/// the items page's deck strip shows only the name and the icon of the power-up it holds.
/// </summary>
public sealed class Card : ViewModel
{
    /// <summary>Scale of a cannon card's bullet icon.</summary>
    public const float BULLET_ICON_SCALE = 0.8f;

    public const string UNKNOWN = "???";

    public const string MAX_LEVEL_TEXT = "MAX";

    internal ActionableSO? _data;
    internal bool _isItemDeck;
    internal bool _owned;
    internal CanvasGroup? _canvasGroup;
    internal Button? _button;
    internal GameObject? _levelPanel;
    internal Text? _levelText;
    internal GameObject? _newPanel;
    internal GameObject? _selectedPanel;
    internal Image? _icon;
    internal Text? _nameText;
    internal GameObject? _statsPanel;
    internal GameObject? _healthPanel;
    internal Image? _healthIcon;
    internal Text? _healthText;
    internal GameObject? _damagePanel;
    internal Image? _damageIcon;
    internal Text? _damageText;
    internal Button? _buyButton;
    internal Text? _buyButtonText;
    internal Text? _unlockText;
    internal Sprite? _canBuySprite;
    internal Sprite? _cannotBuySprite;
    internal Color _canBuyColor = Color.White;
    internal Color _cannotBuyColor = new(0.8f, 0.8f, 0.8f, 1f);
    internal Color _ownedColor = Color.White;
    internal Color _notOwnedColor = new(0.2f, 0.2f, 0.25f, 1f);
    internal Sprite? _slowSprite;
    internal Sprite? _timerSprite;
    internal float _upgradeDuration = 0.5f;
    internal float _upgradeScale = 1.3f;
    internal Ease _upgradeScaleEase = Ease.OutQuad;
    internal float _upgradeRotation = 12f;
    internal Ease _upgradeRotationEase = Ease.InOutSine;
    internal UiParticleBurst? _upgradeParticleSystem;
    internal Vector3 _iconOriginalScale = Vector3.One;

    // the stat icons as the layout draws them, put back when a card no longer needs the slow or timer icon
    private Sprite? _damageSprite;
    private Sprite? _healthSprite;
    private Color _healthColor = Color.White;
    private Vector3 _healthIconScale = Vector3.One;
    private bool _iconsKept;

    /// <summary>A tap on an owned card.</summary>
    public event Action<Card>? OnSelected;

    /// <summary>A press of the upgrade button.</summary>
    public event Action<Card>? OnBuy;

    public ActionableSO? Data
    {
        get => _data;
        set => _data = value;
    }

    public bool Owned => _owned;

    public Button? BuyButton => _buyButton;

    public Button? CardButton => _button;

    public Text? UnlockText => _unlockText;

    /// <summary>Shown by the group's alpha, never by deactivating, so the card keeps its place.</summary>
    public override void Show()
    {
        _showing = true;
        _canvasGroup!.Alpha = 1f;
        _button!.Enabled = true;
    }

    public override void Hide()
    {
        _showing = false;
        _canvasGroup!.Alpha = 0f;
        _button!.Enabled = false;
    }

    public void Initialize(bool isItemDeck)
    {
        _isItemDeck = isItemDeck;
        _levelPanel!.SetActive(false);
        _newPanel!.SetActive(false);
        _selectedPanel!.SetActive(false);
        _healthPanel!.SetActive(false);
        _damagePanel!.SetActive(false);
        _buyButton!.GameObject.SetActive(false);
        _iconOriginalScale = _icon!.Transform.LocalScale;
        if (_iconsKept) return;
        _iconsKept = true;
        _damageSprite = _damageIcon!.Sprite;
        _healthSprite = _healthIcon!.Sprite;
        _healthColor = _healthIcon.Color;
        _healthIconScale = _healthIcon.Transform.LocalScale;
    }

    public void OnSaveDataChanged(int level, int amount, bool selected, bool isNew, int gems)
    {
        var data = _data!;
        _owned = amount > 0;
        _button!.Interactable = !(data is UnitSO && _owned && !isNew);
        _nameText!.Value = data.Name;
        if (SpriteLibrary.TryGet(data.Icon, out var icon)) _icon!.Sprite = icon;
        _icon!.Color = _owned ? _ownedColor : _notOwnedColor;

        var maxed = level >= data.MaxLevel;
        _levelPanel!.SetActive(_owned && !_isItemDeck);
        _levelText!.Value = maxed ? MAX_LEVEL_TEXT : level.ToString(CultureInfo.InvariantCulture);
        _newPanel!.SetActive(isNew && _owned && !_isItemDeck);
        _selectedPanel!.SetActive(selected && _owned && !_isItemDeck);

        _statsPanel!.SetActive(!_isItemDeck);
        _damagePanel!.SetActive(true);
        ShowStats(data, level);
        if (data is UnitSO) _icon.Transform.LocalScale = new Vector3(data.IconScale);

        var price = data.LevelUpPrice(level);
        _buyButton!.GameObject.SetActive(!maxed && _owned && !_isItemDeck);
        _buyButtonText!.Value = price.ToString(CultureInfo.InvariantCulture);
        var affordable = gems >= price;
        _buyButtonText.Color = affordable ? _canBuyColor : _cannotBuyColor;
        if (_buyButton.GetComponent<Image>() is { } buyImage && (affordable ? _canBuySprite : _cannotBuySprite) is { } sprite) buyImage.Sprite = sprite;
        _buyButton.Interactable = affordable;

        if (_owned) _unlockText!.GameObject.SetActive(false);
        else _unlockText!.Value = UnlockHint(data);
    }

    /// <summary>Both hints name the same moment: finishing the level before level number <c>UnlocksAt</c>.</summary>
    public static string UnlockHint(ActionableSO data)
    {
        var levels = LevelController.Instance!;
        return data is UnitSO ? "Reach Lvl " + levels.GetLevelPrefix(data.UnlocksAt - 1) : "Finish Lvl " + levels.GetLevelPrefix(data.UnlocksAt - 2);
    }

    /// <summary>Bound to the card's own button.</summary>
    public void OnClicked()
    {
        if (!_owned) _unlockText!.GameObject.SetActive(!_unlockText.GameObject.ActiveSelf);
        else OnSelected?.Invoke(this);
    }

    /// <summary>Bound to the upgrade button.</summary>
    public void OnUpgradeButtonClicked()
    {
        OnBuy?.Invoke(this);
        UpgradeAnimation();
    }

    private void ShowStats(ActionableSO data, int level)
    {
        var (damage, health) = CardStats.Of(data, level);
        _damagePanel!.SetActive(damage.Shown);
        _damageText!.Value = _owned ? damage.Text : UNKNOWN;
        _damageIcon!.Sprite = damage.Icon switch
        {
            CardStats.Icon.Slow => _slowSprite,
            CardStats.Icon.Timer => _timerSprite,
            _ => _damageSprite,
        };
        _healthPanel!.SetActive(health.Shown);
        _healthText!.Value = _owned ? health.Text : UNKNOWN;
        _healthIcon!.Color = _healthColor;
        _healthIcon.Enabled = true;
        _healthIcon.Transform.LocalScale = _healthIconScale;
        switch (health.Icon)
        {
            case CardStats.Icon.Timer:
                _healthIcon.Sprite = _timerSprite;
                break;
            case CardStats.Icon.Bullet when data is CannonSO cannon:
                var bullet = cannon.Laser ? null : CannonTemplates.GetBullet(cannon.BulletTemplate).GetComponent<Bullet>();
                _healthIcon.Sprite = bullet?.Sprite;
                _healthIcon.Color = bullet?.Color ?? Color.White;
                // a laser fires no bullet: a blank icon would draw a white square
                _healthIcon.Enabled = bullet?.Sprite is not null;
                _healthIcon.Transform.LocalScale = new Vector3(BULLET_ICON_SCALE);
                break;
            default:
                _healthIcon.Sprite = _healthSprite;
                break;
        }
    }

    /// <summary>The icon swells there and back while it rocks one way, the other and home; net turn nil.</summary>
    private void UpgradeAnimation()
    {
        if (_upgradeParticleSystem is { } particles)
        {
            if (particles.IsPlaying) particles.Stop();
            particles.Play();
        }
        var icon = _icon!.Transform;
        Tweens.Kill(icon);
        icon.LocalRotation = 0f;
        icon.LocalScale = _iconOriginalScale;
        icon.ScaleTo(_iconOriginalScale * _upgradeScale, _upgradeDuration * 0.5f).SetEase(_upgradeScaleEase).SetLoops(2, LoopType.Yoyo);
        var sequence = new Sequence().SetTarget(icon);
        sequence.Append(icon.LocalRotateTo(_upgradeRotation, _upgradeDuration * 0.25f).SetEase(_upgradeRotationEase));
        sequence.Append(icon.LocalRotateTo(-_upgradeRotation, _upgradeDuration * 0.5f).SetEase(_upgradeRotationEase));
        sequence.Append(icon.LocalRotateTo(0f, _upgradeDuration * 0.25f).SetEase(_upgradeRotationEase));
        VibrationController.Instance?.CustomVibration(HapticType.MediumImpact);
        AudioController.Instance?.PlaySFX("Upgrade");
    }
}
