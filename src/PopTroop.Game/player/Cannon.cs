using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The player's gun. Called every frame while the finger is down, it fires at its own cadence: a volley of
/// bullets from its muzzles (laid out in rows for a blast cannon) or a laser pulse that hurts every bubble on
/// a vertical line. Luck items raise its fire rate, give its bullets modifiers and start its fever, which
/// doubles its damage for a while.
/// </summary>
public sealed class Cannon : Component
{
    /// <summary>Share of the shot interval that a barrel's recoil (out and back) takes.</summary>
    public const float RECOIL_SHARE = 0.45f;

    /// <summary>Editor setting: the muzzle points.</summary>
    internal GameObject[] _shootPoints = [];

    /// <summary>Editor setting: the companion visuals.</summary>
    internal CannonVisual? _visual;

    /// <summary>Editor setting: what the laser ray can hit.</summary>
    internal int _hitLayerMask = GameLayers.Mask(GameLayers.Bubbles);

    /// <summary>Editor setting: bullets are laid out in rows.</summary>
    internal bool _blast;

    /// <summary>Editor setting: vertical spacing of the rows.</summary>
    internal float yBlastOffset;

    /// <summary>Editor setting: radius of the random offset of each bullet's start point.</summary>
    internal float _spreadRadius;

    /// <summary>Editor setting: range (degrees) of the random turn of each bullet about z.</summary>
    internal Vector2 _spreadAngles;

    private CannonSO? _data;
    private int _level;
    private float _levelPercentage;
    private bool _fever;
    private float _feverDuration;
    private float _shootInterval;
    private float _lastShootTime = float.NegativeInfinity;
    private GameObject? _bulletsHolder;
    private GameObject? _bulletTemplate;
    private float _fireRateBonus = 1f;

    // the laser's hits of one shot, filled and walked at once: the beam fires in most frames while held
    private static readonly List<RaycastHit> LaserHits = [];

    public CannonSO? Data => _data;
    public int Level => _level;
    public bool Fever => _fever;
    public float FeverDuration => _feverDuration;
    public float ShootInterval => _shootInterval;
    public float FireRateBonus => _fireRateBonus;
    public CannonVisual? Visual => _visual;
    public IReadOnlyList<GameObject> ShootPoints => _shootPoints;

    /// <summary>Takes the bullets' parent, the card and its level, and works out the cadence.</summary>
    public void Init(GameObject bulletsHolder, CannonSO data, int level)
    {
        _bulletsHolder = bulletsHolder;
        _data = data;
        _level = level;
        _levelPercentage = data.LevelPercentage(level);
        _bulletTemplate = data.Laser ? null : CannonTemplates.GetBullet(data.BulletTemplate);
        SetShootInterval();
    }

    /// <summary>Fires a volley or a laser pulse when at least one interval has passed since the last one.</summary>
    public void Shoot()
    {
        if (_data is null) return;
        var now = Time.GameTime;
        if (now - _lastShootTime < _shootInterval) return;
        _lastShootTime = now;
        if (_data.Laser) ShootLaser();
        else if (_blast) ShootBlast();
        else ShootAllBullets();
    }

    /// <summary>Switches a laser's beam off; bullets need nothing.</summary>
    public void StopShoot() => _visual?.StopShoot();

    public void SetFireRateBonus(float bonus)
    {
        _fireRateBonus = bonus;
        SetShootInterval();
    }

    /// <summary>Doubles the damage for <paramref name="duration"/> seconds from now; a new call restarts the count.</summary>
    public void StartFever(float duration)
    {
        _fever = true;
        _feverDuration = duration;
        _visual?.StartFever();
    }

    public void AnimateForNextRound(float duration) => _visual?.AnimateForNextRound(duration);

    public void AnimateForEndOfRound(float duration) => _visual?.AnimateForEndOfRound(duration);

    protected override void Update()
    {
        if (!_fever) return;
        _feverDuration -= Time.DeltaTime;
        if (_feverDuration > 0f) return;
        _fever = false;
        _visual?.StopFever();
    }

    private void SetShootInterval()
    {
        if (_data is null) return;
        _shootInterval = _data.ShootInterval(_levelPercentage) / (_fireRateBonus * (DebugCanvas.InstanceIfAny?.FireRateScale ?? 1f));
        if (_visual is not null) _visual.BarrelMoveDuration = RECOIL_SHARE * _shootInterval;
    }

    private void ShootAllBullets()
    {
        for (var i = 0; i < _data!.Bullets; i++) ShootBullet(i, false, 0);
        _visual?.Shoot();
    }

    private void ShootBlast()
    {
        var points = Math.Max(_shootPoints.Length, 1);
        for (var i = 0; i < _data!.Bullets; i++) ShootBullet(i, true, i / points);
        _visual?.Shoot();
    }

    private void ShootBullet(int index, bool blast, int row)
    {
        if (_shootPoints.Length == 0 || _bulletTemplate is null) return;
        var points = _shootPoints.Length;
        var muzzle = _shootPoints[index % points].Transform.Position;
        var offset = GameRandom.InsideUnitCircle * _spreadRadius;
        // rows stand yBlastOffset apart, and within a row each muzzle's bullet sits a further equal step up,
        // so 2 muzzles and 5 bullets give 0, 0.5, 1, 1.5 and 2 times the offset
        if (blast) offset.Y += yBlastOffset * row + yBlastOffset * (index % points / (float)points);
        var turn = GameRandom.Range(_spreadAngles.X, _spreadAngles.Y);
        var bullet = BulletPool.Take(_bulletTemplate, _bulletsHolder?.Transform);
        bullet.Transform.Position = new Vector3(muzzle.X + offset.X, muzzle.Y + offset.Y, muzzle.Z);
        bullet.Transform.Rotation = turn;
        var luck = LuckItemsController.Instance;
        bullet.SetBouncing(luck?.IsBouncingBullet() ?? false, true);
        bullet.SetSplitting(luck?.IsSplittingBullet() ?? false);
        bullet.SetPenetrating(luck?.IsPenetratingBullet() ?? false);
        bullet.SetBounds(LevelController.Instance?.GetLevelBounds() ?? new Bounds(Vector3.Zero, Vector3.Zero));
        if (_fever) bullet.Damage *= 2;
    }

    private void ShootLaser()
    {
        var origin = _shootPoints.Length > 0 ? _shootPoints[0].Transform.Position : Transform.Position;
        var camera = Camera.Main;
        var top = camera is null ? origin.Y : camera.ScreenToWorldPoint(new Vector3(0f, Screen.Height, 0f)).Y;
        var length = top - origin.Y;
        var damage = _fever ? 2 * _data!.LaserDamage : _data!.LaserDamage;
        if (length > 0f)
        {
            var direction = new Vector3(Transform.Up, 0f);
            Physics.RaycastAll(origin, direction, LaserHits, length, _hitLayerMask);
            foreach (var hit in LaserHits)
            {
                var bubble = hit.Collider.GetComponent<IShootable>();
                if (bubble is not null && bubble.CurrentHealth > 0) bubble.Hit(damage);
            }
        }
        _visual?.Shoot();
    }
}
