using PopTroop.Engine;

namespace PopTroop.Game.Tests.Support;

/// <summary>An audio device that remembers every one-shot it was asked to play and what each music channel holds.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly (string? Clip, float Volume)[] _music = new (string?, float)[2];

    public List<(string Clip, float Volume, float Pitch)> Played { get; } = [];

    /// <summary>Every music start and stop, as "start Clip" and "stop Clip".</summary>
    public List<string> MusicEvents { get; } = [];

    public bool IsAvailable => true;

    public bool HasClip(string clipId) => true;

    public float ClipLength(string clipId) => 1f;

    /// <summary>The track on a channel, or null.</summary>
    public string? MusicOn(int channel) => _music[channel].Clip;

    public float MusicVolume(int channel) => _music[channel].Volume;

    public void PlayOneShot(string clipId, float volume, float pitch) => Played.Add((clipId, volume, pitch));

    public void PlayMusic(int channel, string clipId, float volume)
    {
        StopMusic(channel);
        _music[channel] = (clipId, volume);
        MusicEvents.Add("start " + clipId);
    }

    public void SetMusicVolume(int channel, float volume)
    {
        if (_music[channel].Clip is not null) _music[channel].Volume = volume;
    }

    public void StopMusic(int channel)
    {
        if (_music[channel].Clip is not { } clip) return;
        MusicEvents.Add("stop " + clip);
        _music[channel] = (null, 0f);
    }
}
