using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// Development annotations of an object: its axes (green up, blue forward, red right) and the shapes of
/// <see cref="_main"/> and <see cref="_additionals"/>. They show only while the shape overlay is on, which a
/// player never turns on: the switch sits behind the debug panel's password and a developer's key.
/// </summary>
public sealed class EditorGizmoDebug : Component
{
    private static readonly List<EditorGizmoDebug> Live = [];

    public bool _enable = true;
    public bool _drawAxes = true;

    /// <summary>Lengths of the up, forward and right axis lines.</summary>
    public Vector3 _scale = Vector3.One;

    public GizmoDebug _main = new();
    public bool _enableAdditional = true;
    public List<GizmoDebug> _additionals = [];

    static EditorGizmoDebug() => Runtime.OnReset(Live.Clear);

    /// <summary>The annotated objects now live, in the order they woke.</summary>
    public static IReadOnlyList<EditorGizmoDebug> All => Live;

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);

    public void Draw(GizmoCanvas canvas)
    {
        if (!_enable) return;
        var position = new Vector2(Transform.Position.X, Transform.Position.Y);
        var rotation = Transform.Rotation;
        if (_drawAxes) canvas.Axes(position, rotation, _scale);
        _main.Draw(canvas, position, rotation);
        if (!_enableAdditional) return;
        foreach (var additional in _additionals) additional.Draw(canvas, position, rotation);
    }
}
