/*
 * Checks the camera's conversions between viewport, screen and world, its rays and the choice of
 * the main camera, and that the drawn picture agrees with them. Screen is static, so the
 * constructor sets it to 1080 by 1920 before each test, and some tests then switch to 540 by 960.
 * Each test builds its cameras through MakeCamera inside a headless host, which is disposed
 * afterwards.
 */
using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Engine.Tests.Camera;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists when the screen size
    /// is set.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public CameraTests() => Screen.SetSize(1080, 1920);

    public void Dispose() => _host.Dispose();

    private static Engine.Camera MakeCamera(Vector3 position, float rotation = 0f)
    {
        var go = new GameObject("camera");
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        // The orthographic size is half the view's height, so 8 gives 16 units from bottom to top.
        return go.AddComponent(new Engine.Camera { OrthographicSize = 8 });
    }

    // size 8 and aspect 9:16: the view is 9 units wide and 16 high
    [Theory]
    [InlineData(0f, 0f, -4.5f, -8f)]
    [InlineData(1f, 0f, 4.5f, -8f)]
    [InlineData(0.5f, 1f, 0f, 8f)]
    [InlineData(0.75f, 0.25f, 2.25f, -4f)]
    public void Viewport_points_map_onto_the_orthographic_view_and_back(float vx, float vy, float wx, float wy)
    {
        var camera = MakeCamera(new Vector3(0, 0, -10));
        Assert.Equal(9f / 16f, camera.Aspect, 5);

        // Viewport z is the distance from the camera, so 10 in front of z = -10 lands on z = 0.
        // For the point (0.75, 0.25), x is 0.25 * 9 = 2.25 and y is -0.25 * 16 = -4.
        var world = camera.ViewportToWorldPoint(new Vector3(vx, vy, 10));
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        Assert.Equal(0f, world.Z, 4);

        var back = camera.WorldToViewportPoint(world);
        Assert.Equal(vx, back.X, 4);
        Assert.Equal(vy, back.Y, 4);
        Assert.Equal(10f, back.Z, 4);

        var screen = camera.WorldToScreenPoint(world);
        Assert.Equal(vx * 1080, screen.X, 2);
        // Screen y counts up from the bottom edge, like viewport y.
        Assert.Equal(vy * 1920, screen.Y, 2);
        Assert.Equal(world, camera.ScreenToWorldPoint(screen));
    }

    [Fact]
    public void A_moved_and_turned_camera_shifts_the_view_and_a_screen_ray_runs_along_z()
    {
        var camera = MakeCamera(new Vector3(2, 1, -10), rotation: 90);
        // turned a quarter: the screen's right edge points up in the world
        var rightEdge = camera.ViewportToWorldPoint(new Vector3(1, 0.5f, 0));
        Assert.Equal(2f, rightEdge.X, 4);
        // Half the width, 4.5, now points up from the camera's y of 1.
        Assert.Equal(5.5f, rightEdge.Y, 4);

        var ray = camera.ScreenPointToRay(new Vector3(540, 1920, 0));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        // The middle of the top edge is 8 units from the centre, and the quarter turn points it
        // left: 2 - 8 = -6.
        Assert.Equal(-6f, ray.Origin.X, 4);
        Assert.Equal(1f, ray.Origin.Y, 4);
        Assert.Equal(-10f, ray.Origin.Z, 4);
    }

    [Fact]
    public void A_perspective_view_widens_with_distance_and_its_ray_leaves_the_camera()
    {
        var camera = MakeCamera(Vector3.Zero);
        camera.Orthographic = false;
        camera.FieldOfView = 90;
        // With a 90 degree field of view the half height is distance * tan 45, which equals the
        // distance.
        Assert.Equal(10f, camera.ViewportToWorldPoint(new Vector3(0.5f, 1, 10)).Y, 4);
        Assert.Equal(20f, camera.ViewportToWorldPoint(new Vector3(0.5f, 1, 20)).Y, 4);
        var ray = camera.ScreenPointToRay(new Vector3(540, 1920, 0));
        Assert.Equal(Vector3.Zero, ray.Origin);
        Assert.Equal(Vector3.Normalize(new Vector3(0, 1, 1)), ray.Direction);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_unless_one_is_set_and_screen_size_feeds_the_aspect()
    {
        // Asked before any camera exists, so there is nothing to fall back on.
        Assert.Null(Engine.Camera.Main);
        var first = MakeCamera(Vector3.Zero);
        var second = MakeCamera(Vector3.One);
        Assert.Same(first, Engine.Camera.Main);
        Engine.Camera.Main = second;
        Assert.Same(second, Engine.Camera.Main);
        // Switching off the chosen camera must hand the role back to the first enabled one.
        second.Enabled = false;
        Assert.Same(first, Engine.Camera.Main);

        Screen.SetSize(540, 960);
        Assert.Equal((540, 960), (first.PixelWidth, first.PixelHeight));
        Assert.Equal(new Rect(0, 0, 540, 960), Screen.SafeArea);
        // Half the pixels at the same 9:16 aspect, so the left edge stays at -4.5.
        Assert.Equal(-4.5f, first.ScreenToWorldPoint(Vector3.Zero).X, 4);
    }

    // the picture the host draws must put a world point where the camera's conversions (and so the finger's ray)
    // say it is, however the camera is turned
    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    [InlineData(-20f)]
    [InlineData(90f)]
    public void The_turned_picture_puts_world_points_where_the_camera_sees_them(float rotation)
    {
        Screen.SetSize(540, 960);
        var camera = MakeCamera(new Vector3(0.5f, -1f, 0f), rotation);
        var view = ViewProjection.For(camera, 540, 960);
        // The last point is the camera's own position, which must stay in the middle at every
        // rotation.
        foreach (var world in new[] { new Vector2(3f, 4f), new Vector2(-2f, -6f), new Vector2(0.5f, -1f) })
        {
            var drawn = view.Turn(view.WorldToView(world));
            var seen = camera.WorldToScreenPoint(new Vector3(world, 0f));
            Assert.Equal(seen.X, drawn.X, 2);
            // Drawn y counts down from the top and the camera's screen y counts up from the
            // bottom, hence the subtraction from 960.
            Assert.Equal(960f - seen.Y, drawn.Y, 2);
            var ray = camera.ScreenPointToRay(seen);
            // An orthographic ray runs along z, so its origin already has the x and y of the point
            // it passes through.
            Assert.Equal(world.X, ray.Origin.X, 3);
            Assert.Equal(world.Y, ray.Origin.Y, 3);
        }
    }
}
