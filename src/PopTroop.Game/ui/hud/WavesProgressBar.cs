using System.Globalization;
using PopTroop.Engine;
using PopTroop.Engine.UI;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The bar over a level's rounds: it shows the rounds finished, jumps onto a boss round's marker while that round
/// is fought, and tints a boss marker once its round is over. The bar glides toward its target every frame.
/// </summary>
public sealed class WavesProgressBar : ViewModel
{
    internal Text? _title;
    internal Slider? _slider;

    /// <summary>Editor setting: how fast the bar catches up with its target, per second.</summary>
    internal float _lerpSpeed = 5f;

    internal Color _fillColor = Color.White;
    internal Color _emptyColor = new(0.5f, 0.5f, 0.5f);

    /// <summary>The boss marker cloned onto the bar, an inactive object of the layout.</summary>
    internal Image? _bossStepTemplate;

    private int _totalWaves;
    private int _value;
    private readonly Dictionary<int, Image> _bossStepImages = [];

    /// <summary>The bar's target value.</summary>
    public int TargetValue => _value;

    public int TotalWaves => _totalWaves;

    /// <summary>Boss markers by 1-based round number.</summary>
    public IReadOnlyDictionary<int, Image> BossStepImages => _bossStepImages;

    public void Initialize(LevelSO level)
    {
        var slider = _slider!;
        _totalWaves = level.Waves;
        slider.MaxValue = _totalWaves;
        if (slider.Transform.ChildCount > 0 && slider.Transform.GetChild(0).GameObject.GetComponent<Image>() is { } background) background.Color = _emptyColor;
        foreach (var marker in _bossStepImages.Values) Destroy(marker.GameObject);
        _bossStepImages.Clear();
        for (var i = 0; i < _totalWaves; i++)
        {
            var round = i + 1;
            if (!IsBossRound(level.WavesList[i]) || _bossStepTemplate is null) continue;
            var marker = Instantiate(_bossStepTemplate, slider.Transform);
            marker.GameObject.SetActive(true);
            marker.Color = _emptyColor;
            slider.Value = round;
            if (slider.HandleRect is { } handle) marker.Transform.Position = handle.Position;
            _bossStepImages[round] = marker;
        }
        slider.Value = 0f;
        _value = 0;
    }

    /// <summary>A round with an enemy base of its own, or with a boss among its enemies.</summary>
    private static bool IsBossRound(Wave wave)
    {
        if (wave.EnemyBaseUnitSO is not null) return true;
        foreach (var subWave in wave.SubWaves)
        {
            if (subWave.Units is not { } unit) continue;
            if (UnitTemplates.Get(unit).GetComponentInChildren<Damageable>(includeInactive: true) is { IsBoss: true }) return true;
        }
        return false;
    }

    public void OnNewWave(int wave)
    {
        _title!.Value = string.Format(CultureInfo.InvariantCulture, "Wave {0}/{1}", wave, _totalWaves);
        _value = _bossStepImages.ContainsKey(wave) ? wave : wave - 1;
    }

    public void OnWaveFinished(int wave)
    {
        _value = wave;
        if (_bossStepImages.TryGetValue(wave, out var marker)) marker.Color = _fillColor;
    }

    protected override void Update()
    {
        var slider = _slider!;
        slider.Value += (_value - slider.Value) * Math.Clamp(Time.DeltaTime * _lerpSpeed, 0f, 1f);
    }
}
