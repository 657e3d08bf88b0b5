using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>The shapes a gizmo can draw: the flat game's stand-ins for a mesh.</summary>
public enum GizmoShape
{
    Cube,
    Sphere,
}

/// <summary>
/// One annotation of <see cref="EditorGizmoDebug"/>: axes and a shape placed relative to the owning object,
/// turned with it, drawn wired or solid in its colour.
/// </summary>
public sealed class GizmoDebug
{
    public bool _enable = true;
    public bool _drawAxes = true;
    public Vector3 _axesScale = Vector3.One;
    public bool _drawShape = true;
    public GizmoShape _mesh = GizmoShape.Cube;
    public Vector3 _position;

    /// <summary>Degrees; the flat view turns about z only.</summary>
    public Vector3 _rotation;

    public Vector3 _scale = Vector3.One;
    public bool _wired;
    public Color _color = Color.White;

    /// <summary>Draws at the parent's position plus the parent's turn applied to the offset, turned by both.</summary>
    public void Draw(GizmoCanvas canvas, Vector2 parentPosition, float parentRotation)
    {
        if (!_enable) return;
        var position = parentPosition + MathUtil.Rotate(new Vector2(_position.X, _position.Y), parentRotation);
        var rotation = parentRotation + _rotation.Z;
        if (_drawAxes) canvas.Axes(position, rotation, _axesScale);
        if (!_drawShape) return;
        if (_mesh == GizmoShape.Sphere) canvas.Sphere(position, 0.5f * MathF.Max(_scale.X, _scale.Y), _color, _wired);
        else canvas.Cube(position, rotation, new Vector2(_scale.X, _scale.Y), _color, _wired);
    }
}
