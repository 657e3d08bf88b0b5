using PopTroop.Engine;

namespace PopTroop.Desktop.Gallery;

/// <summary>Plays the menu music and each sound effect in turn, so the gallery can be listened to as well as looked at.</summary>
internal sealed class SoundParade : Component
{
    public IReadOnlyList<string> Sounds = [];
    public float Interval = 0.7f;
    private int _next;

    protected override void Start()
    {
        Engine.Audio.Backend.PlayMusic(0, "MenuMusic", 0.35f);
        if (Sounds.Count > 0) InvokeRepeating(nameof(PlayNext), 0.5f, Interval);
    }

    private void PlayNext()
    {
        var id = Sounds[_next++ % Sounds.Count];
        Engine.Audio.Backend.PlayOneShot(id, 0.8f, 1f);
    }
}
