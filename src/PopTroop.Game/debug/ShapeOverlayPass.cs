using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// The development overlay over the world: every live collider's outline in its layer's colour (triggers with
/// a thinner line), then every <see cref="EditorGizmoDebug"/>. Drawn only while <see cref="ShapeOverlay.Visible"/>;
/// the finger's touch surface, which spans the whole view, is left out.
/// </summary>
public static class ShapeOverlayPass
{
    /// <summary>Above the UI's passes, so the outlines stay visible over the panels.</summary>
    public const int Order = 10_000;

    private const float SolidWidth = 3f;
    private const float TriggerWidth = 1.5f;

    private static readonly Color OtherLayers = new(1f, 0.35f, 0.75f);
    private static readonly List<Vector2> Points = [];

    /// <summary>Adds the pass to the host's overlay passes; an engine reset removes it.</summary>
    public static void Install() => RenderPasses.Add(Order, Draw);

    public static Color LayerColor(int layer) => layer switch
    {
        GameLayers.Bubbles => new Color(0.3f, 0.85f, 1f),
        GameLayers.Bullets => new Color(1f, 0.95f, 0.3f),
        GameLayers.Cannon => new Color(0.35f, 1f, 0.4f),
        GameLayers.Collectibles => new Color(1f, 0.65f, 0.15f),
        _ => OtherLayers,
    };

    private static void Draw(IDrawBackend backend)
    {
        if (!ShapeOverlay.Visible) return;
        var canvas = new GizmoCanvas(backend, ViewProjection.For(Camera.Main, Screen.Width, Screen.Height));
        foreach (var collider in Physics.Colliders)
        {
            if (!collider.IsActiveAndEnabled || collider.GameObject.Layer == GameLayers.TouchSurface) continue;
            collider.Outline(Points);
            canvas.Loop(Points, LayerColor(collider.GameObject.Layer), collider.IsTrigger ? TriggerWidth : SolidWidth);
        }
        foreach (var gizmo in EditorGizmoDebug.All) gizmo.Draw(canvas);
    }
}
