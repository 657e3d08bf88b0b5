using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// Looks animated with tweens on the body pivot: idle breathing, a walking bob and sway, an attack lunge, a hit
/// flash and punch, and a scale-in when appearing. Each animation replaces the previous one on the pivot;
/// walking and attacking follow the unit's speed (slow and bonus), breathing does not.
/// </summary>
public sealed class TweenedVisual : Visual
{
    /// <summary>Walk and attack durations vary by up to this share either way, so troops side by side fall out of step.</summary>
    private const float DurationJitterShare = 0.1f;

    /// <summary>An attack's lunge starts after a random wait of up to this share of its duration.</summary>
    private const float AttackDelayShare = 0.5f;

    public float AppearDuration { get; set; } = 0.3f;
    public Ease AppearEase { get; set; } = Ease.OutBack;
    public float AttackDuration { get; set; } = 0.15f;
    public Ease AttackEase { get; set; } = Ease.OutQuad;
    public Vector3 AttackMove { get; set; } = new(0.15f, 0f, 0f);
    /// <summary>Added turn of the lunge in degrees; z is the turn in the lane's plane.</summary>
    public Vector3 AttackRotation { get; set; } = new(0f, 0f, -12f);
    public Vector3 AttackScale { get; set; } = new(1.1f, 0.92f, 1f);
    public float HitDuration { get; set; } = 0.08f;
    public Ease HitEase { get; set; } = Ease.OutQuad;
    /// <summary>Flash colour; alpha 0 turns the flash off.</summary>
    public Color HitColor { get; set; } = Color.White;
    /// <summary>Punch strength; 0 turns the punch off.</summary>
    public float HitPunchScale { get; set; } = 0.2f;
    public float MoveDuration { get; set; } = 0.2f;
    public Ease MoveEase { get; set; } = Ease.InOutSine;
    public Vector3 MoveOffset { get; set; } = new(0f, 0.08f, 0f);
    /// <summary>Sway angle in degrees; z is the turn in the lane's plane.</summary>
    public Vector3 MoveRotation { get; set; } = new(0f, 0f, 6f);
    public float IdleDuration { get; set; } = 0.8f;
    public Ease IdleEase { get; set; } = Ease.InOutSine;
    public Vector3 IdleScale { get; set; } = new(1.03f, 0.96f, 1f);

    private Vector3 _originalBodyScale = Vector3.One;
    private Vector3 _originalBodyLocalPosition;
    private float _originalBodyLocalRotation;
    private float _speed = 1f;
    private float _speedScale = 1f;
    private float _speedBonus = 1f;
    private HitTween _flash;
    private HitTween _punch;

    /// <summary>Animation speed: slow times speed bonus.</summary>
    public float AnimationSpeed => _speed;

    private Transform Pivot => (BodyPivot ?? GameObject).Transform;

    public override void Init(bool realPlayer, float unitLevelPercent)
    {
        base.Init(realPlayer, unitLevelPercent);
        var pivot = Pivot;
        _originalBodyScale = pivot.LocalScale;
        _originalBodyLocalPosition = pivot.LocalPosition;
        _originalBodyLocalRotation = pivot.LocalRotation;
        _speed = _speedScale * _speedBonus;
        if (IsMoving) RestartMoving();
    }

    private void ResetBodyPivot()
    {
        var pivot = Pivot;
        Tweens.Kill(pivot);
        pivot.LocalScale = _originalBodyScale;
        pivot.LocalPosition = _originalBodyLocalPosition;
        pivot.LocalRotation = _originalBodyLocalRotation;
    }

    private void RestartMoving()
    {
        if (!IsMoving) return;
        MovingFlag = false;
        Moving();
    }

    private static float Jitter(float duration) => duration + GameRandom.Range(-DurationJitterShare, DurationJitterShare) * duration;

    public override void Attack()
    {
        MovingFlag = false;
        if (AttackDuration <= 0) return;
        var delay = GameRandom.Range(0f, AttackDelayShare * AttackDuration);
        var duration = Jitter(AttackDuration) / _speed;
        ResetBodyPivot();
        var pivot = Pivot;
        // the lunge points towards the enemy's side
        var facing = RealPlayer ? 1f : -1f;
        pivot.LocalMoveTo(_originalBodyLocalPosition + AttackMove * new Vector3(facing, 1f, 1f), duration)
            .SetEase(AttackEase).SetLoops(2, LoopType.Yoyo).SetDelay(delay).SetRecyclable();
        pivot.LocalRotateTo(_originalBodyLocalRotation + AttackRotation.Z * facing, duration)
            .SetEase(AttackEase).SetLoops(2, LoopType.Yoyo).SetDelay(delay).SetRecyclable();
        pivot.ScaleTo(_originalBodyScale * AttackScale, duration)
            .SetEase(AttackEase).SetLoops(2, LoopType.Yoyo).SetDelay(delay).SetRecyclable();
    }

    public override void Moving()
    {
        if (MoveDuration > 0 && !IsMoving)
        {
            var delay = GameRandom.Range(0f, MoveDuration);
            var duration = Jitter(MoveDuration) / _speed;
            ResetBodyPivot();
            var pivot = Pivot;
            pivot.LocalMoveTo(_originalBodyLocalPosition + MoveOffset, duration)
                .SetEase(MoveEase).SetLoops(-1, LoopType.Yoyo).SetDelay(delay).SetRecyclable();
            pivot.LocalRotation = _originalBodyLocalRotation - MoveRotation.Z;
            pivot.LocalRotateTo(pivot.LocalRotation + 2f * MoveRotation.Z, 2f * duration)
                .SetEase(MoveEase).SetLoops(-1, LoopType.Yoyo).SetDelay(delay).SetRecyclable();
        }
        MovingFlag = true;
    }

    public override void Idle()
    {
        MovingFlag = false;
        if (IdleDuration <= 0) return;
        var delay = GameRandom.Range(0f, IdleDuration);
        var duration = Jitter(IdleDuration);
        ResetBodyPivot();
        Pivot.ScaleTo(_originalBodyScale * IdleScale, duration).SetEase(IdleEase).SetLoops(-1, LoopType.Yoyo).SetDelay(delay).SetRecyclable();
    }

    public override void Hit()
    {
        if (HitDuration <= 0) return;
        // a crowd struck by several blasts in one frame: a flash or punch that has not played a frame yet is the one
        // this hit would start again, so it is kept; one under way is played again from its start, which shows what
        // completing it and making it anew would, without the tween system taking it in and handing it out again
        if (HitColor.A > 0 && Body is { } body)
        {
            var material = body.Material;
            var fade = Accessibility.ReducedMotion ? Accessibility.Data.FlashShare : 1f;
            var keep = _flash.IsRestartOf(material, new(fade), HitDuration, HitEase);
            var replayed = !keep && _flash.IsFor(new(fade), HitDuration, HitEase) && _flash.Replay(material);
            if (!keep && !replayed) Tweens.Complete(material);
            material.SetColor(Material.AddColorColor, HitColor);
            if (!keep && !replayed)
                _flash = new HitTween(material.AddColorFadeTo(fade, HitDuration).SetEase(HitEase).SetLoops(2, LoopType.Yoyo).SetRecyclable(), new(fade));
        }
        if (HitPunchScale > 0)
        {
            var target = (Body?.GameObject ?? GameObject).Transform;
            if (!_punch.IsRestartOf(target, new(target.LocalScale * Accessibility.Punch(HitPunchScale), 0f), HitDuration, Ease.Linear))
            {
                // measured after the punch under way is put at its end, back at its rest scale
                var replayed = _punch.Replay(target);
                var punch = target.LocalScale * Accessibility.Punch(HitPunchScale);
                if (!replayed || !_punch.IsFor(new(punch, 0f), HitDuration, Ease.Linear))
                {
                    Tweens.Complete(target);
                    _punch = new HitTween(target.PunchScale(punch, HitDuration, 1, 1f).SetRecyclable(), new(punch, 0f));
                }
            }
        }
    }

    // a hit reads settings from all over the looks' fields
    private const int LooksBytes = 400;
    private const int ObjectBytes = 64;

    internal override void FetchHit(int stage)
    {
        var body = Body;
        switch (stage)
        {
            case 0:
                CacheHint.Prefetch(this, LooksBytes);
                break;
            case 1:
                CacheHint.Prefetch(body, ObjectBytes);
                _flash.Fetch();
                _punch.Fetch();
                break;
            case 2:
                CacheHint.Prefetch(body?.GameObject, ObjectBytes);
                // a material still shared would be copied by asking for it
                if (body is { OwnsMaterial: true }) CacheHint.Prefetch(body.Material, ObjectBytes);
                break;
            case 3:
                CacheHint.Prefetch(body?.GameObject.Transform, ObjectBytes);
                break;
        }
    }

    public override void Appear()
    {
        base.Appear();
        if (VisualRoot is not { } root) return;
        var scale = root.Transform.LocalScale;
        root.Transform.LocalScale = Vector3.Zero;
        root.Transform.ScaleTo(scale, AppearDuration).SetEase(AppearEase).SetRecyclable();
    }

    public override void SetEffect(DamagerSO.EFFECT_TYPE effect, float value)
    {
        base.SetEffect(effect, value);
        if (effect != DamagerSO.EFFECT_TYPE.SLOW) return;
        _speedScale = value;
        _speed = _speedBonus * value;
        RestartMoving();
    }

    public override void ClearEffect(DamagerSO.EFFECT_TYPE effect)
    {
        base.ClearEffect(effect);
        if (effect != DamagerSO.EFFECT_TYPE.SLOW) return;
        _speedScale = 1f;
        _speed = _speedBonus;
        RestartMoving();
    }

    public override void SetSpeedBonus(float value)
    {
        _speedBonus = value;
        _speed = _speedScale * value;
        RestartMoving();
    }

    internal override void Reuse(UnitComponent template)
    {
        base.Reuse(template);
        var original = (TweenedVisual)template;
        _originalBodyScale = original._originalBodyScale;
        _originalBodyLocalPosition = original._originalBodyLocalPosition;
        _originalBodyLocalRotation = original._originalBodyLocalRotation;
        _speed = original._speed;
        _speedScale = original._speedScale;
        _speedBonus = original._speedBonus;
    }

    /// <summary>Stops every animation of the looks, as the unit leaves play.</summary>
    internal void KillTweens()
    {
        _flash = default;
        _punch = default;
        if (VisualRoot is not null) Tweens.Kill(VisualRoot.Transform);
        Tweens.Kill(Pivot);
        if (Body is not { } body) return;
        Tweens.Kill(body.Transform);
        // a material still shared with the template has never been tweened, and asking for it would copy it
        if (body.OwnsMaterial) Tweens.Kill(body.Material);
    }

    protected override void OnDestroy() => KillTweens();
}
