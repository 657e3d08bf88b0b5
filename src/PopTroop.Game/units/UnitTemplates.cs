using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// Builds the template object a unit card is cloned from: a <see cref="Unit"/> (a <see cref="Base"/> for the
/// cards that the levels' waves use as bases) with its body, shape, health, attack, movement and looks, and
/// the bindings between them. One template is built per card and kept for the run.
/// </summary>
public static class UnitTemplates
{
    private static readonly TemplateCache<UnitSO, GameObject> Cache = new(ReferenceEqualityComparer.Instance);
    private static readonly HashSet<UnitSO> BaseCards = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<string, UnitTemplateData> Looks = [];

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

    /// <summary>Makes these editor values the ones unit templates are built from, by template name.</summary>
    public static void Install(IReadOnlyDictionary<string, UnitTemplateData> templates)
    {
        Looks.Clear();
        Cache.Clear();
        foreach (var (name, data) in templates) Looks[name] = data;
    }

    /// <summary>The card's template, built on first use.</summary>
    public static GameObject Get(UnitSO unitSO)
    {
        if (Cache.TryGet(unitSO, out var template)) return template;
        template = Build(unitSO, Looks.GetValueOrDefault(unitSO.UnitTemplate) ?? new UnitTemplateData(), IsBase(unitSO));
        Cache.Add(unitSO, template);
        return template;
    }

    /// <summary>Whether the card's units are bases.</summary>
    public static bool IsBase(UnitSO unitSO) => BaseCards.Contains(unitSO);

    /// <summary>Builds a template from a card and its template's editor values.</summary>
    public static GameObject Build(UnitSO unitSO, UnitTemplateData data, bool isBase)
    {
        var root = GameObject.CreateTemplate(unitSO.Name);
        var unit = isBase ? root.AddComponent<Base>() : root.AddComponent<Unit>();

        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.GravityScale = 0f;
        body.FreezeRotation = true;
        body.Mass = data.Mass;
        body.Drag = data.Drag;
        var shape = root.AddComponent<SphereCollider>();
        shape.IsTrigger = true;
        shape.Radius = data.ColliderRadius;
        shape.Center = new Vector3(data.ColliderCenter, 0f);

        var visual = UnitLooks.Add(root, data, flying: unitSO.Type == UnitSO.TYPE.AIR);

        if (unitSO.Damageable is not null)
        {
            var damageable = root.AddComponent<Damageable>();
            damageable.Collider = shape;
            damageable.HealthBarOffset = new Vector3(data.HealthBarOffset, 0f);
            damageable.HealthBarSize = data.HealthBarSize;
            damageable.AlwaysShowHealthBar = data.AlwaysShowHealthBar;
            damageable.ShowHealthText = data.ShowHealthText;
            damageable.IsBoss = data.IsBoss;
            // the template's own reaction to death: stop for good, then the looks end the object
            damageable.OnDeath += unit.StopDefinitely;
            damageable.OnDeath += visual.Die;
            damageable.OnHealthChanged += visual.Hit;
        }
        if (unitSO.Damager is not null)
        {
            var damager = root.AddComponent<Damager>();
            var attackPoint = GameObject.CreateTemplateChild("AttackPoint", root);
            attackPoint.Transform.LocalPosition = new Vector3(data.AttackPoint, 0f);
            damager.AttackPoint = attackPoint;
            damager.AttackRangeRatio = data.AttackRangeRatio;
            damager.DamageMask = GameLayers.Units;
            damager.HitParticles = UnitLooks.HitParticles(root, data);
            unit.OnAttack += damager.Attack;
            unit.OnAttack += visual.Attack;
        }
        if (unitSO.Movable is not null && unitSO.Type != UnitSO.TYPE.BUILDING)
        {
            var movable = root.AddComponent<Movable>();
            movable.Body = body;
            movable.Force = data.Force;
            unit.OnMove += movable.MoveTo;
            unit.OnMove += visual.Moving;
            unit.OnStatic += movable.Stop;
        }
        unit.OnStatic += visual.Idle;
        return root;
    }
}
