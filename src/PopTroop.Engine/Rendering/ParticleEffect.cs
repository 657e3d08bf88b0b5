using System.Numerics;

namespace PopTroop.Engine;

/// <summary>A burst of particles at a time after the effect starts.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// A CPU particle system on game time. It emits continuously (<see cref="RateOverTime"/>) and in bursts during
/// <see cref="Duration"/> seconds (repeating when <see cref="Loop"/>); each particle flies with a speed inside a
/// cone, falls with <see cref="Gravity"/>, and fades from the start to the end colour and size over its life.
/// Particles live in world space: moving the effect does not drag those already emitted.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Rotation;
        public float Spin;
    }

    private Particle[] _particles = [];
    private int _alive;
    private float _time;
    private float _emitDebt;
    private int _nextBurst;
    private bool _emitting;
    private bool _started;
    private bool _everPlayed;
    private bool _destroyWhenDone;
    private EffectRandom _random;

    static ParticleEffect() => Runtime.OnReset(() => EmissionShare = 1f);

    /// <summary>
    /// Share (0 to 1) of every effect's particles that are emitted, for players who ask for calmer screens: bursts
    /// keep at least one particle and continuous emission slows in proportion. 1, the default, changes nothing.
    /// </summary>
    public static float EmissionShare { get; set; } = 1f;

    /// <summary>Seconds of one emission cycle; its "main duration".</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Starts the next cycle when one ends, until <see cref="Stop"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays as soon as the effect wakes.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Destroys the object once it has stopped and its last particle died.</summary>
    public bool DestroyWhenDone
    {
        get => _destroyWhenDone;
        set
        {
            _destroyWhenDone = value;
            // a resting effect must wake to see that it is done
            if (value) SetUpdateResting(false);
        }
    }

    /// <summary>Particles per second of a cycle, beside the bursts.</summary>
    public float RateOverTime { get; set; }

    public List<ParticleBurst> Bursts { get; set; } = [];

    /// <summary>Live particles at most; what would be emitted beyond it is dropped.</summary>
    public int MaxParticles { get; set; } = 200;

    /// <summary>Seconds a particle lives, drawn between the two bounds.</summary>
    public float LifetimeMin { get; set; } = 0.6f;
    public float LifetimeMax { get; set; } = 1f;

    /// <summary>World units per second.</summary>
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 3f;

    /// <summary>Direction of the cone's axis in degrees counter-clockwise from +x (90 = up).</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Full width of the emission cone in degrees; 360 sprays all around.</summary>
    public float Spread { get; set; } = 360f;

    /// <summary>Particles start anywhere inside this radius (world units) around the effect.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Start diameter in world units.</summary>
    public float SizeMin { get; set; } = 0.2f;
    public float SizeMax { get; set; } = 0.3f;

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeFactor { get; set; } = 0.2f;

    /// <summary>Colour at birth, blending into <see cref="EndColor"/> over the particle's life.</summary>
    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Downward acceleration in world units per second squared.</summary>
    public float Gravity { get; set; }

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Degrees per second, random sign, for sprite particles.</summary>
    public float SpinMax { get; set; }

    /// <summary>The picture of one particle; a plain disc without one.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Draws with additive blending, for glows and sparks.</summary>
    public bool Additive { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until its last cycle ended and every particle died.</summary>
    public bool IsPlaying => _started && (_emitting || _alive > 0);

    /// <summary>True while cycles still emit; particles already alive may outlast it.</summary>
    public bool IsEmitting => _emitting;

    public int ParticleCount => _alive;

    // a clone starts with copies of the template's fields: it gets its own bursts and room for a cycle of particles
    // as it is made, so that a clone made ahead of play first plays without allocating
    internal override void OnCopied()
    {
        _alive = 0;
        Bursts = [.. Bursts];
        _particles = new Particle[FirstCapacity()];
    }

    protected internal override void Awake()
    {
        // each effect draws from a random stream of its own, taken in wake order
        _random = EffectRandom.Next();
        _alive = 0;
        if (PlayOnAwake) Play();
    }

    /// <summary>Starts a new cycle; a running effect keeps its particles.</summary>
    public void Play()
    {
        SetUpdateResting(false);
        _started = true;
        _everPlayed = true;
        _emitting = true;
        _time = 0f;
        _emitDebt = 0f;
        _nextBurst = 0;
        if (_particles.Length == 0) _particles = new Particle[FirstCapacity()];
        EmitDueBursts();
    }

    // an effect's first particles come in its bursts: room for a cycle of them at once, instead of growing through doublings
    private int FirstCapacity() => Math.Min(MaxParticles, Math.Max(16, CycleBurstCount()));

    private int CycleBurstCount()
    {
        var count = 0;
        foreach (var burst in Bursts) count += Shared(burst.Count);
        return count;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _started = false;
        if (clear) _alive = 0;
    }

    public void Clear() => _alive = 0;

    /// <summary>Emits <paramref name="count"/> particles at once.</summary>
    public void Emit(int count)
    {
        SetUpdateResting(false);
        for (var i = 0; i < count; i++) Spawn();
    }

    protected internal override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f) return;
        Simulate(dt);
        if (_emitting || _alive > 0) return;
        if (!_destroyWhenDone) SetUpdateResting(true);
        else if (_everPlayed) Destroy(GameObject);
    }

    private void Simulate(float dt)
    {
        var damping = MathF.Max(0f, 1f - Drag * dt);
        var fall = new Vector2(0f, -Gravity * dt * MathF.Abs(WorldScale2.Y));
        for (var i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_alive];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + fall) * damping;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
        if (!_emitting) return;
        _time += dt;
        if (RateOverTime > 0f)
        {
            _emitDebt += RateOverTime * Math.Clamp(EmissionShare, 0f, 1f) * dt;
            var n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
        }
        EmitDueBursts();
        if (_time < Duration) return;
        if (Loop)
        {
            _time -= Duration;
            _nextBurst = 0;
            EmitDueBursts();
        }
        else
        {
            _emitting = false;
        }
    }

    private void EmitDueBursts()
    {
        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= _time + 1e-5f)
            Emit(Shared(Bursts[_nextBurst++].Count));
    }

    /// <summary>The particles a burst of <paramref name="count"/> emits under <see cref="EmissionShare"/>.</summary>
    public static int Shared(int count)
    {
        var share = Math.Clamp(EmissionShare, 0f, 1f);
        if (share >= 1f || count <= 0) return count;
        return Math.Max(1, (int)MathF.Round(count * share));
    }

    private void Spawn()
    {
        if (_alive >= MaxParticles) return;
        if (_particles.Length <= _alive) Array.Resize(ref _particles, Math.Min(MaxParticles, Math.Max(16, _particles.Length * 2)));
        var scale = MathF.Abs(WorldScale2.Y);
        var angle = (Direction + Transform.Rotation + _random.Range(-Spread / 2f, Spread / 2f)) * MathUtil.Deg2Rad;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var offsetAngle = _random.Value() * MathF.Tau;
        var offset = new Vector2(MathF.Cos(offsetAngle), MathF.Sin(offsetAngle)) * (ShapeRadius * MathF.Sqrt(_random.Value()) * scale);
        _particles[_alive++] = new Particle
        {
            Position = WorldPosition2 + offset,
            Velocity = dir * (_random.Range(SpeedMin, SpeedMax) * scale),
            Life = MathF.Max(0.01f, _random.Range(LifetimeMin, LifetimeMax)),
            Size = _random.Range(SizeMin, SizeMax) * scale,
            Rotation = _random.Range(0f, 360f),
            Spin = _random.Range(-SpinMax, SpinMax),
        };
    }

    public override void Draw(IDrawBackend backend, in ViewProjection view)
    {
        if (_alive == 0) return;
        backend.SetBlend(Additive ? BlendKind.Additive : BlendKind.Alpha);
        var ppu = view.PixelsPerUnit;
        for (var i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            var t = p.Age / p.Life;
            var color = Color.Lerp(StartColor, EndColor, t);
            if (color.A <= 0.004f) continue;
            var size = p.Size * MathUtil.LerpUnclamped(1f, EndSizeFactor, t) * ppu;
            var at = view.WorldToView(p.Position);
            if (Sprite is null)
            {
                backend.DrawCircle(at, size / 2f, color);
                continue;
            }
            backend.DrawSprite(Sprite, new Rect(0, 0, Sprite.Width, Sprite.Height), new Rect(at.X, at.Y, size, size),
                new Vector2(size / 2f, size / 2f), -p.Rotation, color, Color.Clear);
        }
    }
}
