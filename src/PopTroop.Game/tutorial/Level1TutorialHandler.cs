using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// At the start of each round of its levels, a hand swipes left and right under the cannon until the player
/// touches the screen; the next round shows it again.
/// </summary>
public sealed class Level1TutorialHandler : TutorialHandler
{
    /// <summary>Seconds added to the hint's delay after the first round of the first level, when the player has seen it once.</summary>
    public const float LATER_ROUND_EXTRA_DELAY = 2f;

    /// <summary>The swipe's turning points, as fractions of the screen width.</summary>
    private const float LeftViewportX = 0.1f;
    private const float RightViewportX = 0.9f;

    private int _levelID;
    private Vector3 _playerCenter;
    private float _startHandSwipeDelay;
    private HandSwiping? _handSwiping;

    /// <summary>The live swipe hint, if any.</summary>
    public HandSwiping? HandSwiping => _handSwiping;

    protected override void Awake()
    {
        base.Awake();
        _startHandSwipeDelay = _handSwipingDelay;
    }

    protected override void Update()
    {
        if (Input.PointerHeld && _handSwiping is not null) CleanSwipeHand();
    }

    private protected override void OnLevelLoaded(Level level)
    {
        base.OnLevelLoaded(level);
        if (!GameObject.ActiveSelf) return;
        if (Camera.Main is { } camera && level.CannonSpawnPoint is { } spawn) _playerCenter = camera.WorldToScreenPoint(spawn.Transform.Position);
        _levelID = level.Data!.Id;
    }

    private protected override void OnRoundStarted(int round)
    {
        if (!GameObject.ActiveSelf) return;
        _handSwipingDelay = _startHandSwipeDelay + (round > 1 || _levelID > 0 ? LATER_ROUND_EXTRA_DELAY : 0f);
        CannonSwipeHand();
    }

    private protected override void OnRoundEnded(int round)
    {
        if (GameObject.ActiveSelf) ResetHandler();
    }

    private protected override void ResetHandler() => CleanSwipeHand();

    private void CannonSwipeHand()
    {
        CleanSwipeHand();
        var hand = CreateHandSwiping();
        hand.StartScreenPos = new Vector2(_playerCenter.X, _playerCenter.Y);
        hand.Loop = true;
        var camera = Camera.Main;
        var left = camera?.ViewportToScreenPoint(new Vector3(LeftViewportX, 0f, 0f)).X ?? 0f;
        var right = camera?.ViewportToScreenPoint(new Vector3(RightViewportX, 0f, 0f)).X ?? 0f;
        hand.LoopScreenPos = new Vector3(left, _playerCenter.Y, 0f);
        hand.EndScreenPos = new Vector3(right, _playerCenter.Y, 0f);
        hand.Show();
        hand.StartSwipe();
        _handSwiping = hand;
    }

    private void CleanSwipeHand()
    {
        if (_handSwiping is null) return;
        _handSwiping.Hide();
        _handSwiping.StopSwipe();
        Destroy(_handSwiping.GameObject);
        _handSwiping = null;
    }
}
