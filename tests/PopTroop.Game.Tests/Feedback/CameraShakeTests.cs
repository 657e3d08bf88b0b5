using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game.Tests.Feedback;

/// <summary>Shakes set a trauma on the main camera's shaker, which moves and turns the camera by noise and fades in game time.</summary>
public sealed class CameraShakeTests : IDisposable
{
    private static readonly Vector3 CameraHome = new(0.25f, -0.5f, -10f);

    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;
    private readonly CameraController _controller;

    public CameraShakeTests()
    {
        _camera = new GameObject("Camera").AddComponent<Camera>();
        _camera.Transform.Position = CameraHome;
        _controller = new GameObject("Camera controller").AddComponent<CameraController>();
        _host.Step(1);
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(CameraShakeStyle.Light, 0f, 0.17f)]
    [InlineData(CameraShakeStyle.Medium, 0f, 0.23f)]
    [InlineData(CameraShakeStyle.High, 0f, 0.35f)]
    [InlineData(CameraShakeStyle.Custom, 1.5f, 1f)]
    [InlineData(CameraShakeStyle.Custom, -0.5f, 0f)]
    [InlineData(CameraShakeStyle.None, 0.9f, 0.35f)] // changes nothing: the high shake before it stays
    public void Each_style_sets_the_trauma_and_a_weaker_one_replaces_a_stronger(CameraShakeStyle style, float custom, float trauma)
    {
        _controller.ShakeCamera(CameraShakeStyle.High);
        _controller.ShakeCamera(style, custom);

        Assert.Equal(trauma, _controller.Shaker!.Trauma, 5);
    }

    [Theory]
    [InlineData(Key.F5, CameraShaker.LIGHT_TRAUMA)]
    [InlineData(Key.F6, CameraShaker.MEDIUM_TRAUMA)]
    [InlineData(Key.F7, CameraShaker.HIGH_TRAUMA)]
    public void The_development_keys_start_a_light_medium_or_high_shake(Key key, float trauma)
    {
        _host.PressKey(key);
        _host.Step(1);
        // the shaker may already have faded it by one frame
        Assert.InRange(_controller.Shaker!.Trauma, trauma - 1f / 60f - 1e-4f, trauma);
    }

    [Fact]
    public void The_offset_follows_the_noise_scaled_by_the_shake_and_the_camera_comes_home_when_it_fades()
    {
        var shaker = _controller.Shaker!;
        shaker.TraumaExponent = 2f;
        _controller.ShakeCamera(CameraShakeStyle.Light);

        _host.Step(1);
        var t = Time.GameTime * 25f;
        var shake = 0.17f * 0.17f;
        var expected = new Vector3(
            0.75f * shake * (2f * PerlinNoise.Sample(0f, t) - 1f),
            0.75f * shake * (2f * PerlinNoise.Sample(1f, t) - 1f),
            0.75f * shake * (2f * PerlinNoise.Sample(2f, t) - 1f));
        Assert.Equal(expected.X, shaker.Offset.X, 5);
        Assert.Equal(expected.Y, shaker.Offset.Y, 5);
        Assert.Equal(CameraHome + shaker.Offset, _camera.Transform.Position);
        Assert.NotEqual(Vector3.Zero, shaker.Offset);
        // the turn about the view's axis follows the sixth noise channel, at most 5 degrees at full shake
        Assert.Equal(5f * shake * (2f * PerlinNoise.Sample(5f, t) - 1f), shaker.RotationOffset, 5);
        Assert.NotEqual(0f, shaker.RotationOffset);
        Assert.Equal(shaker.RotationOffset, _camera.Transform.Rotation, 5);

        // moves of the camera's own add to the shake instead of being overwritten by it
        _camera.Transform.Position += new Vector3(1f, 0f, 0f);
        _host.StepSeconds(0.2f);
        Assert.Equal(0f, shaker.Trauma);
        Assert.True(Vector3.Distance(CameraHome + new Vector3(1f, 0f, 0f), _camera.Transform.Position) < 1e-5f, $"the camera rests at {_camera.Transform.Position}");
        Assert.Equal(0f, _camera.Transform.Rotation, 5);
    }

    [Fact]
    public void A_high_shake_with_fade_1_ends_after_its_trauma_in_seconds_and_stops_with_the_clock()
    {
        _controller.ShakeCamera(CameraShakeStyle.High);
        var shaker = _controller.Shaker!;

        Time.TimeScale = 0f;
        _host.Step(30);
        Assert.Equal(0.35f, shaker.Trauma);

        Time.TimeScale = 1f;
        _host.Step(20); // 0.333 s
        Assert.True(shaker.Trauma > 0f);
        _host.Step(2);  // 0.367 s
        Assert.Equal(0f, shaker.Trauma);
    }
}
