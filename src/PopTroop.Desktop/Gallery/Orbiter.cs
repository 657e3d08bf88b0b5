using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Desktop.Gallery;

/// <summary>Moves its object round an ellipse on game time, so a trail has something to follow.</summary>
internal sealed class Orbiter : Component
{
    public Vector2 Centre;
    public Vector2 Radii = new(1f, 0.5f);
    public float Speed = 2.5f;

    protected override void Update()
    {
        var a = Time.GameTime * Speed;
        Transform.Position = new Vector3(Centre.X + MathF.Cos(a) * Radii.X, Centre.Y + MathF.Sin(a * 2f) * Radii.Y, 0f);
    }
}
