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
