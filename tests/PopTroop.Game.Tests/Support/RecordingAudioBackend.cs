using PopTroop.Engine;

namespace PopTroop.Game.Tests.Support;

/// <summary>An audio device that remembers every one-shot it was asked to play.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public List<(string Clip, float Volume, float Pitch)> Played { get; } = [];

    public bool IsAvailable => true;

    public bool HasClip(string clipId) => true;

    public float ClipLength(string clipId) => 1f;

    public void PlayOneShot(string clipId, float volume, float pitch) => Played.Add((clipId, volume, pitch));

    public void PlayMusic(int channel, string clipId, float volume) { }

    public void SetMusicVolume(int channel, float volume) { }

    public void StopMusic(int channel) { }
}
