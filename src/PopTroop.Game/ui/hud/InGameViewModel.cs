using System.Globalization;
using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>
/// The head-up display of a level: the rounds bar, the enemies left, the level's coins, the round messages and
/// the settings button. The UI controller feeds it the level's events; the widgets know nothing of the level.
/// </summary>
public sealed class InGameViewModel : ViewModel
{
    internal WavesProgressBar? _wavesProgressBar;
    internal WaveCounter? _waveCounter;
    internal CoinsCounter? _coinsCounter;
    internal InGameMessage? _inGameMessage;
    internal Button? _settingsButton;

    private int _waves;

    /// <summary>The rounds of the loaded level.</summary>
    public int Waves => _waves;

    public void OnLevelLoaded(Level level)
    {
        var levelSO = level.Data!;
        _wavesProgressBar?.Initialize(levelSO);
        _waves = levelSO.Waves;
        // the first level ever played has no way out of it yet
        _settingsButton?.GameObject.SetActive(LevelController.Instance!.LevelsFinished > 0);
    }

    public void OnNewRound(int round)
    {
        _wavesProgressBar?.OnNewWave(round);
        if (round == _waves) ShowMessage("Final Wave!");
        else if (round != 1 || LevelController.Instance!.LevelsFinished != 0) ShowMessage(string.Format(CultureInfo.InvariantCulture, "Wave {0}", round));
    }

    /// <summary>Marks the rounds bar up to <paramref name="round"/> without announcing it, for a HUD built in mid-level.</summary>
    internal void ShowRoundsReached(int round)
    {
        for (var r = 1; r < round; r++) _wavesProgressBar?.OnWaveFinished(r);
        if (round > 0) _wavesProgressBar?.OnNewWave(round);
    }

    public void OnRoundEnded(int round)
    {
        _wavesProgressBar?.OnWaveFinished(round);
        // the round that ends the level comes after the game step became completed, so it is not announced
        if (GameController.Instance!.IsPlaying()) ShowMessage(string.Format(CultureInfo.InvariantCulture, "Wave {0} cleared!", round));
    }

    public void OnCoinsChanged(int coins) => _coinsCounter?.UpdateCoins(coins);

    public void OnUnitCountChanges(int unitCount) => _waveCounter?.UpdateUnitCount(unitCount);

    /// <summary>Escape (or the gamepad's B) during play does what the settings button does, where that button is shown.</summary>
    protected override void Update()
    {
        if (!Popup.BackPressed || Popup.EscapeHandledFrame == Time.FrameCount || !GameController.Instance!.IsPlaying()) return;
        if (_settingsButton is not { } button || !button.IsInteractable()) return;
        Popup.EscapeHandledFrame = Time.FrameCount;
        button.OnClick.Invoke();
    }

    private void ShowMessage(string message) => _inGameMessage?.ShowMessage(message, 0f, Engine.Color.White);
}
