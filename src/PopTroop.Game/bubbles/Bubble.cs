using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// One target of the bubble field: a round body with a health number, holding troops, coins or gems, a
/// power-up, a luck token or nothing. Hits take health off it and make it swell and flash; at zero it pops,
/// releases what it holds, tells its listeners and goes with particles, a shake, a haptic and a sound.
/// </summary>
public sealed partial class Bubble : Component, IShootable
{
    public enum TYPE
    {
        UNITS = 0,
        COLLECTIBLES = 1,
        POWERUPS = 2,
        OBSTACLE = 3,
        LUCK = 4,
    }

    /// <summary>Raised once, when the bubble pops.</summary>
    public event Action<Bubble>? OnBubblePopped;

    private static readonly List<Bubble> EnabledBubbles = [];

    private int _currentHealth;
    private float _currentSize = 1f;
    internal SpriteRenderer? _bubbleRenderer;
    internal Sprite? _bodySprite;
    internal Sprite? _colorSafeSprite;
    internal TextLabel? _healthText;
    internal SphereCollider? _collider;
    private float _startSize = 1f;
    private float _endSize = 1f;
    private int _startHealth;
    internal Color _color = Color.White;
    internal float _colorIntensity;
    internal TYPE _type;
    private UnitSO? _unitSO;
    private int _unitAmount;
    private List<Unit> _units = [];
    internal List<float> _unitsSizes = [1f];
    internal List<GameObject> _unitsAnchors = [];
    internal float _jumpDuration = 0.6f;
    internal float _jumpHeight = 2f;
    internal Ease _jumpEase = Ease.OutQuad;
    internal Collectible? _collectibleTemplate;
    private int _collectibleAmount = 1;
    private int _collectibleValue = 1;
    internal float _collectibleJumpDuration = 0.7f;
    internal float _collectibleJumpHeight = 2f;
    internal Ease _collectibleJumpEase = Ease.OutQuad;
    private PowerupSO? _powerupSO;
    internal SpriteRenderer? _powerupRenderer;
    internal Collectible? _luckCollectibleTemplate;
    private int _luckBubblesCoinsYield;
    private int _yieldIndex;
    private int _yieldPeriod = 1;
    internal float _scaleDuration = 0.2f;
    internal Ease _scaleEase = Ease.OutBack;
    internal float _scaleEaseBack = 1.70158f;
    internal Color _flashColor = Color.White;
    internal float _flashDuration = 0.06f;
    internal Color _textFlashColor = Color.White;
    internal float _textFlashDuration = 0.06f;
    internal ParticleEffect? _deathParticlesTemplate;
    internal float _deathParticlesScale = 1f;
    internal HapticType _deathVibration = HapticType.LightImpact;
    internal CameraShakeStyle _deathCameraShakeStyle = CameraShakeStyle.Light;
    internal float _deathCustomCameraShakeIntensity;
    private Vector3 _originalUnitsScale = Vector3.One;

    /// <summary>
    /// The template a pooled bubble goes back to; null for one cloned outside the pool. Its put-away callback is made
    /// when the pool takes the clone, ahead of play, and not at its first pop.
    /// </summary>
    internal GameObject? PoolTemplate
    {
        get => _poolTemplate;
        set => (_poolTemplate, _putAway) = (value, _putAway ?? PutAway);
    }

    private GameObject? _poolTemplate;

    // a pooled bubble's lives are counted, so that a put-away asked for in an earlier life is ignored
    private int _life;
    private bool _leaving;
    private Action<int>? _putAway;

    public int CurrentHealth => _currentHealth;

    public int StartHealth
    {
        get => _startHealth;
        set
        {
            _startHealth = value;
            SetHealth(value, false);
        }
    }

    /// <summary>The uniform scale at full health; also the scale of the death particles.</summary>
    public float StartSize
    {
        set
        {
            _startSize = value;
            _currentSize = value;
            Transform.LocalScale = new Vector3(value);
        }
    }

    /// <summary>The scale the bubble approaches as its health runs out.</summary>
    public float EndSize
    {
        set => _endSize = value;
    }

    public TYPE Type => _type;

    public UnitSO? UnitSO
    {
        set => _unitSO = value;
    }

    /// <summary>How many troops ride inside; setting it spawns them (set <see cref="UnitSO"/> first).</summary>
    public int UnitAmount
    {
        set
        {
            _unitAmount = value;
            SpawnUnits();
        }
    }

    public IReadOnlyList<Unit> Units => _units;

    public int CollectibleAmount
    {
        set => _collectibleAmount = value;
    }

    public int CollectibleValue
    {
        set => _collectibleValue = value;
    }

    /// <summary>The power-up fired at the pop; setting it shows its icon inside.</summary>
    public PowerupSO? PowerupSO
    {
        set
        {
            _powerupSO = value;
            ShowPowerup();
        }
    }

    /// <summary>Coins a luck bubble still holds; sets its coin rhythm from the start health, so set it after that.</summary>
    public int LuckBubblesCoinsYield
    {
        set
        {
            _luckBubblesCoinsYield = value;
            _yieldIndex = 0;
            _yieldPeriod = value == 0 ? 1 : Math.Max(_startHealth / value, 1);
        }
    }

    // read by the factory's tests, which check what a new bubble holds
    internal float StartSizeValue => _startSize;
    internal float EndSizeValue => _endSize;
    internal UnitSO? UnitSOValue => _unitSO;
    internal int UnitAmountValue => _unitAmount;
    internal int CollectibleAmountValue => _collectibleAmount;
    internal int CollectibleValueValue => _collectibleValue;

    /// <summary>Takes <paramref name="damage"/> off the health, with the hit reaction or the pop; ignored once at 0.</summary>
    public void Hit(int damage)
    {
        if (_currentHealth > 0) SetHealth(_currentHealth - damage, true);
    }

    /// <summary>The hit volume's radius in world units.</summary>
    public float GetRadius() => (_collider?.Radius ?? 0.5f) * Transform.LocalScale.X;

    static Bubble() => Runtime.OnReset(EnabledBubbles.Clear);

    /// <summary>The bubbles in play (enabled and not yet torn down), oldest first; lets a search skip the scene walk.</summary>
    public static IReadOnlyList<Bubble> InPlay => EnabledBubbles;

    protected override void Awake()
    {
        // each bubble tints its own copy of the body material
        if (_bubbleRenderer is null) return;
        _bubbleRenderer.Material.SetColor(Material.AddColorColor, _color);
        _bubbleRenderer.Material.SetFloat(Material.AddColorFade, _colorIntensity);
    }

    /// <summary>
    /// Gives a bubble made ahead of play its own copy of the body material now, which its Awake, run when the pool
    /// first gives it out, would otherwise make in play.
    /// </summary>
    internal void MakeOwnMaterialAhead() => _ = _bubbleRenderer?.Material;

    protected override void OnEnable()
    {
        EnabledBubbles.Add(this);
        ApplyPalette();
    }

    /// <summary>Dresses the body in the colour-safe sprite of its kind while the player asks for that palette, in its own otherwise.</summary>
    internal void ApplyPalette()
    {
        if (_bubbleRenderer is null) return;
        _bubbleRenderer.Sprite = Accessibility.ColorSafe && _colorSafeSprite is not null ? _colorSafeSprite : _bodySprite;
    }

    protected override void OnDisable() => EnabledBubbles.Remove(this);

    protected override void OnDestroy() => KillTweens(complete: false);

    private void SetHealth(int health, bool withAnimation)
    {
        _currentHealth = Math.Clamp(health, 0, _startHealth);
        if (_healthText is not null) _healthText.Text = _currentHealth.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!withAnimation) return;
        if (_currentHealth < 1) Explode();
        else HitReaction();
    }

    private void HitReaction()
    {
        KillTweens(complete: true);
        var swell = Transform.ScaleTo(SwellTarget(), _scaleDuration);
        if (Accessibility.ReducedMotion) swell.SetEase(Accessibility.Data.SwellEase);
        else swell.SetEase(_scaleEase, _scaleEaseBack);
        swell.SetRecyclable();
        if (_bubbleRenderer is { } body)
            body.ColorTo(Accessibility.Flash(body.Color, _flashColor), _flashDuration).SetEase(Ease.InOutSine).SetLoops(2, LoopType.Yoyo).SetRecyclable();
        if (_healthText is { } label)
            label.ColorTo(Accessibility.Flash(label.Color, _textFlashColor), _textFlashDuration).SetEase(Ease.InOutSine).SetLoops(2, LoopType.Yoyo)
                .SetRecyclable();
        if (_type == TYPE.LUCK) TryYieldCollectible();
    }

    /// <summary>The swell target for the current health: start size at full health, end size at none.</summary>
    private float SwellTarget() =>
        _startSize + (_endSize - _startSize) * Math.Clamp(1f - _currentHealth / (float)_startHealth, 0f, 1f);

    private void KillTweens(bool complete)
    {
        Tweens.Kill(Transform, complete);
        if (_bubbleRenderer is not null) Tweens.Kill(_bubbleRenderer, complete);
        if (_healthText is not null) Tweens.Kill(_healthText, complete);
    }

    private void TryYieldCollectible()
    {
        if (_yieldIndex % _yieldPeriod == 0 && _luckBubblesCoinsYield > 0)
        {
            _collectibleAmount = 1;
            _collectibleValue = 1;
            ActivateCollectible(false);
            _luckBubblesCoinsYield--;
            VibrationController.Instance?.CustomVibration(HapticType.LightImpact);
            AudioController.Instance?.PlaySFX("BubblePop", false, true, -1f, -1f);
        }
        _yieldIndex++;
    }

    private void Explode()
    {
        if (_bubbleRenderer is not null) _bubbleRenderer.Visible = false;
        switch (_type)
        {
            case TYPE.UNITS:
                foreach (var unit in _units) FlyToBase(unit);
                _units.Clear();
                break;
            case TYPE.COLLECTIBLES:
                ActivateCollectible(true);
                break;
            case TYPE.POWERUPS:
                PowerupExecutorController.Instance?.ExecutePowerup(_powerupSO, Transform.Position);
                break;
            case TYPE.LUCK:
                ActivateLuck();
                break;
        }
        OnBubblePopped?.Invoke(this);
        SpawnDeathParticles();
        CameraController.Instance?.ShakeCamera(_deathCameraShakeStyle, _deathCustomCameraShakeIntensity);
        VibrationController.Instance?.CustomVibration(_deathVibration);
        AudioController.Instance?.PlaySFX("BubblePop", false, true, -1f, -1f);
        Leave();
    }

    /// <summary>Removes the bubble without popping it: nothing is released, no event, no effect; its troops go too.</summary>
    public void Disappear()
    {
        if (_bubbleRenderer is not null) _bubbleRenderer.Visible = false;
        if (_type == TYPE.UNITS)
        {
            foreach (var unit in _units) UnitsController.Instance?.RemoveUnit(unit, false);
            _units.Clear();
        }
        Leave();
    }

    /// <summary>Leaves the field: destroyed, or, from the pool, put away when and where among the frame's destroys it would be.</summary>
    private void Leave()
    {
        if (PoolTemplate is null) Destroy(GameObject);
        else if (!_leaving)
        {
            _leaving = true;
            Runtime.PutAwayAtEndOfFrame(GameObject, _putAway!, _life);
        }
    }

    private void PutAway(int life)
    {
        if (life != _life) return;
        KillTweens(complete: false);
        BubblePool.Put(this);
    }

    /// <summary>Puts back what a fresh clone of <paramref name="template"/> carries, before the bubble is activated again.</summary>
    internal void Reuse(Bubble template)
    {
        _life++;
        _leaving = false;
        OnBubblePopped = null;
        _currentHealth = template._currentHealth;
        _currentSize = template._currentSize;
        _startSize = template._startSize;
        _endSize = template._endSize;
        _startHealth = template._startHealth;
        _unitSO = template._unitSO;
        _unitAmount = template._unitAmount;
        _units.Clear();
        _collectibleAmount = template._collectibleAmount;
        _collectibleValue = template._collectibleValue;
        _powerupSO = template._powerupSO;
        _luckBubblesCoinsYield = template._luckBubblesCoinsYield;
        _yieldIndex = template._yieldIndex;
        _yieldPeriod = template._yieldPeriod;
        _originalUnitsScale = template._originalUnitsScale;
        _seatedLooks?.Clear();
        ClonePool.CopyLocalPose(template.Transform, Transform);
        if (_bubbleRenderer is { } body && template._bubbleRenderer is { } templateBody)
        {
            body.Visible = templateBody.Visible;
            body.Color = templateBody.Color;
        }
        if (_healthText is { } label && template._healthText is { } templateLabel)
        {
            label.Text = templateLabel.Text;
            label.Color = templateLabel.Color;
        }
        if (_powerupRenderer is { } icon && template._powerupRenderer is { } templateIcon)
        {
            icon.Sprite = templateIcon.Sprite;
            ClonePool.CopyLocalPose(templateIcon.Transform, icon.Transform);
        }
        if (GetComponent<Rigidbody>() is { } rb && template.GetComponent<Rigidbody>() is { } templateRb) rb.Velocity = templateRb.Velocity;
    }

    private void SpawnDeathParticles()
    {
        if (_deathParticlesTemplate is null) return;
        BurstPool.Play(_deathParticlesTemplate.GameObject, Transform.Position, localScale: new Vector3(_deathParticlesScale * _currentSize));
    }
}
