using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Game.Tests.Combat;

public sealed class UnitSparksTests : IDisposable
{
    private readonly CombatScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Units_of_one_card_share_one_spark_template_kept_outside_every_unit()
    {
        var card = _scene.Card(40, name: "Goblin");
        card.Damager = CombatScene.Attack(5f);
        var first = UnitsController.Instance!.SpawnUnit(false, card, 1, new Vector3(1f, 0f, 0f), 0f);
        var second = UnitsController.Instance!.SpawnUnit(false, card, 1, new Vector3(2f, 0f, 0f), 0f);
        var sparks = first.GetComponent<Damager>()!.HitParticles!;

        // one template for every unit, so the bursts of all of them come from one pool instead of a clone per new unit
        Assert.Same(sparks, second.GetComponent<Damager>()!.HitParticles);
        Assert.Same(sparks, UnitTemplates.Get(card).GetComponent<Damager>()!.HitParticles);
        Assert.False(sparks.Transform.IsChildOf(first.Transform) || sparks.Transform.IsChildOf(second.Transform));
        Assert.False(sparks.GameObject.ActiveSelf);
    }
}
