/*
 * Stands in for a sound device by answering every query with nothing and doing no work, while
 * still recording which clip each music channel was last given.
 */
namespace PopTroop.Engine;

/// <summary>No device: plays nothing, remembers the music channels so callers can be checked.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>
    /// Channels are 0 and 1; another index throws.
    /// </summary>
    private readonly string?[] _music = new string?[2];

    public bool IsAvailable => false;

    public bool HasClip(string clipId) => false;

    public float ClipLength(string clipId) => 0f;

    public void PlayOneShot(string clipId, float volume, float pitch) { }

    public void PlayMusic(int channel, string clipId, float volume) => _music[channel] = clipId;

    public void SetMusicVolume(int channel, float volume) { }

    public void StopMusic(int channel) => _music[channel] = null;

    public string? MusicOn(int channel) => _music[channel];
}
