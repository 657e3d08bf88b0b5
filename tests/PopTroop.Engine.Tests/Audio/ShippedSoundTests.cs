using PopTroop.Engine.Synthesis;

namespace PopTroop.Engine.Tests.Audio;

/// <summary>Every sound id the game's code plays, and both music tracks, exist in content/ and make sound.</summary>
public sealed class ShippedSoundTests
{
    private static readonly Lazy<(Dictionary<string, short[]> Sounds, Dictionary<string, short[]> Music)> Rendered =
        new(() => SoundBank.LoadFolder(Path.Combine(RepoPaths.Content, "audio")).Render());

    public static readonly TheoryData<string> GameSounds =
    [
        "BubblePop", "CoinPickup", "LuckPickup", "NextWave", "Whoosh", "Win", "Lose", "Popup", "ChangeTab", "Upgrade", "Equip", "Shop",
        "LuckItemSelected", "Key", "Melee1", "Melee2", "Melee3", "CannonShot1", "CannonShot2", "UnitDeath", "EnemyDeath",
    ];

    [Theory]
    [MemberData(nameof(GameSounds))]
    public void Sound_exists_is_short_and_audible_without_clipping(string id)
    {
        Assert.True(Rendered.Value.Sounds.TryGetValue(id, out var pcm), $"no sound '{id}'");
        var peak = pcm!.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 3000, 32767);
        Assert.InRange(pcm!.Length / (double)Synthesizer.SampleRate, 0.01, 2.5);
        var clipped = pcm!.Count(s => Math.Abs((int)s) >= 32767);
        Assert.True(clipped < pcm.Length / 200, $"{id}: {clipped} samples at full scale");
    }

    [Theory]
    [InlineData("MenuMusic")]
    [InlineData("GameMusic")]
    public void Music_track_loops_for_several_seconds(string id)
    {
        Assert.True(Rendered.Value.Music.TryGetValue(id, out var pcm), $"no music '{id}'");
        Assert.InRange(pcm!.Length / (double)Synthesizer.SampleRate, 8, 60);
        Assert.InRange(pcm.Max(s => Math.Abs((int)s)), 8000, 32767);
    }
}
