using System.Numerics;
using PopTroop.Desktop.Rendering;
using PopTroop.Engine;
using PopTroop.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PopTroop.Desktop.Window;

/// <summary>
/// Draws one frame: the backdrop and the world pass through the main camera (turned with it), the UI and the overlay passes into a render texture the size of the
/// letterboxed view, then that texture centred in the window between black bars. Owns the render texture;
/// dispose it before the window closes.
/// </summary>
internal sealed class FramePresenter(RaylibDrawBackend draw) : IDisposable
{
    private static readonly Raylib_cs.Color Clear = new(18, 14, 30, 255);
    private RenderTexture2D _target;

    public Letterbox Box { get; private set; }

    /// <summary>Drawn in window pixels over the finished picture, letterbox bars included (the frame-rate monitor).</summary>
    public Action? WindowOverlay { get; set; }

    /// <summary>Fits the view to the window, remaking the render texture when its size changed.</summary>
    public Letterbox Fit()
    {
        var fit = Letterbox.Fit(GetScreenWidth(), GetScreenHeight());
        if (_target.Id == 0 || fit.Width != Box.Width || fit.Height != Box.Height)
        {
            if (_target.Id != 0) UnloadRenderTexture(_target);
            _target = LoadRenderTexture(fit.Width, fit.Height);
            SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        Box = fit;
        return fit;
    }

    /// <summary>Draws the frame; <paramref name="beforePresent"/> runs with the finished picture on screen (screenshots).</summary>
    public void Draw(Action? beforePresent = null)
    {
        var view = ViewProjection.For(Engine.Camera.Main, Box.Width, Box.Height);
        BeginTextureMode(_target);
        ClearBackground(Clear);
        draw.BeginFrame();
        BeginMode2D(WorldTurn(view));
        Backdrop.Draw(draw, view);
        WorldRenderPass.Draw(draw, view);
        EndMode2D();
        UiRenderPass.Draw(draw);
        RenderPasses.DrawOverlays(draw);
        draw.SetBlend(BlendKind.Alpha);
        EndTextureMode();

        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        // render textures are stored bottom-up: a negative source height turns the picture upright
        DrawTexturePro(_target.Texture, new Rectangle(0, 0, Box.Width, -Box.Height), new Rectangle(Box.X, Box.Y, Box.Width, Box.Height),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
        WindowOverlay?.Invoke();
        beforePresent?.Invoke();
        EndDrawing();
    }

    /// <summary>The turn of the world picture about the view's centre that the camera's rotation asks for.</summary>
    internal static Camera2D WorldTurn(in ViewProjection view)
    {
        var centre = new Vector2(view.ViewWidth * 0.5f, view.ViewHeight * 0.5f);
        return new Camera2D(centre, centre, view.Rotation, 1f);
    }

    public void Dispose()
    {
        if (_target.Id != 0) UnloadRenderTexture(_target);
        _target = default;
    }
}
