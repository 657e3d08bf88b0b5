namespace PopTroop.Engine;

/// <summary>
/// Sound output of a host. Clips are named; the host renders them from recipes at start-up. Without a
/// device the silent backend answers every call.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when sound actually reaches a device.</summary>
    bool IsAvailable { get; }

    bool HasClip(string clipId);

    /// <summary>Length of a clip in seconds; 0 for an unknown clip.</summary>
    float ClipLength(string clipId);

    /// <summary>Plays a clip once, overlapping whatever else plays; volume 0..1, pitch 1 = as recorded.</summary>
    void PlayOneShot(string clipId, float volume, float pitch);

    /// <summary>Starts a looping track on a music channel (0 or 1), replacing what that channel played.</summary>
    void PlayMusic(int channel, string clipId, float volume);

    void SetMusicVolume(int channel, float volume);

    void StopMusic(int channel);
}

/// <summary>The audio backend in use; silent until a host installs a device.</summary>
public static class Audio
{
    public static IAudioBackend Backend { get; private set; } = new SilentAudioBackend();

    public static void Install(IAudioBackend backend) => Backend = backend;

    internal static void Reset() => Backend = new SilentAudioBackend();
}

/// <summary>No device: plays nothing, remembers the music channels so callers can be checked.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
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
