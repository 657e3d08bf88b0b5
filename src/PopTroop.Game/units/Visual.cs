using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The looks of a unit: a body sprite on a pivot under a visual root, an optional shadow, the frozen look
/// while slowed, and the final death and disappearance, which hide the body, play their particles and request
/// the shake, haptic and sound, then destroy the unit's object after a delay. Animated looks build on it.
/// </summary>
public abstract class Visual : UnitComponent
{
    private GameObject? _visualRoot;
    private GameObject? _bodyPivot;
    private SpriteRenderer? _body;
    private SpriteRenderer? _shadow;
    private float _inBubbleScale = 0.6f;
    private Material? _normalMaterial;
    private Material? _frozenMaterial;
    private ParticleEffect? _disappearParticles;
    private ParticleEffect? _deathParticles;
    private float _destroyAfterDeathDelay = 3f;
    private CameraShakeStyle _cameraShakeOnDeath = CameraShakeStyle.None;
    private HapticType _hapticOnDeath = HapticType.None;
    private string _deathSound = "";
    private bool _moving;

    /// <summary>Editor reference: root of everything visible; hidden at death and disappearance.</summary>
    public GameObject? VisualRoot { get => _visualRoot; set => _visualRoot = value; }

    /// <summary>Editor reference: the pivot that the animations move, turn and scale.</summary>
    public GameObject? BodyPivot { get => _bodyPivot; set => _bodyPivot = value; }

    /// <summary>Editor reference: the body sprite.</summary>
    public SpriteRenderer? Body { get => _body; set => _body = value; }

    /// <summary>Editor reference, optional: the shadow under the unit.</summary>
    public SpriteRenderer? Shadow { get => _shadow; set => _shadow = value; }

    /// <summary>Editor setting: scale of the unit while it sits in a bubble.</summary>
    public float InBubbleScale { get => _inBubbleScale; set => _inBubbleScale = value; }

    /// <summary>Editor setting: the body's material when slowed.</summary>
    public Material? FrozenMaterial { get => _frozenMaterial; set => _frozenMaterial = value; }

    /// <summary>The material the body had before its first slow, put back when the slow ends; null until then.</summary>
    public Material? NormalMaterial => _normalMaterial;

    public ParticleEffect? DisappearParticles { get => _disappearParticles; set => _disappearParticles = value; }

    public ParticleEffect? DeathParticles { get => _deathParticles; set => _deathParticles = value; }

    /// <summary>Seconds between a death or disappearance and the destruction of the unit's object.</summary>
    public float DestroyAfterDeathDelay { get => _destroyAfterDeathDelay; set => _destroyAfterDeathDelay = value; }

    public CameraShakeStyle CameraShakeOnDeath { get => _cameraShakeOnDeath; set => _cameraShakeOnDeath = value; }

    public HapticType HapticOnDeath { get => _hapticOnDeath; set => _hapticOnDeath = value; }

    /// <summary>Sound id played at death; empty means silent.</summary>
    public string DeathSound { get => _deathSound; set => _deathSound = value; }

    /// <summary>Editor setting: the body's sprite is drawn facing left (towards the player's side).</summary>
    public bool FacesLeft { get; set; }

    /// <summary>The walk animation is the current one.</summary>
    public bool IsMoving => _moving;

    protected bool MovingFlag { get => _moving; set => _moving = value; }

    public override void Init(bool realPlayer, float unitLevelPercent)
    {
        base.Init(realPlayer, unitLevelPercent);
        if (_body is null) return;
        // each side faces the other
        _body.FlipX = realPlayer == FacesLeft;
    }

    public virtual void Moving() => _moving = true;

    /// <summary>Bound to the unit's static event.</summary>
    public virtual void Idle() => _moving = false;

    /// <summary>Bound to the unit's static event; the parameter is the event's and is not used.</summary>
    public void Idle(bool isStatic) => Idle();

    public virtual void Attack() => _moving = false;

    /// <summary>Bound to the unit's attack event.</summary>
    public void Attack(Damageable target) => Attack();

    public virtual void Hit()
    {
    }

    /// <summary>
    /// Asks the processor for what <see cref="Hit()"/> will touch, one step further down from the looks at each
    /// <paramref name="stage"/> (0 first), while other hits run; only a hint (see <see cref="CacheHint"/>).
    /// </summary>
    internal virtual void FetchHit(int stage)
    {
    }

    /// <summary>Bound to the health's change event.</summary>
    public void Hit(int health, float fraction) => Hit();

    /// <summary>Bound to the unit's walk event.</summary>
    public void Moving(GameObject? target, float stopDistance) => Moving();

    public virtual void SetSpeedBonus(float value)
    {
    }

    public override void StartComponent() => SetShadowVisible(true);

    /// <summary>A unit parked in a bubble has no shadow; one stopped for good keeps it.</summary>
    public override void Stop(bool definitely) => SetShadowVisible(definitely);

    private void SetShadowVisible(bool visible)
    {
        if (_shadow is not null) _shadow.Visible = visible;
    }

    public override void SetEffect(DamagerSO.EFFECT_TYPE effect, float value)
    {
        if (effect != DamagerSO.EFFECT_TYPE.SLOW || _body is null || _frozenMaterial is null) return;
        // taken at the first slow rather than at spawn, so a unit never slowed keeps sharing its template's material
        _normalMaterial ??= _body.Material;
        _body.Material = _frozenMaterial;
    }

    public override void ClearEffect(DamagerSO.EFFECT_TYPE effect)
    {
        if (effect == DamagerSO.EFFECT_TYPE.SLOW && _body is not null && _normalMaterial is not null) _body.Material = _normalMaterial;
    }

    internal override void Reuse(UnitComponent template)
    {
        base.Reuse(template);
        var original = (Visual)template;
        _moving = original._moving;
        if (_body is not null && original._body is { } body)
        {
            // a unit slowed at its end still wears the frozen look, which all units share: its own material comes back first
            if (_normalMaterial is not null) _body.Material = _normalMaterial;
            _body.ResetMaterialTo(body);
            _body.FlipX = body.FlipX;
            _body.Color = body.Color;
        }
        _normalMaterial = null;
        _deathParticles?.Stop(clear: true);
        _disappearParticles?.Stop(clear: true);
    }

    /// <summary>
    /// Gives the body its own copy of the material now, for a unit made ahead of play: a hit's flash, even on a troop
    /// still seated in its bubble, would copy it then.
    /// </summary>
    internal void MakeOwnMaterialAhead() => _ = _body?.Material;

    /// <summary>Shows the visual root.</summary>
    public virtual void Appear() => _visualRoot?.SetActive(true);

    /// <summary>Plays the disappear particles, hides the body and destroys the unit's object after the delay.</summary>
    public virtual void Disappear()
    {
        PlayParticles(_disappearParticles);
        _visualRoot?.SetActive(false);
        Leave();
    }

    /// <summary>The death: body hidden, particles, camera shake, haptic and sound, then the object ends after the delay.</summary>
    public virtual void Die()
    {
        _moving = false;
        _visualRoot?.SetActive(false);
        PlayParticles(_deathParticles);
        CameraController.Instance?.ShakeCamera(_cameraShakeOnDeath, 0f);
        VibrationController.Instance?.CustomVibration(_hapticOnDeath);
        if (!string.IsNullOrEmpty(_deathSound)) AudioController.Instance?.PlaySFX(_deathSound, true, false);
        Leave();
    }

    // the unit's object ends after the delay; a pooled unit goes back to its pool then
    private void Leave()
    {
        if (GetComponent<Unit>() is { } unit) unit.LeaveAfter(_destroyAfterDeathDelay);
        else Destroy(GameObject, _destroyAfterDeathDelay);
    }

    private static void PlayParticles(ParticleEffect? particles)
    {
        if (particles is null) return;
        particles.GameObject.SetActive(true);
        particles.Play();
    }
}
