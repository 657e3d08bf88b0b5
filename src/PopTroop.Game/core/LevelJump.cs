using System.Collections;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// Plays one chosen level once, the way a developer's level jump does. The level controller is pointed at
/// the level before the services are prepared, so the first main menu already preloads it (and a new
/// player's automatic start opens it instead of the first level); once play has begun the override is cleared.
/// </summary>
public sealed class LevelJump : Component
{
    /// <summary>The id of the level to play.</summary>
    public int LevelId;

    protected override void Start()
    {
        LevelController.Instance!.OverrideLevelID = LevelId;
        StartCoroutine(StartWhenPrepared());
    }

    private IEnumerator StartWhenPrepared()
    {
        yield return new WaitUntil(() => GameController.Instance is { ControllersPrepared: true });
        var game = GameController.Instance!;
        if (!game.IsPlaying()) game.StartGame();
        LevelController.Instance!.OverrideLevelID = -1;
    }
}
