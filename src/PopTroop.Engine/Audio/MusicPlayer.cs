namespace PopTroop.Engine;

/// <summary>
/// A looping track on one music channel of the audio backend. It starts silent and fades in, and it fades out
/// before it leaves the channel, so a track never starts or ends on a click. Fades run in unscaled time, so a
/// paused game neither holds nor hurries them. A track asked to play while it fades out fades back in from
/// where it is, without restarting.
/// </summary>
public sealed class MusicPlayer : Component
{
    /// <summary>The id of the generated track.</summary>
    public string Clip = "";

    /// <summary>The backend's music channel; two players on one channel would cut each other off.</summary>
    public int Channel;

    /// <summary>Volume of the track once faded in, 0 to 1.</summary>
    public float Volume = 1f;

    /// <summary>Seconds from silence to <see cref="Volume"/>; 0 starts at full volume.</summary>
    public float FadeInSeconds = 0.5f;

    /// <summary>Seconds from <see cref="Volume"/> to silence; 0 stops at once.</summary>
    public float FadeOutSeconds = 0.5f;

    // the share of Volume heard now, and where it is heading: 1 while playing, 0 while stopping
    private float _level;
    private float _target;
    private bool _onChannel;
    private bool _restartWhenSilent;

    /// <summary>True from <see cref="Play"/> to <see cref="Stop"/>, fade-in included, fade-out not.</summary>
    public bool IsPlaying => _target > 0f;

    /// <summary>True while the track holds its channel, fading out included.</summary>
    public bool IsAudible => _onChannel;

    /// <summary>The volume the track plays at this frame.</summary>
    public float CurrentVolume => _level * Volume;

    /// <summary>Starts the track with its fade-in unless it is already playing.</summary>
    public void Play()
    {
        _restartWhenSilent = false;
        if (IsPlaying || Clip.Length == 0) return;
        _target = 1f;
        if (_onChannel) return;
        _level = FadeInSeconds > 0f ? 0f : 1f;
        Audio.Backend.PlayMusic(Channel, Clip, CurrentVolume);
        _onChannel = true;
    }

    /// <summary>
    /// Starts the track again from its beginning, for a track whose samples changed: a playing track fades out
    /// and back in, so the swap never clicks; a silent one changes nothing.
    /// </summary>
    public void Restart()
    {
        if (!IsPlaying) return;
        if (FadeOutSeconds <= 0f)
        {
            Release();
            Play();
            return;
        }
        _target = 0f;
        _restartWhenSilent = true;
    }

    /// <summary>Fades the track out and frees its channel, if it is playing.</summary>
    public void Stop()
    {
        _restartWhenSilent = false;
        if (!IsPlaying) return;
        _target = 0f;
        if (FadeOutSeconds <= 0f) Release();
    }

    protected internal override void Update()
    {
        if (!_onChannel) return;
        var dt = Time.UnscaledDeltaTime;
        if (_level < _target) _level = FadeInSeconds > 0f ? MathF.Min(_target, _level + dt / FadeInSeconds) : _target;
        else if (_level > _target) _level = FadeOutSeconds > 0f ? MathF.Max(_target, _level - dt / FadeOutSeconds) : _target;
        if (_target == 0f && _level == 0f)
        {
            var restart = _restartWhenSilent;
            Release();
            if (restart) Play();
        }
        else Audio.Backend.SetMusicVolume(Channel, CurrentVolume);
    }

    protected internal override void OnDestroy()
    {
        if (_onChannel) Release();
    }

    private void Release()
    {
        _level = 0f;
        _target = 0f;
        _onChannel = false;
        Audio.Backend.StopMusic(Channel);
    }
}
