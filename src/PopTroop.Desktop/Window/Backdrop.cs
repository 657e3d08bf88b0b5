using PopTroop.Engine;
using PopTroop.Engine.Art;

namespace PopTroop.Desktop.Window;

/// <summary>The game's background picture, stretched over the view behind the world.</summary>
internal static class Backdrop
{
    public const string SpriteName = "background_game";

    public static void Draw(IDrawBackend backend, in ViewProjection view)
    {
        if (!SpriteLibrary.TryGet(SpriteName, out var sky)) return;
        // cover the view keeping the picture's proportions, centred
        var scale = MathF.Max(view.ViewWidth / (float)sky.Width, view.ViewHeight / (float)sky.Height);
        var w = sky.Width * scale;
        var h = sky.Height * scale;
        backend.DrawSprite(sky, new Rect(0, 0, sky.Width, sky.Height), new Rect((view.ViewWidth - w) / 2f, (view.ViewHeight - h) / 2f, w, h),
            System.Numerics.Vector2.Zero, 0f, Color.White, Color.Clear);
    }
}
