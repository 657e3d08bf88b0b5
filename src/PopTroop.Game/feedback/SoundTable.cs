using PopTroop.Engine.Synthesis;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The sound ids of the content's audio recipes and the pools the audio controller draws its random sounds from.
/// Every id the code or a template plays must be one of the recipes; a missing one is a content problem.
/// </summary>
public sealed class SoundTable
{
    /// <summary>The folder of the sound recipes, inside the content folder.</summary>
    public const string Folder = "audio";

    /// <summary>The pool one of which plays at every cannon shot.</summary>
    public const string CannonShotPool = "CannonShot";

    /// <summary>The pool one of which plays at every melee attack.</summary>
    public const string MeleePool = "Melee";

    private SoundTable(IReadOnlyList<string> ids, IReadOnlyList<string> musicIds, IReadOnlyList<string> cannonSounds, IReadOnlyList<string> meleeSounds)
    {
        Ids = ids;
        MusicIds = musicIds;
        CannonSounds = cannonSounds;
        MeleeSounds = meleeSounds;
    }

    /// <summary>Every sound recipe's id, in name order.</summary>
    public IReadOnlyList<string> Ids { get; }

    /// <summary>Every music recipe's id, in name order.</summary>
    public IReadOnlyList<string> MusicIds { get; }

    public IReadOnlyList<string> CannonSounds { get; }

    public IReadOnlyList<string> MeleeSounds { get; }

    public static SoundTable Empty { get; } = new([], [], [], []);

    /// <summary>Reads the recipes of the content folder's audio folder, reporting their problems under "audio/FILE".</summary>
    internal static SoundTable Read(ContentLoadContext ctx, string contentDir)
    {
        var folder = Path.Combine(contentDir, Folder);
        if (!Directory.Exists(folder))
        {
            ctx.Problems.Add(new ContentProblem(Folder, "$", "the audio folder does not exist"));
            return Empty;
        }
        var bank = SoundBank.ReadFolder(folder, (file, path, reason) => ctx.Problems.Add(new ContentProblem($"{Folder}/{file}", path, reason)));
        return new SoundTable([.. bank.Sounds.Keys.Order(StringComparer.Ordinal)], [.. bank.Music.Keys.Order(StringComparer.Ordinal)], Pool(ctx, bank, CannonShotPool), Pool(ctx, bank, MeleePool));
    }

    private static IReadOnlyList<string> Pool(ContentLoadContext ctx, SoundBank bank, string name)
    {
        if (bank.Pools.TryGetValue(name, out var ids)) return ids;
        ctx.Problems.Add(new ContentProblem(Folder, $"$.pools.{name}", "missing: the game plays one of its sounds at random"));
        return [];
    }

    /// <summary>Reports every sound the code plays and every sound a template names that no recipe makes.</summary>
    internal void CheckReferences(ContentLoadContext ctx, ContentRegistry registry)
    {
        var known = Ids.ToHashSet(StringComparer.Ordinal);
        void Need(string file, string path, string id, string who)
        {
            if (id.Length > 0 && !known.Contains(id)) ctx.Problems.Add(new ContentProblem(file, path, $"no sound recipe is named \"{id}\", which {who} plays"));
        }
        foreach (var id in AudioController.CodeSoundIds) Need(Folder, $"$.sounds.{id}", id, "the game's code");
        foreach (var (name, projectile) in registry.ProjectileTemplates)
            Need(ProjectileTemplateData.File, $"$.projectiles.{name}.impactSoundEffect", projectile.ImpactSoundEffect, "the projectile at impact");
        foreach (var (name, area) in registry.EffectAreaTemplates)
            Need(EffectAreaTemplateData.File, $"$.areas.{name}.effectSound", area.EffectSound, "the area");
        var music = MusicIds.ToHashSet(StringComparer.Ordinal);
        foreach (var (key, player) in new[] { ("menuMusic", registry.Music.MenuMusic), ("inGameMusic", registry.Music.InGameMusic) })
        {
            if (player.Clip.Length > 0 && !music.Contains(player.Clip))
                ctx.Problems.Add(new ContentProblem(MusicData.File, $"$.{key}.clip", $"no music recipe is named \"{player.Clip}\""));
        }
        foreach (var (name, unit) in registry.UnitTemplates)
            Need(UnitTemplateReader.File, $"$.units.{name}.deathSound", unit.DeathSound, "the unit at its death");
    }
}
