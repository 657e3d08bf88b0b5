using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// How floating "+N" texts shown close together stack instead of printing over each other: each takes the lowest
/// free place of its stack, a side step further out (alternating right and left) every two places and a rise
/// step higher per place. World units.
/// </summary>
public sealed record LootTextStackData
{
    /// <summary>The stacking of a collectibles file that does not describe its own.</summary>
    public static readonly LootTextStackData Defaults = new();

    /// <summary>Texts whose start points lie closer than this share one stack.</summary>
    public float Radius { get; init; } = 0.8f;

    /// <summary>Sideways step of each stacked text.</summary>
    public float SideStep { get; init; } = 0.28f;

    /// <summary>Extra rise of each stacked text over the one below it.</summary>
    public float RiseStep { get; init; } = 0.42f;

    /// <summary>Places of a stack; once all are taken a new text shares the lowest again.</summary>
    public int Places { get; init; } = 5;

    /// <summary>Reads the member <paramref name="key"/> of <paramref name="root"/>; the defaults when it is absent.</summary>
    internal static LootTextStackData ReadMember(ObjectReader root, string key)
    {
        if (!root.TryGet(key, out var element)) return Defaults;
        var r = new ObjectReader(root.Context, element, root.Member(key));
        if (!r.IsObject) return Defaults;
        var d = new LootTextStackData
        {
            Radius = r.Float("radius", Defaults.Radius, min: 0f),
            SideStep = r.Float("sideStep", Defaults.SideStep),
            RiseStep = r.Float("riseStep", Defaults.RiseStep),
            Places = r.Int("places", Defaults.Places, min: 1),
        };
        r.Finish();
        return d;
    }
}
