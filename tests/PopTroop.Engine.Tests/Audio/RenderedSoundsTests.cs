/*
 * Renders a small sound folder, edits its JSON and reloads it, then checks which sample arrays
 * were replaced. ReloadFolder returns the changes and also updates the RenderedSounds it is called
 * on, so the tests look at both. Arrays fetched before a reload serve as the old state to compare
 * with.
 */
using PopTroop.Engine.Art;
using PopTroop.Engine.Synthesis;

namespace PopTroop.Engine.Tests.Audio;

/// <summary>A reload of the audio folder renders again only the recipes that changed and hands their new samples over.</summary>
public sealed class RenderedSoundsTests : IDisposable
{
    /// <summary>
    /// The tests edit this text with Replace, which does nothing if the searched piece is missing,
    /// so spacing and key order here must match those calls.
    /// </summary>
    private const string Recipes = """
        {
          "sounds": { "Pop": { "wave": "square", "note": "C5", "duration": 0.05 }, "Coin": { "note": "E6", "duration": 0.04 } },
          "instruments": { "lead": { "wave": "triangle", "duration": 0.1 } },
          "music": { "Tune": { "tempo": 120, "lines": [{ "instrument": "lead", "pattern": "C4 E4 G4 -" }] } }
        }
        """;

    private readonly string _folder = Directory.CreateTempSubdirectory("poptroop-sounds").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    private void Write(string json) => File.WriteAllText(Path.Combine(_folder, "sounds.json"), json);

    /// <summary>
    /// Writes the unedited recipes and renders them in full, the state a running game would have
    /// before its first reload.
    /// </summary>
    private RenderedSounds Start()
    {
        Write(Recipes);
        var bank = SoundBank.LoadFolder(_folder);
        var (sounds, music) = bank.Render();
        return new RenderedSounds(bank, sounds, music);
    }

    [Fact]
    public void A_changed_sound_and_track_get_new_samples_and_the_untouched_sound_keeps_its_own()
    {
        var rendered = Start();
        var pop = rendered.Sounds["Pop"];
        var coin = rendered.Sounds["Coin"];
        var tune = rendered.Music["Tune"];

        Write(Recipes.Replace("\"note\": \"C5\"", "\"note\": \"G5\"").Replace("C4 E4 G4 -", "C4 E4 G4 C5"));
        var changes = rendered.ReloadFolder(_folder);

        Assert.Equal(["Pop"], changes.Sounds.Keys);
        Assert.Equal(["Tune"], changes.Music.Keys);
        Assert.NotEqual(pop, rendered.Sounds["Pop"]);
        // The stored samples must equal a render of the recipe now in the bank, which shows that
        // bank and samples moved on together.
        Assert.Equal(Synthesizer.Render(rendered.Bank.Sounds["Pop"]), rendered.Sounds["Pop"]);
        // Checks identity, not content: an equal array rendered afresh would fail, as it would
        // mean wasted work.
        Assert.Same(coin, rendered.Sounds["Coin"]);
        Assert.NotEqual(tune, rendered.Music["Tune"]);

        // Nothing changed on disk since, so an empty result proves that the reload compares with
        // the latest recipes and not with the first ones.
        Assert.True(rendered.ReloadFolder(_folder).IsEmpty);
    }

    [Fact]
    public void A_removed_sound_is_reported_gone_and_a_broken_folder_changes_nothing()
    {
        var rendered = Start();
        // Swaps one sound for another, so a single reload has to report both a removal and an
        // addition.
        Write(Recipes.Replace("\"Coin\": { \"note\": \"E6\", \"duration\": 0.04 }", "\"Chime\": { \"note\": \"A6\" }"));
        var changes = rendered.ReloadFolder(_folder);
        Assert.Equal(["Coin"], changes.RemovedSounds);
        Assert.Equal(["Chime"], changes.Sounds.Keys);
        Assert.False(rendered.Sounds.ContainsKey("Coin"));

        var before = rendered.Sounds["Pop"];
        // Built from the original text, so this folder also lacks "Chime" and has "Coin" again,
        // besides the unknown wave.
        Write(Recipes.Replace("\"wave\": \"square\"", "\"wave\": \"kazoo\""));
        var error = Assert.Throws<ArtContentException>(() => rendered.ReloadFolder(_folder));
        Assert.Contains(error.Problems, p => p.Contains("sounds.json: $.sounds.Pop.wave", StringComparison.Ordinal));
        Assert.Same(before, rendered.Sounds["Pop"]);
        // "Chime" would be gone if any part of the broken folder had been applied; a reload takes
        // effect as a whole or not at all.
        Assert.True(rendered.Sounds.ContainsKey("Chime"));
    }
}
