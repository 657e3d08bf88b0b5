/*
 * Checks particle effects, the pool of reusable bursts, trails and laser beams in a headless
 * engine. Tests start an effect, let the host step the time, and then read particle or point
 * counts; where the picture matters, they draw into a RecordingBackend and inspect the recorded
 * calls. Lifetimes are mostly fixed by setting minimum and maximum alike, so the counts follow
 * from simple sums. With the default view, world (x, y) lands at (270 + 60x, 480 - 60y), which
 * explains the pixel numbers.
 */
using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Engine.Tests.Rendering;

public sealed class EffectsTests : IDisposable
{
    /// <summary>
    /// Not readonly, because some tests replace the host midway to see what a fresh engine starts
    /// with; Dispose then ends whichever host is current.
    /// </summary>
    private HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds an effect that is not yet playing. All its particles live exactly 0.3 seconds, less
    /// than the default duration of 0.5, so a burst that does not loop is gone before its effect
    /// ends.
    /// </summary>
    private static ParticleEffect Burst(int count, bool loop = false, float duration = 0.5f)
    {
        var go = new GameObject("fx");
        return go.AddComponent(new ParticleEffect
        {
            Duration = duration, Loop = loop, Bursts = [new ParticleBurst(0f, count)], LifetimeMin = 0.3f, LifetimeMax = 0.3f,
            MaxParticles = 500,
        });
    }

    /// <summary>
    /// A burst is scaled by the share but never drops below one particle: 12 at 0.35 gives 4.2 and
    /// so 4, while 1 at 0.35 and 20 at 0 both give 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 12, 12)]
    [InlineData(0.35f, 12, 4)]
    [InlineData(0.35f, 1, 1)]
    [InlineData(0f, 20, 1)]
    public void The_emission_share_thins_every_burst_but_keeps_one_particle_and_resets_with_the_engine(float share, int burst, int expected)
    {
        ParticleEffect.EmissionShare = share;
        var fx = Burst(burst);
        fx.Play();
        Assert.Equal(expected, fx.ParticleCount);

        // A steady stream is scaled too. Particles live 5 seconds, so none die within the one
        // second measured, and a share of 0.35 leaves about 35 of 100.
        var stream = new GameObject("stream").AddComponent(new ParticleEffect { Duration = 10f, RateOverTime = 100f, LifetimeMin = 5f, LifetimeMax = 5f, MaxParticles = 500 });
        stream.Play();
        _host.StepSeconds(1f);
        Assert.InRange(stream.ParticleCount, 100 * share - 2, 100 * share + 2);

        // The share is static, so only a new host can show that it goes back to 1; that also keeps
        // the value from reaching later tests.
        _host.Dispose();
        _host = new HeadlessHost();
        Assert.Equal(1f, ParticleEffect.EmissionShare);
    }

    [Fact]
    public void A_burst_plays_then_finishes_when_its_last_particle_dies()
    {
        var fx = Burst(12);
        Assert.False(fx.IsPlaying);
        fx.Play();
        Assert.True(fx.IsPlaying);
        Assert.Equal(12, fx.ParticleCount);
        // At 0.2 seconds the particles are still alive; the next wait goes to 0.7, past both their
        // lifetime and the effect's duration.
        _host.StepSeconds(0.2f);
        Assert.True(fx.IsPlaying);
        _host.StepSeconds(0.5f);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.ParticleCount);
    }

    /// <summary>
    /// Tries three ways to wake an idle effect: Play, Emit without Play, and setting
    /// DestroyWhenDone. If one failed to bring the update back, its particles would never age away
    /// or the object would stay.
    /// </summary>
    [Fact]
    public void A_finished_effect_left_idle_for_a_while_still_plays_emits_and_removes_itself_when_asked()
    {
        var fx = Burst(12);
        fx.Play();
        _host.StepSeconds(2f);
        Assert.False(fx.IsPlaying);

        // a finished effect idles without its update; each way of starting it again must bring the update back
        fx.Play();
        _host.StepSeconds(0.5f);
        Assert.Equal(0, fx.ParticleCount);
        _host.StepSeconds(1f);
        fx.Emit(5);
        _host.StepSeconds(0.5f);
        Assert.Equal(0, fx.ParticleCount);
        _host.StepSeconds(1f);
        // Set on an effect that has already finished, so the next step has to notice it without
        // another play.
        fx.DestroyWhenDone = true;
        _host.Step();
        Assert.True(fx.GameObject.IsDestroyed);
    }

    [Fact]
    public void Looping_bursts_repeat_each_cycle_until_stopped()
    {
        var fx = Burst(5, loop: true, duration: 0.25f);
        fx.Play();
        _host.StepSeconds(1f);
        Assert.True(fx.IsPlaying);
        // Bursts of 5 come each 0.25 seconds and live 0.3, so a burst overlaps only the start of
        // the next: there are 5 particles, or 10 for a moment.
        Assert.InRange(fx.ParticleCount, 5, 10);
        // Stopping ends the emission at once but leaves living particles to run out, which takes
        // at most 0.3 seconds.
        fx.Stop();
        Assert.False(fx.IsPlaying);
        _host.StepSeconds(0.5f);
        Assert.Equal(0, fx.ParticleCount);
    }

    /// <summary>
    /// Follows clones through the pool: when they are put away, what is reset on reuse, and what
    /// happens when their parent or template is destroyed.
    /// </summary>
    [Fact]
    public void Pooled_bursts_reuse_a_clone_only_once_its_time_is_up_and_start_it_afresh()
    {
        var template = GameObject.CreateTemplate("hit");
        template.Transform.LocalScale = new Vector3(2f);
        template.AddComponent(new ParticleEffect { Duration = 0.25f, Bursts = [new ParticleBurst(0f, 6)], LifetimeMin = 1f, LifetimeMax = 1f });
        var parent = new GameObject("holder");

        var first = BurstPool.Play(template, new Vector3(1, 0, 0), parent.Transform, durationScale: 2f, localScale: Vector3.One);
        var second = BurstPool.Play(template, new Vector3(2, 0, 0));
        // The first clone is still in use, so the pool has to supply another.
        Assert.NotSame(first, second);
        Assert.Equal(0.5f, first.GetComponent<ParticleEffect>()!.Duration);
        Assert.Same(parent.Transform, first.Transform.Parent);

        // twice the scaled duration later the first is back in the pool, inactive; the second is too
        _host.StepSeconds(1.05f);
        Assert.False(first.ActiveSelf);
        var again = BurstPool.Play(template, new Vector3(3, 0, 0));
        // Either clone may come out, so the test does not tie the pool to an order.
        Assert.True(again == first || again == second);
        var fx = again.GetComponent<ParticleEffect>()!;
        Assert.True(again.ActiveSelf);
        Assert.Null(again.Transform.Parent);
        Assert.Equal(new Vector3(3, 0, 0), again.Transform.Position);
        // Parent, scale and duration must match this call and the template, not the overrides of
        // the first play, which set a parent, a scale of 1 and a duration of 0.5.
        Assert.Equal(new Vector3(2f), again.Transform.LocalScale);
        Assert.Equal(0.25f, fx.Duration);
        Assert.Equal(6, fx.ParticleCount);

        // a pooled clone destroyed with its parent is never played again
        var held = BurstPool.Play(template, Vector3.Zero, parent.Transform);
        // Long enough for the clone to be put away, at 0.5 seconds; it is still the parent's child
        // then and is destroyed with it, so the pool must pass over it.
        _host.StepSeconds(0.6f);
        EngineObject.Destroy(parent);
        _host.Step();
        Assert.True(held.IsDestroyed);
        var next = BurstPool.Play(template, Vector3.Zero);
        Assert.NotSame(held, next);
        Assert.False(next.IsDestroyed);

        // the put-away clones of a template that is gone are destroyed when another template first misses
        _host.StepSeconds(0.6f);
        Assert.False(next.ActiveSelf);
        EngineObject.Destroy(template);
        _host.Step();
        // Losing the template alone does not clear its clones; they wait until a play of another
        // template finds no clone ready.
        Assert.False(next.IsDestroyed);
        var other = GameObject.CreateTemplate("other");
        other.AddComponent(new ParticleEffect { Duration = 0.25f });
        BurstPool.Play(other, Vector3.Zero);
        _host.Step();
        Assert.True(next.IsDestroyed);
    }

    /// <summary>
    /// Guards against garbage at the moment a prepared burst is shown. Fill does the costly work
    /// ahead, so a later first play of a clone must need no memory.
    /// </summary>
    [Fact]
    public void A_burst_made_ahead_plays_for_the_first_time_without_allocating()
    {
        var template = GameObject.CreateTemplate("pop");
        template.AddComponent(new ParticleEffect { Duration = 0.25f, Bursts = [new ParticleBurst(0f, 40)], LifetimeMin = 1f, LifetimeMax = 1f });
        Assert.Equal(3, BurstPool.Fill(template, 3));
        // the first play wakes the pool's bookkeeping; the second clone's first play is the one weighed
        BurstPool.Play(template, Vector3.Zero);

        // Counts this thread's allocations only, so tests running on other threads do not disturb
        // it. The second reading is taken before any assertion, since assertions may allocate
        // themselves.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var second = BurstPool.Play(template, Vector3.One);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(40, second.GetComponent<ParticleEffect>()!.ParticleCount);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Clones must not share the lists inside their components. Only the first clone plays and
    /// moves, so anything that shows up in the second beyond its own single trail point would be
    /// shared state.
    /// </summary>
    [Fact]
    public void Clones_of_a_template_keep_their_own_particles_and_trail_points()
    {
        var template = GameObject.CreateTemplate("hit");
        template.AddComponent(new ParticleEffect { Bursts = [new ParticleBurst(0f, 6)], LifetimeMin = 1f, LifetimeMax = 1f });
        template.AddComponent(new TrailRenderer());
        var a = EngineObject.Instantiate(template, null);
        var b = EngineObject.Instantiate(template, null);
        a.GetComponent<ParticleEffect>()!.Play();
        a.Transform.Position = new Vector3(0, 1, 0);
        _host.Step();
        a.Transform.Position = new Vector3(0, 2, 0);
        _host.Step();

        Assert.Equal(6, a.GetComponent<ParticleEffect>()!.ParticleCount);
        Assert.Equal(0, b.GetComponent<ParticleEffect>()!.ParticleCount);
        Assert.Equal(2, a.GetComponent<TrailRenderer>()!.PointCount);
        Assert.Equal(1, b.GetComponent<TrailRenderer>()!.PointCount);
    }

    /// <summary>
    /// Lifetimes of 5 seconds and room for 1000 particles keep losses and the cap out of the sum:
    /// 30 a second for 2 seconds is 60, with a little slack for frame rounding.
    /// </summary>
    [Fact]
    public void Rate_over_time_emits_that_many_per_second()
    {
        var go = new GameObject("stream");
        var fx = go.AddComponent(new ParticleEffect { Loop = true, RateOverTime = 30f, LifetimeMin = 5f, LifetimeMax = 5f, MaxParticles = 1000 });
        fx.Play();
        _host.StepSeconds(2f);
        Assert.InRange(fx.ParticleCount, 58, 61);
    }

    [Fact]
    public void Stop_with_clear_removes_particles_and_destroy_when_done_removes_the_object()
    {
        var fx = Burst(8);
        fx.Play();
        // No step runs in between, so clearing has to remove the particles at once.
        fx.Stop(clear: true);
        Assert.Equal(0, fx.ParticleCount);

        var done = Burst(3);
        done.DestroyWhenDone = true;
        done.Play();
        _host.StepSeconds(1f);
        Assert.True(done.GameObject.IsDestroyed);
    }

    [Fact]
    public void Particles_fall_with_gravity_and_repeat_exactly_in_a_fresh_run()
    {
        // Replaces the host each time so that both runs start from the same engine state; the
        // positions are read from the draw calls, one for each particle.
        List<Vector2> Run()
        {
            _host.Dispose();
            _host = new HeadlessHost();
            var go = new GameObject("fx");
            var fx = go.AddComponent(new ParticleEffect { Bursts = [new ParticleBurst(0, 20)], Gravity = 10f, SpeedMin = 0f, SpeedMax = 0.5f, LifetimeMin = 2f, LifetimeMax = 2f });
            fx.Play();
            _host.StepSeconds(0.5f);
            var backend = new RecordingBackend();
            fx.Draw(backend, ViewProjection.Default());
            return backend.Calls.Select(c => c.At).ToList();
        }

        var first = Run();
        var second = Run();
        Assert.Equal(20, first.Count);
        // Compared without tolerance, so any randomness not restarted with the engine would show
        // up here.
        Assert.Equal(first, second);
        // after half a second at g = 10 every particle is well below where it started (view y grows downwards)
        Assert.All(first, p => Assert.True(p.Y > 480f + 0.9f * 60f, $"particle at {p} did not fall"));
    }

    /// <summary>
    /// A point lasts as long as the trail's time. Each frame moves 0.2 units, well over the minimum
    /// distance of 0.01, so each frame adds one point.
    /// </summary>
    [Fact]
    public void Trail_keeps_recent_points_and_lets_old_ones_fade()
    {
        var go = new GameObject("bullet");
        var trail = go.AddComponent(new TrailRenderer { Time = 0.25f, MinVertexDistance = 0.01f });
        for (var i = 0; i < 30; i++)
        {
            go.Transform.Position = new Vector3(0, i * 0.2f, 0);
            _host.Step();
        }
        // a quarter second at 60 frames a second: the last 15 or 16 positions
        Assert.InRange(trail.PointCount, 15, 16);
        var backend = new RecordingBackend();
        trail.Draw(backend, ViewProjection.Default());
        Assert.Equal("triangles", Assert.Single(backend.Calls).Kind);

        _host.StepSeconds(0.5f);
        // With the object at rest the old points expire, and one remains.
        Assert.Equal(1, trail.PointCount);
    }

    /// <summary>
    /// Runs for 90 frames, or 1.5 seconds, with a trail of half a second, so points are added and
    /// dropped side by side for a full second. A mistake in their order would put the start of the
    /// strip in the wrong place.
    /// </summary>
    [Fact]
    public void A_long_trail_keeps_its_points_oldest_first_while_they_wrap_around_and_outgrow_its_first_room()
    {
        var go = new GameObject("comet");
        var trail = go.AddComponent(new TrailRenderer { Time = 0.5f, MinVertexDistance = 0.01f });
        const float stepY = 0.05f;
        for (var i = 0; i < 90; i++)
        {
            go.Transform.Position = new Vector3(0, i * stepY, 0);
            _host.Step();
        }
        // half a second of points, many more than the trail first makes room for, after the oldest left for a second
        Assert.InRange(trail.PointCount, 30, 31);
        var backend = new RecordingBackend();
        var view = ViewProjection.Default();
        trail.Draw(backend, view);
        var strip = Assert.Single(backend.Calls);
        // Two vertices for each point and one further pair: 30 points make 62.
        Assert.Equal(2 * (trail.PointCount + 1), int.Parse(strip.Detail, System.Globalization.CultureInfo.InvariantCulture));
        // the strip starts at the oldest point kept, where the tail has no width left
        var oldest = view.WorldToView(new Vector2(0, (90 - trail.PointCount) * stepY));
        // Half a step of tolerance is less than the distance to the neighbouring point, so only
        // the oldest one can pass.
        Assert.True(Vector2.Distance(strip.At, oldest) < 0.5f * stepY * view.PixelsPerUnit, $"strip starts at {strip.At}, the oldest point is at {oldest}");
    }

    /// <summary>
    /// The beam's points are relative to its object. At (1, -2) they become (1, -2) and (1, 4) in
    /// the world, which the view maps to (330, 600) and (330, 240), where the two end circles are
    /// expected.
    /// </summary>
    [Fact]
    public void Laser_beam_draws_between_its_points_with_additive_glow()
    {
        var go = new GameObject("laser");
        go.Transform.Position = new Vector3(1, -2, 0);
        var beam = go.AddComponent(new LaserBeam { StartPoint = Vector2.Zero, EndPoint = new Vector2(0, 6) });
        var backend = new RecordingBackend();
        beam.Draw(backend, ViewProjection.Default());
        Assert.Contains(BlendKind.Additive, backend.Blends);
        var bands = backend.Calls.Where(c => c.Kind == "triangles").ToList();
        Assert.Equal(3, bands.Count);
        Assert.Contains(backend.Calls, c => c.Kind == "circle" && Vector2.Distance(c.At, new Vector2(330, 600)) < 0.01f);
        Assert.Contains(backend.Calls, c => c.Kind == "circle" && Vector2.Distance(c.At, new Vector2(330, 240)) < 0.01f);
    }
}
