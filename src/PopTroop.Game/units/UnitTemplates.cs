using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// Builds the template object a unit card is cloned from: a <see cref="Unit"/> (a <see cref="Base"/> for
/// cards whose template is named <see cref="BaseTemplateName"/>) with its health and looks. One template
/// is built per card and kept for the run.
/// </summary>
public static class UnitTemplates
{
    /// <summary>Template name of the cards that stand at the edges of the field as a round's bases.</summary>
    public const string BaseTemplateName = "Base";

    private static readonly Dictionary<UnitSO, GameObject> Cache = new(ReferenceEqualityComparer.Instance);

    static UnitTemplates() => Runtime.OnReset(Cache.Clear);

    /// <summary>The card's template, built on first use.</summary>
    public static GameObject Get(UnitSO unitSO)
    {
        if (Cache.TryGetValue(unitSO, out var template) && template.IsAlive()) return template;
        template = Build(unitSO);
        Cache[unitSO] = template;
        return template;
    }

    /// <summary>Whether the card's units are bases.</summary>
    public static bool IsBase(UnitSO unitSO) =>
        string.Equals(unitSO.UnitTemplate, BaseTemplateName, StringComparison.OrdinalIgnoreCase);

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
