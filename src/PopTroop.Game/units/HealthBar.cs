using System.Globalization;
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>
/// The small bar that floats above a unit: a fill in its side's colour, an optional health number, a level
/// badge and an optional boss mark. It hides at full health unless its unit asks to show it always, and
/// flashes white whenever the health drops. With the colour-safe palette the sides take that palette's colours
/// and a side's fill may wear a pattern over it.
/// </summary>
public sealed class HealthBar : Component
{
    /// <summary>Seconds of one half of the white flash (to white, then back).</summary>
    public const float FLASH_DURATION = 0.125f;

    internal RectTransform? _root;
    internal Image? _fillImage;
    internal Image? _patternImage;
    internal Text? _healthText;
    internal Image? _bossImage;
    internal Image? _levelImage;
    internal Text? _levelText;

    internal Color _realPlayerHealthColor = Color.Green;
    internal Color _realPlayerLevelColor = Color.Blue;
    internal Color _aiPlayerHealthColor = Color.Red;
    internal Color _aiPlayerLevelColor = Color.Red;

    private bool _realPlayer;
    private bool _alwaysShowHealthBar;
    private Color _fillColor = Color.White;
    private HitTween _flash;
    // the health last set: a hidden number is written only when it is shown
    private int _health;

    public bool RealPlayer => _realPlayer;

    public bool AlwaysShowHealthBar => _alwaysShowHealthBar;

    /// <summary>The fill's share of the bar: the health fraction last set.</summary>
    public float FillAmount => _fillImage?.FillAmount ?? 0f;

    public Image? FillImage => _fillImage;

    /// <summary>The health number as shown; its object is inactive unless the unit shows it, and then its text is not kept up.</summary>
    public Text? HealthText => _healthText;

    public Text? LevelText => _levelText;

    /// <summary>The level badge, in the side's level colour.</summary>
    public Image? LevelImage => _levelImage;

    public Image? BossImage => _bossImage;

    public RectTransform? Root => _root;

    /// <summary>Shows the bar.</summary>
    public void Show() => GameObject.SetActive(true);

    /// <summary>Hides the bar.</summary>
    public void Hide()
    {
        // a bar put away for another unit keeps no tween of this one
        _flash = default;
        GameObject.SetActive(false);
    }

    /// <summary>Colours the bar for its side and shows the number and the boss mark only when asked.</summary>
    public void SetPlayer(bool isRealPlayer, bool alwaysShowHealthBar, bool showHealthText, bool isBoss)
    {
        _realPlayer = isRealPlayer;
        _alwaysShowHealthBar = alwaysShowHealthBar;
        ApplyPalette();
        if (_healthText is not null)
        {
            if (showHealthText) _healthText.Value = NumberStrings.Of(_health);
            _healthText.GameObject.SetActive(showHealthText);
        }
        _bossImage?.GameObject.SetActive(isBoss);
    }

    /// <summary>Colours the fill and badge for the bar's side in the palette the player asked for, with that side's pattern.</summary>
    internal void ApplyPalette()
    {
        var safe = Accessibility.ColorSafe ? Accessibility.Data : null;
        _fillColor = (safe, _realPlayer) switch
        {
            (null, true) => _realPlayerHealthColor,
            (null, false) => _aiPlayerHealthColor,
            (_, true) => safe.RealPlayerHealthColor,
            _ => safe.AiPlayerHealthColor,
        };
        if (_fillImage is not null)
        {
            // a flash under way would end on the old colour
            Tweens.Kill(_fillImage);
            _fillImage.Color = _fillColor;
        }
        if (_levelImage is not null)
            _levelImage.Color = safe is null ? (_realPlayer ? _realPlayerLevelColor : _aiPlayerLevelColor) : (_realPlayer ? safe.RealPlayerLevelColor : safe.AiPlayerLevelColor);
        if (_patternImage is null) return;
        var pattern = safe is null ? "" : _realPlayer ? safe.RealPlayerPatternSprite : safe.AiPlayerPatternSprite;
        Sprite? sprite = null;
        var shown = pattern.Length > 0 && Engine.Art.SpriteLibrary.TryGet(pattern, out sprite);
        if (shown) _patternImage.Sprite = sprite;
        _patternImage.GameObject.SetActive(shown);
    }

    /// <summary>The pattern over the fill, shown with the colour-safe palette on a side that has one.</summary>
    public Image? PatternImage => _patternImage;

    public void SetSize(Vector2 size)
    {
        if (_root is not null) _root.SizeDelta = size;
    }

    /// <summary>
    /// Fills the bar to <paramref name="healthPercent"/> and shows the number; the bar is shown below full health
    /// (or always, when asked) and flashes when the health dropped.
    /// </summary>
    public void SetHealth(int health, float healthPercent)
    {
        var oldFill = _fillImage?.FillAmount ?? 1f;
        if (_fillImage is not null) _fillImage.FillAmount = healthPercent;
        if (_patternImage is not null) _patternImage.FillAmount = healthPercent;
        _health = health;
        // most units never show their number, and a text set is not free at every hit of a crowd
        if (_healthText is { GameObject.ActiveSelf: true }) _healthText.Value = NumberStrings.Of(health);
        GameObject.SetActive(healthPercent < 1f || _alwaysShowHealthBar);
        if (healthPercent < oldFill) ShowDamage();
    }

    private const int ObjectBytes = 64;

    /// <summary>
    /// Asks the processor for what <see cref="SetHealth"/> will touch, one step further down from the bar at each
    /// <paramref name="stage"/> (0 first), while other hits run; only a hint (see <see cref="CacheHint"/>).
    /// </summary>
    internal void FetchHealth(int stage)
    {
        switch (stage)
        {
            case 0:
                CacheHint.Prefetch(this, ObjectBytes * 2);
                break;
            case 1:
                CacheHint.Prefetch(GameObject, ObjectBytes);
                CacheHint.Prefetch(_fillImage, ObjectBytes * 2);
                CacheHint.Prefetch(_patternImage, ObjectBytes);
                CacheHint.Prefetch(_healthText, ObjectBytes);
                _flash.Fetch();
                break;
            case 2:
                CacheHint.Prefetch(_healthText?.GameObject, ObjectBytes);
                break;
        }
    }

    public void SetLevel(int level)
    {
        if (_levelText is not null) _levelText.Value = level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A white flash of the fill: to white and back, easing in and out.</summary>
    private void ShowDamage()
    {
        var fill = _fillImage;
        if (fill is null) return;
        var flash = Accessibility.Flash(_fillColor, Color.White);
        var madeFor = new Vector4(flash.R, flash.G, flash.B, flash.A);
        // a second hit in the same frame would start again the flash the first one started; a flash under way plays
        // again from its start, as completing it and making it anew would show
        if (_flash.IsRestartOf(fill, madeFor, FLASH_DURATION, Ease.InOutSine)) return;
        if (_flash.IsFor(madeFor, FLASH_DURATION, Ease.InOutSine) && _flash.Replay(fill)) return;
        Tweens.Complete(fill);
        _flash = new HitTween(fill.ColorTo(flash, FLASH_DURATION)
            .SetEase(Ease.InOutSine)
            .SetLoops(2, LoopType.Yoyo)
            .SetRecyclable(), madeFor);
    }

    /// <summary>
    /// Readies a bar that left its unit for the next one, as a fresh clone of <paramref name="template"/> stands:
    /// no flash running, the template's colours, fill, texts and shown parts.
    /// </summary>
    internal void Reuse(HealthBar template)
    {
        if (_fillImage is not null)
        {
            Tweens.Kill(_fillImage);
            _fillImage.Color = template._fillImage!.Color;
            _fillImage.FillAmount = template._fillImage.FillAmount;
        }
        if (_levelImage is not null) _levelImage.Color = template._levelImage!.Color;
        if (_healthText is not null)
        {
            _healthText.Value = template._healthText!.Value;
            _healthText.GameObject.SetActive(template._healthText.GameObject.ActiveSelf);
        }
        if (_levelText is not null) _levelText.Value = template._levelText!.Value;
        _bossImage?.GameObject.SetActive(template._bossImage!.GameObject.ActiveSelf);
        if (_root is not null) _root.SizeDelta = template._root!.SizeDelta;
        _realPlayer = template._realPlayer;
        _alwaysShowHealthBar = template._alwaysShowHealthBar;
        _fillColor = template._fillColor;
        _health = template._health;
    }

    protected override void OnDestroy()
    {
        if (_fillImage is not null) Tweens.Kill(_fillImage);
    }
}
