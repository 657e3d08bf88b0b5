using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The two music players of the audio controller: which generated track each loops, how loud, and how long it
/// fades in when it starts and out when it stops.
/// </summary>
public sealed record MusicData
{
    /// <summary>One player's settings; volume 0 to 1, fades in seconds.</summary>
    public sealed record Player(string Clip, float Volume, float FadeIn, float FadeOut)
    {
        public MusicPlayer Build(Transform parent, string name, int channel)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, worldPositionStays: false);
            var player = go.AddComponent<MusicPlayer>();
            player.Clip = Clip;
            player.Channel = channel;
            player.Volume = Volume;
            player.FadeInSeconds = FadeIn;
            player.FadeOutSeconds = FadeOut;
            return player;
        }
    }

    public const string File = "templates/audio.json";

    /// <summary>The music of a content folder without an audio template file: none.</summary>
    public static readonly MusicData Defaults = new();

    public Player MenuMusic { get; init; } = new("", 1f, 0.5f, 0.5f);

    public Player InGameMusic { get; init; } = new("", 1f, 0.5f, 0.5f);

    /// <summary>Builds the menu and in-game players under <paramref name="parent"/>, each on a channel of its own.</summary>
    public (MusicPlayer Menu, MusicPlayer InGame) BuildPlayers(Transform parent) =>
        (MenuMusic.Build(parent, "Menu Music", 0), InGameMusic.Build(parent, "In-game Music", 1));

    internal static void ReadFile(ObjectReader root, ContentRegistry registry)
    {
        registry.Music = new MusicData
        {
            MenuMusic = ReadPlayer(root, "menuMusic", Defaults.MenuMusic),
            InGameMusic = ReadPlayer(root, "inGameMusic", Defaults.InGameMusic),
        };
        root.Finish();
    }

    private static Player ReadPlayer(ObjectReader root, string key, Player fallback)
    {
        if (!root.TryGet(key, out var element, required: true)) return fallback;
        var r = new ObjectReader(root.Context, element, root.Member(key));
        if (!r.IsObject) return fallback;
        var player = new Player(
            r.String("clip", fallback.Clip, required: true),
            r.Float("volume", fallback.Volume, min: 0f, max: 1f),
            r.Float("fadeIn", fallback.FadeIn, min: 0f),
            r.Float("fadeOut", fallback.FadeOut, min: 0f));
        r.Finish();
        return player;
    }
}
