using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// Plays the game's sound effects by id from its clip table, with optional pitch variation and a minimum gap
/// between frequent sounds, and switches between the menu music and the in-game music with the game state. The
/// player's sound and music settings switch each part off.
/// </summary>
public sealed class AudioController : Singleton<AudioController>
{
    /// <summary>One entry of the clip table: the id the game plays, its default volume and the clip's name.</summary>
    public sealed class AudioClipData
    {
        public string id = "";
        public float volume = 1f;
        public string clip = "";
    }

    /// <summary>The sound ids the game's code plays; each must be a sound recipe of the content.</summary>
    public static readonly IReadOnlyList<string> CodeSoundIds =
    [
        "BubblePop", "CoinPickup", "LuckPickup", "NextWave", "Whoosh", "Win", "Lose", "Popup", "ChangeTab",
        "Upgrade", "Equip", "Shop", "LuckItemSelected", "Key",
    ];

    /// <summary>Editor reference: the menu music.</summary>
    internal MusicPlayer? _musicSource;

    /// <summary>Editor reference: the in-game music.</summary>
    internal MusicPlayer? _inGameMusicSource;

    private bool _playMusic;

    /// <summary>Editor setting: the interval of random pitches.</summary>
    internal Vector2 _pitchRange = new(0.8f, 1.2f);

    /// <summary>Editor setting: seconds that must pass between two rate-limited sounds.</summary>
    internal float _maxSoundFrequency = 0.3f;

    /// <summary>Editor setting: ids played at random for melee hits.</summary>
    internal List<string> _meleeSounds = [];

    /// <summary>Editor setting: the clip table.</summary>
    internal List<AudioClipData> _sounds = [];

    /// <summary>Editor setting: ids played at random for cannon shots.</summary>
    internal List<string> _cannonSounds = [];

    // game time sums rounded frame steps: a gap equal to the limit to a tenth of a millisecond is equal
    private const float GapTolerance = 1e-4f;

    private bool _playSounds;
    private float _lastSoundTime;
    private float _soundsPitch = 1f;
    private Dictionary<string, AudioClipData> _soundsById = [];
    private GameController.GameState.GameStep _step = GameController.GameState.GameStep.MainMenu;

    protected override void SingletonAwake()
    {
        base.SingletonAwake();
        var save = SaveDataController.Instance;
        if (save is not null) save.OnGlobalDataChanged += OnGlobalDataChanged;
        if (GameController.Instance is { } game) game.OnGameStateChanged += OnGameStateChanged;
        _soundsById = [];
        foreach (var entry in _sounds)
        {
            if (!_soundsById.TryAdd(entry.id, entry))
            {
                Log.Error("Duplicate sound id '" + entry.id + "' in AudioController");
                break;
            }
        }
    }

    /// <summary>
    /// Plays a sound once. Volume and pitch of -1 select the entry's volume and pitch 1; a sound that is not
    /// always played is skipped when the last such sound played 0.3 s ago or less.
    /// </summary>
    public void PlaySFX(string id, bool alwaysPlay = true, bool pitchRandomness = false, float volume = -1, float pitch = -1)
    {
        if (!_playSounds) return;
        if (!_soundsById.TryGetValue(id, out var entry))
        {
            Log.Error("Could not find clip '" + id + "' in AudioController");
            return;
        }
        var playVolume = volume == -1 ? entry.volume : volume;
        _soundsPitch = pitchRandomness ? GameRandom.Range(_pitchRange.X, _pitchRange.Y) : pitch == -1 ? 1f : pitch;
        if (!alwaysPlay)
        {
            var now = Time.GameTime;
            if (now - _lastSoundTime <= _maxSoundFrequency + GapTolerance) return;
            _lastSoundTime = now;
        }
        Audio.Backend.PlayOneShot(entry.clip, playVolume, _soundsPitch);
    }

    /// <summary>One of the melee sounds at random, rate-limited, with a random pitch; called at every melee attack.</summary>
    public void PlayRandomMeleeSound()
    {
        if (_meleeSounds.Count == 0) return;
        PlaySFX(_meleeSounds[GameRandom.Range(0, _meleeSounds.Count)], false, true);
    }

    /// <summary>One of the cannon sounds at random, always played, with a random pitch; called at every shot.</summary>
    public void PlayRandomCannonSound()
    {
        if (_cannonSounds.Count == 0) return;
        PlaySFX(_cannonSounds[GameRandom.Range(0, _cannonSounds.Count)], true, true);
    }

    private void OnGameStateChanged(GameController.GameState state)
    {
        _step = state.Step;
        switch (state.Step)
        {
            case GameController.GameState.GameStep.Completed:
                _inGameMusicSource?.Stop();
                break;
            case GameController.GameState.GameStep.Playing:
                _musicSource?.Stop();
                if (_playMusic) _inGameMusicSource?.Play();
                break;
            case GameController.GameState.GameStep.MainMenu:
                _inGameMusicSource?.Stop();
                if (_playMusic) _musicSource?.Play();
                break;
        }
    }

    private void OnGlobalDataChanged(GlobalData globalData)
    {
        _playSounds = globalData.SoundEnabled;
        var wasOn = _playMusic;
        _playMusic = globalData.MusicEnabled;
        if (wasOn && !_playMusic)
        {
            _musicSource?.Stop();
            _inGameMusicSource?.Stop();
        }
        else if (!wasOn && _playMusic)
        {
            // the settings popup pauses a level, so a paused game is still in the level; after the level's end the
            // menu music waits for the menu
            switch (_step)
            {
                case GameController.GameState.GameStep.Playing or GameController.GameState.GameStep.Paused:
                    _inGameMusicSource?.Play();
                    break;
                case GameController.GameState.GameStep.MainMenu:
                    _musicSource?.Play();
                    break;
            }
        }
    }
}
