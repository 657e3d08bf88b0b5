using System.Globalization;
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.Art;
using PopTroop.Engine.UI;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// What the win and the lose panel share: the level's label and picture, the rounds reached as text and bar,
/// the gem reward, and the continue button that pops in, pulses, flies the reward into the gem counter and takes
/// the player back to the main menu.
/// </summary>
public abstract class LevelEndPanel : ViewModel
{
    internal StatusPanel? _coinsPanel;
    internal Text? _dooberTargetText;
    internal Transform? _dooberOrigin;
    internal Text? _levelText;
    internal Image? _levelImage;
    internal Text? _gemsText;
    internal Text? _wavesText;
    internal Slider? _wavesSlider;
    internal Button? _continueButton;

    internal float _nextLevelDelay = 1f;
    internal float _continueButtonDelay = 0.8f;
    internal float _continueButtonAppearDuration = 0.4f;
    internal float _continueButtonDuration = 0.6f;
    internal Vector3 _continueButtonScale = new(0.08f, 0.08f, 0f);
    internal Ease _continueButtonEase = Ease.InOutSine;
    internal Vector3 _originalContinueButtonScale = Vector3.One;

    private int _gems;

    /// <summary>The gem reward shown.</summary>
    public int Gems => _gems;

    /// <summary>Fills the panel for a level and starts the button's animation.</summary>
    /// <param name="levelIndex">the 0-based overall index of the level that ended</param>
    /// <param name="wavesReached">the rounds fully played, out of the level's rounds</param>
    private protected void ShowResult(LevelSO levelData, int levelIndex, int wavesReached, int gems)
    {
        Show();
        var waves = levelData.Waves;
        _levelText!.Value = LevelController.Instance!.GetLevelPrefix(levelIndex) + " - " + levelData.LevelName;
        ShowLevelImage(levelData.MenuSprite);
        _gems = gems;
        _gemsText!.Value = gems.ToString(CultureInfo.InvariantCulture);
        _wavesText!.Value = "Waves\n" + wavesReached.ToString(CultureInfo.InvariantCulture) + " / " + waves.ToString(CultureInfo.InvariantCulture);
        _wavesSlider!.MaxValue = waves;
        _wavesSlider.Value = wavesReached;
        // the sliced fill has rounded ends that cannot shrink to nothing, so an empty bar hides it
        _wavesSlider.FillRect?.GameObject.SetActive(wavesReached > 0);
        AnimateContinueButton();
    }

    /// <summary>The picture shows only where the level names one that the art holds.</summary>
    private void ShowLevelImage(string spriteName)
    {
        if (_levelImage is null) return;
        var found = SpriteLibrary.TryGet(spriteName, out var sprite);
        _levelImage.Sprite = found ? sprite : null;
        _levelImage.GameObject.SetActive(found);
    }

    private void AnimateContinueButton()
    {
        var button = _continueButton!.Transform;
        Tweens.Kill(button);
        button.LocalScale = Vector3.Zero;
        button.ScaleTo(_originalContinueButtonScale, _continueButtonAppearDuration)
            .SetEase(Ease.OutBack)
            .SetDelay(_continueButtonDelay)
            .OnComplete(() => button.ScaleTo(_originalContinueButtonScale + _continueButtonScale, _continueButtonDuration)
                .SetEase(_continueButtonEase)
                .SetLoops(-1, LoopType.Yoyo));
    }

    /// <summary>
    /// Bound to the continue button: hides the panel (the popup stays), flies the reward into the gem counter,
    /// which counts it back up from the total before the reward, and returns to the main menu.
    /// </summary>
    public void OnContinueButtonPressed()
    {
        Hide();
        Vibrate();
        if (_gems <= 0)
        {
            GameController.Instance!.ToMainMenu();
            return;
        }
        var target = _dooberTargetText!;
        // the total already holds the reward, which the level added and saved before the popup opened
        var total = int.TryParse(target.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown) ? shown : 0;
        target.Value = Math.Max(0, total - _gems).ToString(CultureInfo.InvariantCulture);
        _coinsPanel?.GameObject.SetActive(true);
        DooberController.Instance?.SpawnDoober(DooberType.Coin, _dooberOrigin!.Position, _gems, target.Transform, target);
        // the panel is inactive by now, so the wait is a game-time call of its own rather than the panel's
        Tweens.DelayedCall(_nextLevelDelay, () => GameController.Instance!.ToMainMenu());
    }

    private protected abstract void Vibrate();
}
