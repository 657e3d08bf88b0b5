using System.Numerics;

namespace PopTroop.Engine.UI;

/// <summary>
/// A burst of sprites thrown out from the centre of its rectangle, falling under gravity and fading as they go,
/// drawn with the screen it belongs to. It runs on unscaled time, as the screens do, and draws its directions
/// from a private stream, never from the game's random source.
/// </summary>
public sealed class UiParticleBurst : Graphic
{
    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Spin;
        public float Age;
    }

    private Particle[] _particles = [];
    private float _age = float.PositiveInfinity;

    public Sprite? Sprite { get; set; }

    public int Count { get; set; } = 12;

    /// <summary>Canvas units per second of the launch, each particle between half and all of it.</summary>
    public float Speed { get; set; } = 500f;

    public float Lifetime { get; set; } = 0.6f;

    /// <summary>Canvas units of a particle's side at launch; it shrinks to half by the end.</summary>
    public float Size { get; set; } = 40f;

    /// <summary>Canvas units per second squared, y up.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -900f);

    public bool IsPlaying => _age < Lifetime;

    public float Duration => Lifetime;

    public void Play()
    {
        var random = EffectRandom.Next();
        var count = ParticleEffect.Shared(Count);
        if (_particles.Length != count) _particles = new Particle[Math.Max(0, count)];
        for (var i = 0; i < _particles.Length; i++)
        {
            var angle = random.Range(0f, MathF.Tau);
            var speed = Speed * random.Range(0.5f, 1f);
            _particles[i] = new Particle { Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed, Spin = random.Range(-360f, 360f) };
        }
        _age = 0f;
    }

    public void Stop() => _age = float.PositiveInfinity;

    protected internal override void Update()
    {
        if (!IsPlaying) return;
        var dt = Time.UnscaledDeltaTime;
        _age += dt;
        for (var i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Age += dt;
        }
    }

    internal override void Draw(UiDrawContext context, Rect rect)
    {
        if (!IsPlaying || Sprite is null) return;
        var t = _age / Lifetime;
        var color = Fade(EffectiveColor, context.Alpha * (1f - t));
        if (color.A <= 0f) return;
        var ppu = PixelsPerUnit(rect);
        var centre = Centre(rect);
        var size = Size * (1f - 0.5f * t) * ppu;
        var source = new Rect(0f, 0f, Sprite.Width, Sprite.Height);
        foreach (var p in _particles)
        {
            // canvas y grows upwards, the backend's rows downwards
            var at = centre + new Vector2(p.Position.X, -p.Position.Y) * ppu;
            context.Backend.DrawSprite(Sprite, source, new Rect(at.X, at.Y, size, size), new Vector2(size / 2f, size / 2f), p.Spin * p.Age, color, Color.Clear);
        }
    }
}
