/*
 * Checks how CameraController moves the camera between the menu, play and level-end framings. The
 * first two tests build a bare controller and camera through Rig and feed it numbers picked for
 * easy arithmetic, so single frames and the screen-ratio zoom can be worked out by hand. The last
 * test boots the game scene with the shipped framings and walks it from menu to play, pause, level
 * end and back, comparing the camera with the content after each change. Position and rotation are
 * read from the camera's parent, the size from the camera itself.
 */
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Feedback;

/// <summary>The camera jumps to the menu's framing, glides to the play and level-end framings, and holds still while paused.</summary>
public sealed class CameraFramingTests
{
    /// <summary>
    /// Y, rotation and size differ in all three framings, so a camera sitting in the wrong one
    /// fails on several values at once.
    /// </summary>
    private static readonly CameraFramingData Framings = new()
    {
        MainMenu = new(new Vector2(0f, 1f), -4f, 7f),
        Gameplay = new(Vector2.Zero, 0f, 8f),
        LevelCompleted = new(new Vector2(0.5f, -1f), 3f, 6f),
        LerpSpeed = 2f,
        FovLerpSpeed = 2f,
    };

    /// <summary>
    /// Mount has to run before the parent is read: the container that carries the framing's
    /// position and rotation is the parent the camera has after mounting.
    /// </summary>
    private static (CameraController Controller, Transform Container, Camera Camera) Rig()
    {
        var controller = new GameObject("cameras").AddComponent<CameraController>();
        var camera = new GameObject("camera").AddComponent(new Camera { OrthographicSize = 8f });
        controller.Mount(camera, Framings, CameraShakeData.Defaults);
        return (controller, camera.Transform.Parent!, camera);
    }

    [Fact]
    public void At_speed_1_a_frame_covers_a_sixtieth_of_the_way_and_a_frame_longer_than_a_second_lands()
    {
        using var host = new HeadlessHost();
        var (controller, container, camera) = Rig();
        // Set after Mount so that they replace the 2 from Framings. At speed 1 a frame of 1/60 s
        // covers 1/60 of the way, which keeps the expected values below simple.
        controller._lerpSpeed = 1f;
        controller._fovLerpSpeed = 1f;
        host.Step(1); // the menu framing, at once
        Assert.Equal(new Vector3(0f, 1f, 0f), container.Position);
        Assert.Equal(-4f, container.Rotation, 4);
        Assert.Equal(7f, camera.OrthographicSize);

        controller.OnGameStateChanged(new GameController.GameState(GameController.GameState.GameStep.Completed));
        host.Step(1);
        // The glide starts from the menu's Y of 1 and heads for -1, so one frame gives 1 - 2/60,
        // about 0.967.
        Assert.Equal(1f + (-1f - 1f) / 60f, container.Position.Y, 5);
        Assert.Equal(0.5f / 60f, container.Position.X, 5);
        Assert.Equal(7f - 1f / 60f, camera.OrthographicSize, 5);
        Assert.Equal(-4f + 7f / 60f, container.Rotation, 2);

        // At speed 1 a step of 1.2 s would be 1.2 times the way. The exact landing shows that the
        // share is capped at 1 and the camera does not overshoot.
        controller.SmoothTransform(1.2f);
        Assert.Equal(new Vector3(0.5f, -1f, 0f), container.Position);
        Assert.Equal(3f, container.Rotation, 4);
        Assert.Equal(6f, camera.OrthographicSize, 5);
    }

    /// <summary>
    /// With the reference at 0.5, a ratio of 0.6 gives k = 0.833 and the menu size 7 becomes about
    /// 5.83. A narrower screen (0.45) or an equal one keeps k at 1, so framings are not zoomed out.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.5f / 0.6f)]
    [InlineData(0.45f, 1f)]
    [InlineData(0.5f, 1f)]
    public void A_screen_wider_than_the_reference_zooms_every_framing_in_by_the_ratio(float screenRatio, float k)
    {
        using var host = new HeadlessHost();
        var (controller, _, _) = Rig();
        controller._referenceScreenRatio = 0.5f;
        controller.AdaptToScreenRatio(screenRatio);
        Assert.Equal(screenRatio, controller.ScreenRatio);
        Assert.Equal(7f * k, controller._mainMenuOrthographicSize, 5);
        Assert.Equal(8f * k, controller._gameplayOrthographicSize, 5);
        Assert.Equal(6f * k, controller._levelCompletedOrthographicSize, 5);
        Assert.Equal(60f * k, controller._gameplayFieldOfView, 4);
    }

    [Fact]
    public void The_game_frames_menu_play_and_level_end_and_the_field_is_laid_out_for_the_play_view()
    {
        using var scene = new GameSceneHost(prepare: SaveFiles.WriteReturningPlayer).RunUntilStarted();
        var content = GameBoot.Content!.CameraFraming;
        var camera = Camera.Main!;
        var container = camera.Transform.Parent!;
        Framed(content.MainMenu);

        scene.Game.StartGame();
        scene.Host.RunUntil(() => LevelController.Instance!.CurrentLevel is not null, 600, "the level is loaded");
        // the level's edges and the cannon's road are those of the play view, not of the menu the camera still shows
        var left = CameraController.PlayViewportToWorldPoint(Vector3.Zero);
        // The orthographic size is half the view's height, so size times aspect is half its width,
        // and the centre minus that is the left edge.
        Assert.Equal(content.Gameplay.Position.X - content.Gameplay.OrthographicSize * camera.Aspect, left.X, 4);
        Assert.NotEqual(left.X, camera.ViewportToWorldPoint(Vector3.Zero).X, 2);
        // the first level's opening messages pause the game, and the glide with it
        scene.AnswerMessages();
        scene.Host.StepSeconds(4f);
        Framed(content.Gameplay);

        scene.Game.PauseGame();
        CameraController.Instance!.ShakeCamera(CameraShakeStyle.High);
        // One frame runs after the pause and the shake request before the pose is taken. The
        // camera's local position is part of the pose because the container alone would not show a
        // shake.
        scene.Host.Step(1);
        var pose = (container.Position, container.Rotation, camera.Transform.LocalPosition);
        scene.Host.StepSeconds(1f);
        Assert.Equal(pose, (container.Position, container.Rotation, camera.Transform.LocalPosition));
        scene.Game.ResumeGame();

        scene.Game.OnLevelComplete(true, 1, 0);
        scene.Host.StepSeconds(4f);
        Framed(content.LevelCompleted);

        scene.Game.ToMainMenu();
        // A single frame is enough here because the menu framing is jumped to, while the glides
        // above were given 4 seconds.
        scene.Host.Step(1);
        Framed(content.MainMenu);

        void Framed(CameraFramingData.Framing f)
        {
            Assert.Equal(f.Position.X, container.Position.X, 2);
            Assert.Equal(f.Position.Y, container.Position.Y, 2);
            Assert.Equal(f.Rotation, container.Rotation, 1);
            Assert.Equal(f.OrthographicSize, camera.OrthographicSize, 2);
        }
    }
}
