using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// Builds the template object a unit card is cloned from: a <see cref="Unit"/> (a <see cref="Base"/> for the
/// cards that the levels' waves use as bases) with its health and looks. One template is built per card and
/// kept for the run.
/// </summary>
public static class UnitTemplates
{
    private static readonly Dictionary<UnitSO, GameObject> Cache = new(ReferenceEqualityComparer.Instance);
    private static readonly HashSet<UnitSO> BaseCards = new(ReferenceEqualityComparer.Instance);

    static UnitTemplates() => Runtime.OnReset(Cache.Clear);

    /// <summary>Marks every card that a wave of the catalogue names as a player or enemy base.</summary>
    public static void InstallBases(IEnumerable<LevelSO> levels)
    {
        BaseCards.Clear();
        Cache.Clear();
        foreach (var wave in levels.SelectMany(l => l.WavesList))
        {
            if (wave.PlayerBaseUnitSO is { } playerBase) BaseCards.Add(playerBase);
            if (wave.EnemyBaseUnitSO is { } enemyBase) BaseCards.Add(enemyBase);
        }
    }

    /// <summary>The card's template, built on first use.</summary>
    public static GameObject Get(UnitSO unitSO)
    {
        if (Cache.TryGetValue(unitSO, out var template) && template.IsAlive()) return template;
        template = Build(unitSO);
        Cache[unitSO] = template;
        return template;
    }

    /// <summary>Whether the card's units are bases.</summary>
    public static bool IsBase(UnitSO unitSO) => BaseCards.Contains(unitSO);

    private static GameObject Build(UnitSO unitSO)
    {
        var root = GameObject.CreateTemplate(unitSO.Name);
        var unit = IsBase(unitSO) ? root.AddComponent<Base>() : root.AddComponent<Unit>();
        var body = GameObject.CreateTemplate("Visual");
        body.Transform.SetParent(root.Transform, worldPositionStays: false);
        var visual = root.AddComponent<Visual>();
        visual.VisualRoot = body;
        if (unitSO.Damageable is not null)
        {
            var damageable = root.AddComponent<Damageable>();
            // the template's own reaction to death: stop for good, then the looks end the object
            damageable.OnDeath += unit.StopDefinitely;
            damageable.OnDeath += visual.Die;
        }
        return root;
    }
}
