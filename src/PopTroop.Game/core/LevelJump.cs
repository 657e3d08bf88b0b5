using System.Collections;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// Plays one chosen level once the services are prepared, the way a developer's level jump does: the level
/// controller is pointed at the level, the game goes to the main menu and starts, and the override is cleared.
/// </summary>
public sealed class LevelJump : Component
{
    /// <summary>The id of the level to play.</summary>
    public int LevelId;

    protected override void Start() => StartCoroutine(JumpWhenPrepared());

    private IEnumerator JumpWhenPrepared()
    {
        yield return new WaitUntil(() => GameController.Instance is { ControllersPrepared: true });
        var levels = LevelController.Instance!;
        levels.OverrideLevelID = LevelId;
        GameController.Instance!.ToMainMenu();
        GameController.Instance.StartGame();
        levels.OverrideLevelID = -1;
    }
}
