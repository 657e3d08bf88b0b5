using System.Numerics;

namespace PopTroop.Engine;

/// <summary>
/// A view of the x-y plane looking along +z from its object's position, turned with the object's rotation about z.
/// Viewport points run 0..1 from the bottom-left corner; screen points are pixels of <see cref="Screen"/> with the
/// origin at the bottom left and y up. The z of a viewport or screen point is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> EnabledCameras = [];
    private static Camera? _main;

    static Camera() => Runtime.OnReset(static () =>
    {
        EnabledCameras.Clear();
        _main = null;
    });

    /// <summary>Half the height of the view in world units, when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees, when perspective.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Orthographic views keep sizes at every depth; perspective ones shrink them with distance.</summary>
    public bool Orthographic { get; set; } = true;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => Screen.Width / (float)Screen.Height;

    public int PixelWidth => Screen.Width;

    public int PixelHeight => Screen.Height;

    /// <summary>The camera set as main, or else the first enabled camera; null when there is none.</summary>
    public static Camera? Main
    {
        get => _main is { IsDestroyed: false, IsActiveAndEnabled: true } ? _main : EnabledCameras.Count > 0 ? EnabledCameras[0] : null;
        set => _main = value;
    }

    /// <summary>A viewport point (0 to 1 across the view, origin bottom left) to the world, <c>z</c> units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ViewportToWorldPoint(viewport, Transform.Position, Transform.Rotation, HalfHeightAt(viewport.Z));

    /// <summary>
    /// A viewport point to the world as this camera would see it standing at <paramref name="position"/>, turned by
    /// <paramref name="rotation"/> degrees about z, with <paramref name="halfHeight"/> world units above and below its centre.
    /// </summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport, Vector3 position, float rotation, float halfHeight)
    {
        var local = new Vector2((viewport.X - 0.5f) * 2f * halfHeight * Aspect, (viewport.Y - 0.5f) * 2f * halfHeight);
        var turned = MathUtil.Rotate(local, rotation);
        return new Vector3(position.X + turned.X, position.Y + turned.Y, position.Z + viewport.Z);
    }

    /// <summary>A world point to the viewport (0 to 1 across the view, origin bottom left); <c>z</c> is its depth in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Transform.Position;
        var depth = world.Z - p.Z;
        var local = MathUtil.Rotate(new Vector2(world.X - p.X, world.Y - p.Y), -Transform.Rotation);
        var halfHeight = HalfHeightAt(depth);
        if (halfHeight == 0f) return new Vector3(0.5f, 0.5f, depth);
        return new Vector3(local.X / (2f * halfHeight * Aspect) + 0.5f, local.Y / (2f * halfHeight) + 0.5f, depth);
    }

    /// <summary>A point in screen pixels (origin bottom left) to the world, <c>z</c> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>A world point to screen pixels (origin bottom left); <c>z</c> is its depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * Screen.Width, viewport.Y * Screen.Height, viewport.Z);

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / Screen.Width, screen.Y / Screen.Height, screen.Z);

    /// <summary>
    /// The ray through a screen point: for an orthographic view it starts on the camera's plane under the point
    /// and runs along +z; for a perspective view it starts at the camera and passes through the point.
    /// </summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        if (Orthographic) return new Ray(ScreenToWorldPoint(screen with { Z = 0f }), Vector3.UnitZ);
        var far = ScreenToWorldPoint(screen with { Z = 1f });
        return new Ray(Transform.Position, far - Transform.Position);
    }

    protected internal override void OnEnable() => EnabledCameras.Add(this);

    protected internal override void OnDisable() => EnabledCameras.Remove(this);

    private float HalfHeightAt(float depth) =>
        Orthographic ? OrthographicSize : depth * MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
}
