using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// One shot of the cannon: it flies straight along its up direction, hurts every bubble it touches and is used
/// up after a number of contacts or when its lifetime runs out. Luck modifiers make it bounce (off the level's
/// sides for its whole life and once off a bubble), split into two at a random height, or pierce one more bubble.
/// </summary>
public sealed class Bullet : Component
{
    /// <summary>Bubble contacts that use up a penetrating bullet: it pierces the first and stops in the second.</summary>
    public const int PENETRATING_START_HEALTH = 2;

    /// <summary>Distance below which a bullet counts as sitting on the bubble's centre (no bounce normal).</summary>
    private const float CentreTolerance = 0.00001f;

    /// <summary>Editor setting: seconds until the bullet is destroyed.</summary>
    internal float _lifetime = 2f;

    /// <summary>Editor setting: world units per second.</summary>
    internal float _speed = 12f;

    /// <summary>Editor setting: health taken off a bubble per contact.</summary>
    internal int _damage = 1;

    /// <summary>Editor setting: contacts before the bullet is used up.</summary>
    internal int _startHealth = 1;

    /// <summary>Editor setting: range of the split height.</summary>
    internal Vector2 _splittingYRange = new(-2f, 2f);

    /// <summary>Editor setting: degrees between the splitting bullet's course and each copy.</summary>
    internal float _splittingAngle = 15f;

    /// <summary>Editor setting: the bullet's picture.</summary>
    internal SpriteRenderer? _spriteRenderer;

    /// <summary>Editor setting: shown only on penetrating bullets.</summary>
    internal TrailRenderer? _penetratingTrail;

    /// <summary>Editor setting: cloned at each bubble contact.</summary>
    internal ParticleEffect? _hitParticles;

    private int _health;
    private bool _bouncing;
    private bool _wasBouncing;
    private bool _splitting;
    private bool _penetrating;
    private float _splittingY;
    private float _xMin;
    private float _xMax;

    /// <summary>The template a pooled bullet goes back to; null for one cloned outside the pool.</summary>
    internal GameObject? PoolTemplate;

    /// <summary>True from the moment a pooled bullet leaves play until it is fired again.</summary>
    private bool _leaving;
    private Action? _putAway;

    /// <summary>Counts a pooled bullet's flights, so the run-out of an earlier one does not end the next.</summary>
    private int _flight;
    private Action<int>? _runOut;

    public int Damage
    {
        get => _damage;
        set => _damage = value;
    }

    public Sprite? Sprite => _spriteRenderer?.Sprite;
    public Color Color => _spriteRenderer?.Color ?? Color.White;

    public int Health => _health;
    public int StartHealth => _startHealth;
    public float Lifetime => _lifetime;
    public bool Bouncing => _bouncing;
    public bool WasBouncing => _wasBouncing;
    public bool Splitting => _splitting;
    public bool Penetrating => _penetrating;
    public float SplittingY => _splittingY;

    /// <summary>The course: the object's up direction.</summary>
    public Vector2 Direction => Transform.Up;

    /// <param name="doubleLifetime">with <paramref name="bouncing"/>, the lifetime doubles</param>
    public void SetBouncing(bool bouncing, bool doubleLifetime)
    {
        _bouncing = _wasBouncing = bouncing;
        if (bouncing && doubleLifetime) _lifetime *= 2f;
    }

    /// <summary>A splitting bullet draws its split height at once.</summary>
    public void SetSplitting(bool splitting)
    {
        _splitting = splitting;
        if (splitting) _splittingY = GameRandom.Range(_splittingYRange.X, _splittingYRange.Y);
    }

    public void SetPenetrating(bool penetrating)
    {
        _penetrating = penetrating;
        _penetratingTrail?.GameObject.SetActive(penetrating);
        if (penetrating) _startHealth = PENETRATING_START_HEALTH;
    }

    /// <summary>Takes the level's left and right edges from a box given by centre and extents.</summary>
    public void SetBounds(Bounds bounds)
    {
        _xMin = bounds.Center.X - bounds.Extents.X;
        _xMax = bounds.Center.X + bounds.Extents.X;
    }

    protected override void Start()
    {
        // a pooled bullet runs out exactly when and in the order that a throw-away one would be destroyed
        if (PoolTemplate is null) Destroy(GameObject, _lifetime);
        else Runtime.PutAwayAfter(GameObject, _lifetime, _runOut ??= RunOut, _flight);
        _health = _startHealth;
    }

    protected override void Update()
    {
        var up = Transform.Up;
        Transform.Position += new Vector3(up * (_speed * Time.DeltaTime), 0f);
        if (_splitting && Transform.Position.Y > _splittingY) Split();
        if (!_wasBouncing) return;
        var x = Transform.Position.X;
        if (x <= _xMin) Reflect(Vector2.UnitX);
        else if (x >= _xMax) Reflect(-Vector2.UnitX);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var bubble = other.GetComponent<IShootable>();
        if (bubble is null || !GameObject.ActiveSelf) return;
        if (bubble.CurrentHealth > 0) bubble.Hit(_damage);
        PlayHitParticles();
        if (_bouncing)
        {
            var away = (Transform.Position - bubble.Transform.Position).XY();
            var distance = away.Length();
            Reflect(distance > CentreTolerance ? away / distance : Vector2.Zero);
            _bouncing = false;
            return;
        }
        _health--;
        if (_health <= 0) Remove();
    }

    /// <summary>Turns the course d into d − 2 (d · n) n.</summary>
    private void Reflect(Vector2 normal)
    {
        var d = Transform.Up;
        var reflected = d - 2f * Vector2.Dot(d, normal) * normal;
        if (reflected.LengthSquared() < 1e-12f) return;
        Transform.Rotation = MathF.Atan2(-reflected.X, reflected.Y) * MathUtil.Rad2Deg;
    }

    private void Split()
    {
        _splitting = false;
        SpawnSplitCopy(_splittingAngle);
        SpawnSplitCopy(-_splittingAngle);
        Remove();
    }

    /// <summary>A copy of this bullet in its current state, turned by <paramref name="turn"/> degrees from its course.</summary>
    private void SpawnSplitCopy(float turn)
    {
        Bullet bullet;
        if (PoolTemplate is null) bullet = Instantiate(GameObject, Transform.Parent).GetComponent<Bullet>()!;
        else
        {
            bullet = BulletPool.Take(PoolTemplate, Transform.Parent);
            bullet.Transform.LocalScale = Transform.LocalScale;
            bullet.CopySettings(this);
        }
        bullet.Transform.Position = Transform.Position;
        bullet.Transform.Rotation = Transform.Rotation + turn;
        bullet._bouncing = bullet._wasBouncing = _wasBouncing;
        bullet.SetPenetrating(_penetrating);
    }

    /// <summary>Readies a pooled bullet for its next shot with the template's settings, as a fresh clone has them.</summary>
    internal void Reuse(Bullet template)
    {
        CopySettings(template);
        _health = 0;
        _flight++;
        _leaving = false;
        if (_penetratingTrail is not null) _penetratingTrail.GameObject.SetActive(template._penetratingTrail?.GameObject.ActiveSelf ?? false);
        _penetratingTrail?.Clear();
    }

    /// <summary>Every value a clone copies from its original, except the wiring inside its own tree.</summary>
    private void CopySettings(Bullet from)
    {
        _lifetime = from._lifetime;
        _speed = from._speed;
        _damage = from._damage;
        _startHealth = from._startHealth;
        _splittingYRange = from._splittingYRange;
        _splittingAngle = from._splittingAngle;
        _bouncing = from._bouncing;
        _wasBouncing = from._wasBouncing;
        _splitting = from._splitting;
        _penetrating = from._penetrating;
        _splittingY = from._splittingY;
        _xMin = from._xMin;
        _xMax = from._xMax;
    }

    private void PlayHitParticles()
    {
        if (_hitParticles is null) return;
        BurstPool.Play(_hitParticles.GameObject, Transform.Position, Transform.Parent, rotation: 0f);
    }

    /// <summary>Used up: out of every further contact at once, gone at the end of the frame.</summary>
    private void Remove()
    {
        GameObject.SetActive(false);
        if (PoolTemplate is null) Destroy(GameObject);
        else Leave();
    }

    /// <summary>A pooled bullet goes back to its pool at the end of the frame, when a throw-away one is destroyed.</summary>
    private void Leave()
    {
        if (_leaving) return;
        _leaving = true;
        Runtime.AtEndOfFrame(_putAway ??= PutAway);
    }

    private void PutAway() => BulletPool.Put(this);

    /// <summary>The end of a pooled bullet's lifetime: out of play at once, as a destroyed one would be.</summary>
    private void RunOut(int flight)
    {
        if (flight != _flight || _leaving) return;
        _leaving = true;
        BulletPool.Put(this);
    }
}
