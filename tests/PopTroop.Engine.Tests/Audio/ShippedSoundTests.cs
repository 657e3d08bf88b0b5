/*
 * Loads the shipped audio recipes, renders them once and measures the samples. Bank and Rendered
 * are lazy and shared by the tests, and Rendered builds on Bank, so the costly render is done a
 * single time. One group of tests goes by fixed ids and catches a missing sound or track. The
 * other takes its ids from the folder, so a new recipe is checked without an edit here. Pools and
 * music are also compared among themselves.
 */
using PopTroop.Engine.Synthesis;

namespace PopTroop.Engine.Tests.Audio;

/// <summary>
/// Every sound id the game's code plays, and both music tracks, exist in content/ and make sound; every shipped
/// recipe renders clean (headroom under full scale, silent ends, no DC) at a level close to the others of its kind.
/// </summary>
public sealed class ShippedSoundTests
{
    /// <summary>-1 dBFS: loud enough for anything, with room left for sounds that overlap.</summary>
    private const float PeakLimit = 0.891f;

    /// <summary>Band of loudness every sound effect sits in, in dB of K-weighted RMS over its loudest 50 ms.</summary>
    private const float QuietestSound = -17f, LoudestSound = -9f;

    private static readonly Lazy<SoundBank> Bank = new(() => SoundBank.LoadFolder(Path.Combine(RepoPaths.Content, "audio")));

    /// <summary>
    /// Rendered only when a test first asks for samples; listing the test cases below needs just
    /// the bank.
    /// </summary>
    private static readonly Lazy<(Dictionary<string, short[]> Sounds, Dictionary<string, short[]> Music)> Rendered = new(() => Bank.Value.Render());

    /// <summary>
    /// Sorted by ordinal so that the cases come in the same order on each run and under any
    /// culture.
    /// </summary>
    public static TheoryData<string> ShippedSounds => [.. Bank.Value.Sounds.Keys.Order(StringComparer.Ordinal)];

    public static TheoryData<string> ShippedMusic => [.. Bank.Value.Music.Keys.Order(StringComparer.Ordinal)];

    public static TheoryData<string> ShippedPools => [.. Bank.Value.Pools.Keys.Order(StringComparer.Ordinal)];

    /// <summary>
    /// Written out by hand, since a list taken from the folder could not notice that a sound is
    /// missing.
    /// </summary>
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
        // The cast to int matters: Math.Abs on a short of -32768 throws, as 32768 does not fit in
        // a short.
        var peak = pcm!.Max(s => Math.Abs((int)s));
        // The lower bound, about 9 % of full scale, rejects a sound that exists but can hardly be
        // heard.
        Assert.InRange(peak, 3000, 32767);
        Assert.InRange(pcm!.Length / (double)Synthesizer.SampleRate, 0.01, 2.5);
        var clipped = pcm!.Count(s => Math.Abs((int)s) >= 32767);
        // Allows less than half a percent of the samples at the limit: fewer than 50 in a sound of
        // 10000.
        Assert.True(clipped < pcm.Length / 200, $"{id}: {clipped} samples at full scale");
    }

    [Theory]
    [InlineData("MenuMusic")]
    [InlineData("GameMusic")]
    public void Music_track_loops_for_several_seconds(string id)
    {
        Assert.True(Rendered.Value.Music.TryGetValue(id, out var pcm), $"no music '{id}'");
        // A loop under 8 s would repeat too noticeably, and the upper bound keeps the rendered
        // track from growing without notice.
        Assert.InRange(pcm!.Length / (double)Synthesizer.SampleRate, 8, 60);
        Assert.InRange(pcm.Max(s => Math.Abs((int)s)), 8000, 32767);
    }

    [Theory]
    [MemberData(nameof(ShippedSounds))]
    public void Every_sound_has_headroom_silent_ends_no_dc_and_an_even_level(string id)
    {
        var l = PcmLevels.Measure(Rendered.Value.Sounds[id]);
        Assert.True(l.Peak <= PeakLimit, $"{id}: peak {PcmLevels.Decibels(l.Peak):F1} dBFS is above -1 dBFS");
        // 0.001 of full scale is about 33 steps of a 16-bit sample, small enough for the jump from
        // or to silence not to be heard.
        Assert.True(l.First <= 0.001f && l.Last <= 0.001f, $"{id}: starts at {l.First:F4} and ends at {l.Last:F4} of full scale, which clicks");
        // A constant offset uses up headroom and can click when the sound starts or stops, so it
        // must stay under 1 % of full scale.
        Assert.True(Math.Abs(l.DcOffset) < 0.01f, $"{id}: DC offset {l.DcOffset:P2}");
        var loudness = PcmLevels.Decibels(l.Loudness);
        Assert.True(loudness is >= QuietestSound and <= LoudestSound, $"{id}: loudness {loudness:F1} dB is outside {QuietestSound}..{LoudestSound} dB");
    }

    [Theory]
    [MemberData(nameof(ShippedPools))]
    public void Sounds_drawn_at_random_from_one_pool_sit_within_2_dB_of_each_other(string pool)
    {
        // An id in the pool without a sound throws here, and an empty pool throws in Max below, so
        // both fail the test.
        var levels = Bank.Value.Pools[pool].ToDictionary(id => id, id => PcmLevels.Decibels(PcmLevels.Measure(Rendered.Value.Sounds[id]).Loudness));
        // Only the spread counts: -12 and -14 dB pass together, -12 and -14.5 dB do not.
        Assert.True(levels.Values.Max() - levels.Values.Min() <= 2f, $"{pool}: {string.Join(", ", levels.Select(p => $"{p.Key} {p.Value:F1} dB"))}");
    }

    [Theory]
    [MemberData(nameof(ShippedMusic))]
    public void Every_music_track_has_headroom_no_dc_and_joins_its_loop_without_a_jump(string id)
    {
        var pcm = Rendered.Value.Music[id];
        var l = PcmLevels.Measure(pcm);
        Assert.True(l.Peak <= PeakLimit, $"{id}: peak {PcmLevels.Decibels(l.Peak):F1} dBFS is above -1 dBFS");
        Assert.True(Math.Abs(l.DcOffset) < 0.01f, $"{id}: DC offset {l.DcOffset:P2}");
        // Measured against the signal's own movement near the join: if the largest step there is
        // 200, the wrap from last to first sample may be up to 300. Silent ends are not required,
        // as a loop may join in mid-sound.
        Assert.True(PcmLevels.LoopJoinRatio(pcm) <= 1.5f, $"{id}: the step from the last sample to the first is {PcmLevels.LoopJoinRatio(pcm):F2} times the largest step around it");
    }

    [Fact]
    public void The_music_tracks_sit_within_2_dB_of_each_other()
    {
        // Keeps the volume from jumping when the game changes from one track to the other.
        var levels = Rendered.Value.Music.ToDictionary(p => p.Key, p => PcmLevels.Decibels(PcmLevels.Measure(p.Value).Loudness));
        Assert.True(levels.Values.Max() - levels.Values.Min() <= 2f, string.Join(", ", levels.Select(p => $"{p.Key} {p.Value:F1} dB")));
    }
}
