using System.Runtime.InteropServices;
using PopTroop.Engine;
using PopTroop.Engine.Synthesis;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PopTroop.Desktop.Audio;

/// <summary>
/// Plays the generated sounds through raylib: one-shots overlap on a few voices per clip (the clip and its
/// aliases), with volume and pitch; two music channels loop generated tracks. Aliases are only made of clips
/// that loaded, since aliasing a failed clip ends the process. Without an audio device nothing is installed,
/// the game runs on the silent backend, and the log says so once.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly Dictionary<string, Clip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Track> _tracks = new(StringComparer.Ordinal);
    private readonly Playing?[] _channels = new Playing?[2];
    // tracks a reload replaced while a channel still played them, unloaded once that channel lets them go
    private readonly List<Track> _retired = [];
    private RenderedSounds? _rendered;
    private bool _disposed;

    private sealed class Clip(float length)
    {
        public readonly List<Sound> Voices = [];
        public readonly float Length = length;
        public int Next;
    }

    private sealed class Track(Music music, IntPtr memory)
    {
        public readonly Music Music = music;
        public readonly IntPtr Memory = memory;
    }

    private sealed record Playing(string Clip, Track Track);

    private RaylibAudioBackend()
    {
    }

    public bool IsAvailable => true;

    /// <summary>The ids of the one-shot sounds, in name order.</summary>
    public IReadOnlyList<string> SoundIds => [.. _clips.Keys.Order(StringComparer.Ordinal)];

    /// <summary>
    /// Opens the device and loads the sounds and music rendered from <paramref name="bank"/> into it; null and one
    /// log line when there is no device.
    /// </summary>
    public static RaylibAudioBackend? Open(SoundBank bank, Dictionary<string, short[]> sounds, Dictionary<string, short[]> music)
    {
        if (!OpenDeviceQuietly())
        {
            Log.Warning("Audio device unavailable: the game runs silent");
            return null;
        }
        var backend = new RaylibAudioBackend { _rendered = new RenderedSounds(bank, sounds, music) };
        foreach (var (id, pcm) in sounds) backend.LoadClip(id, pcm);
        foreach (var (id, pcm) in music) backend.LoadTrack(id, pcm);
        Engine.Audio.Install(backend);
        Log.Info($"Audio: {backend._clips.Count} sounds and {backend._tracks.Count} music tracks generated");
        return backend;
    }

    /// <summary>
    /// Opens the device without the audio libraries' own complaints on the console: a machine without sound gets
    /// only the game's line. Raylib's level goes back to the window's (warnings) afterwards.
    /// </summary>
    private static bool OpenDeviceQuietly()
    {
        SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            return AlsaErrorMute.While(() =>
            {
                InitAudioDevice();
                return IsAudioDeviceReady();
            });
        }
        finally
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    private void LoadClip(string id, short[] pcm)
    {
        Sound sound;
        fixed (short* p = pcm)
        {
            sound = LoadSoundFromWave(new Wave { SampleCount = (uint)pcm.Length, SampleRate = Synthesizer.SampleRate, SampleSize = 16, Channels = 1, Data = p });
        }
        if (!IsSoundValid(sound))
        {
            Log.Warning($"Sound '{id}' could not be loaded and stays silent");
            return;
        }
        var clip = new Clip(pcm.Length / (float)Synthesizer.SampleRate);
        clip.Voices.Add(sound);
        for (var i = 1; i < VoicesPerClip; i++) clip.Voices.Add(LoadSoundAlias(sound));
        _clips[id] = clip;
    }

    private void LoadTrack(string id, short[] pcm)
    {
        // the stream reads its file image while it plays: keep it in native memory until the track is unloaded
        var wav = WavFile.FromPcm(pcm);
        var memory = (IntPtr)NativeMemory.Alloc((nuint)wav.Length);
        Marshal.Copy(wav, 0, memory, wav.Length);
        Music music;
        fixed (byte* ext = ".wav\0"u8)
            music = LoadMusicStreamFromMemory((sbyte*)ext, (byte*)memory, wav.Length);
        if (!IsMusicValid(music))
        {
            NativeMemory.Free((void*)memory);
            Log.Warning($"Music '{id}' could not be loaded and stays silent");
            return;
        }
        music.Looping = true;
        _tracks[id] = new Track(music, memory);
    }

    /// <summary>
    /// Ctrl+R: reads the audio folder again and swaps in the clips whose recipes changed, so the next play of a
    /// sound is the new one. A track still playing goes on until its player restarts it; the returned changes
    /// say which. The samples go to <paramref name="cacheFile"/> for the next start. A folder with problems throws
    /// <see cref="Engine.Art.ArtContentException"/> and changes nothing.
    /// </summary>
    public SoundChanges Reload(string audioFolder, string cacheFile)
    {
        var changes = _rendered!.ReloadFolder(audioFolder, cacheFile);
        foreach (var id in changes.RemovedSounds.Concat(changes.Sounds.Keys)) UnloadClip(id);
        foreach (var id in changes.RemovedMusic.Concat(changes.Music.Keys)) RetireTrack(id);
        foreach (var (id, pcm) in changes.Sounds) LoadClip(id, pcm);
        foreach (var (id, pcm) in changes.Music) LoadTrack(id, pcm);
        return changes;
    }

    private void UnloadClip(string id)
    {
        if (!_clips.Remove(id, out var clip)) return;
        foreach (var voice in clip.Voices) StopSound(voice);
        for (var i = clip.Voices.Count - 1; i >= 1; i--) UnloadSoundAlias(clip.Voices[i]);
        UnloadSound(clip.Voices[0]);
    }

    private void RetireTrack(string id)
    {
        if (!_tracks.Remove(id, out var track)) return;
        if (_channels.Any(p => p?.Track == track)) _retired.Add(track);
        else UnloadTrack(track);
    }

    private static void UnloadTrack(Track track)
    {
        UnloadMusicStream(track.Music);
        NativeMemory.Free((void*)track.Memory);
    }

    public bool HasClip(string clipId) => _clips.ContainsKey(clipId) || _tracks.ContainsKey(clipId);

    public float ClipLength(string clipId)
    {
        if (_clips.TryGetValue(clipId, out var clip)) return clip.Length;
        return _tracks.TryGetValue(clipId, out var track) ? GetMusicTimeLength(track.Music) : 0f;
    }

    public void PlayOneShot(string clipId, float volume, float pitch)
    {
        if (_disposed || !_clips.TryGetValue(clipId, out var clip)) return;
        // a free voice if there is one, else the one that started longest ago
        var index = -1;
        for (var i = 0; i < clip.Voices.Count && index < 0; i++)
        {
            var k = (clip.Next + i) % clip.Voices.Count;
            if (!IsSoundPlaying(clip.Voices[k])) index = k;
        }
        if (index < 0) index = clip.Next;
        clip.Next = (index + 1) % clip.Voices.Count;
        var voice = clip.Voices[index];
        SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        SetSoundPitch(voice, Math.Clamp(pitch, 0.1f, 4f));
        PlaySound(voice);
    }

    public void PlayMusic(int channel, string clipId, float volume)
    {
        if (_disposed || channel < 0 || channel >= _channels.Length) return;
        StopMusic(channel);
        if (!_tracks.TryGetValue(clipId, out var track)) return;
        // the volume first: a track that fades in must not be heard at its last volume for a moment
        Raylib_cs.Raylib.SetMusicVolume(track.Music, Math.Clamp(volume, 0f, 1f));
        SeekMusicStream(track.Music, 0f);
        PlayMusicStream(track.Music);
        _channels[channel] = new Playing(clipId, track);
        Log.Info($"Music started: {clipId}");
    }

    public void SetMusicVolume(int channel, float volume)
    {
        if (channel >= 0 && channel < _channels.Length && _channels[channel] is { } p) Raylib_cs.Raylib.SetMusicVolume(p.Track.Music, Math.Clamp(volume, 0f, 1f));
    }

    public void StopMusic(int channel)
    {
        if (channel < 0 || channel >= _channels.Length || _channels[channel] is not { } p) return;
        StopMusicStream(p.Track.Music);
        _channels[channel] = null;
        if (_retired.Remove(p.Track)) UnloadTrack(p.Track);
        Log.Info($"Music stopped: {p.Clip}");
    }

    /// <summary>Feeds the playing music streams; once per frame.</summary>
    public void Update()
    {
        foreach (var p in _channels)
            if (p is not null) UpdateMusicStream(p.Track.Music);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Engine.Audio.Install(new SilentAudioBackend());
        foreach (var id in _clips.Keys.ToList()) UnloadClip(id);
        foreach (var t in _tracks.Values.Concat(_retired)) UnloadTrack(t);
        _tracks.Clear();
        _retired.Clear();
        CloseAudioDevice();
    }
}
