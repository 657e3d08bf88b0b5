/*
 * Runs a live level scene and checks how far a walking unit can get along and across the lane.
 * Both tests wait for the first round to start, place one extra unit through the units service and
 * then drive it by stepping the scene. The first sends or shoves the unit towards an edge and
 * tracks the extremes of its position. The second lets a troop walk on by itself and records where
 * it is removed. The bounds are read from the running level, so the scene has to come first.
 */
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;
using PopTroop.Game.Tests.LevelFlow;
using Xunit;
using static PopTroop.Game.Tests.LevelFlow.LevelScene;

namespace PopTroop.Game.Tests.UnitTests;

public sealed class FightAreaTests
{
    // blind walkers: they never find a target of their own, so only the walk given here moves them
    private static readonly LevelFixture Lane = new()
    {
        Waves = [LevelFixture.Wave(false, (30f, 1))],
        Troop = new LevelFixture.Fighter(Health: 50, Damage: 1f, MoveSpeed: 6f, DetectionRange: 0.01f),
        Enemy = new LevelFixture.Fighter(Health: 50, Damage: 1f, MoveSpeed: 6f, DetectionRange: 0.01f),
    };

    /// <summary>
    /// In the shoved cases MoveTo gets null, so both towards values stay 0 and the pushes alone
    /// move the unit.
    /// </summary>
    [Theory]
    [InlineData(true, -40f, 30f, false)]
    [InlineData(true, -40f, -30f, false)]
    [InlineData(true, 40f, 30f, false)]
    [InlineData(false, -40f, -30f, false)]
    [InlineData(false, 40f, 30f, false)]
    [InlineData(true, 0f, 0f, true)]
    [InlineData(false, 0f, 0f, true)]
    public void Walkers_driven_or_shoved_towards_an_edge_stay_inside_the_fight_area(bool realPlayer, float towardsX, float towardsY, bool shoved)
    {
        using var scene = new LevelScene(Lane);
        scene.RunUntilLogged("Round started: 1");
        var card = (UnitSO)GameBoot.Content!.Cards.GetCard(realPlayer ? LevelFixture.TroopId : LevelFixture.EnemyId)!;
        var unit = Units.SpawnUnit(realPlayer, card, 1, new Vector3(0f, 0f, 0f), 0f);
        if (realPlayer) Units.AttachUnit(unit);
        unit.StartUnit();
        scene.Step(2);
        var movable = unit.GetComponent<Movable>()!;
        var body = unit.GetComponent<Rigidbody>()!;
        var outside = new GameObject("Beyond the edge");
        outside.Transform.Position = new Vector3(towardsX, towardsY, 0f);
        movable.MoveTo(shoved ? null : outside, 0f);

        var minX = Live.PlayerBase!.Transform.Position.X;
        // A player unit may pass the disappear point by a tenth: with the point at X = 20 its
        // bound is 22, an enemy's 20.
        var maxX = Live.PlayerUnitsDisappearPoint.X * (realPlayer ? 1.1f : 1f);
        var limits = Levels.GetFightAreaYLimits();
        // frame / 60 % 2 picks entry 0 for frames 0 to 59, entry 1 for 60 to 119, then both once
        // more, so each diagonal is held for 60 frames at a time.
        var pushes = new[] { new Vector3(-80f, 60f, 0f), new Vector3(80f, -60f, 0f) };
        var (lowest, highest, leftmost, rightmost) = (float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
        for (var frame = 0; frame < 240 && Unit.InPlay(unit); frame++)
        {
            // a shove from outside: the physics step moves the body far before the walk's clamp runs
            if (shoved) body.Velocity = pushes[frame / 60 % 2];
            scene.Step();
            if (!Unit.InPlay(unit)) break;
            var p = unit.Transform.Position;
            (lowest, highest) = (MathF.Min(lowest, p.Y), MathF.Max(highest, p.Y));
            (leftmost, rightmost) = (MathF.Min(leftmost, p.X), MathF.Max(rightmost, p.X));
        }

        // If no frame was sampled, the extremes still hold float.MaxValue and float.MinValue and
        // these ranges fail.
        Assert.InRange(leftmost, minX - 1e-4f, maxX + 1e-4f);
        Assert.InRange(rightmost, minX - 1e-4f, maxX + 1e-4f);
        Assert.InRange(lowest, limits.X - 1e-4f, limits.Y + 1e-4f);
        Assert.InRange(highest, limits.X - 1e-4f, limits.Y + 1e-4f);
        // the walk really pressed against the edges it was sent towards
        if (towardsY > 0f || shoved) Assert.Equal(limits.Y, highest, 3);
        if (towardsY < 0f || shoved) Assert.Equal(limits.X, lowest, 3);
        if (towardsX < 0f || shoved) Assert.Equal(minX, leftmost, 3);
        // Reaching the right edge is asked of enemies only, since a player unit can be removed
        // past the disappear point before it touches its wider bound.
        if (towardsX > 0f && !realPlayer) Assert.Equal(maxX, rightmost, 3);
    }

    [Fact]
    public void A_troop_walking_off_the_enemy_side_is_held_at_the_clamp_and_then_removed()
    {
        using var scene = new LevelScene(Lane);
        scene.RunUntilLogged("Round started: 1");
        var card = (UnitSO)GameBoot.Content!.Cards.GetCard(LevelFixture.TroopId)!;
        var unit = Units.SpawnUnit(true, card, 1, new Vector3(3f, 0f, 0f), 0f);
        Units.AttachUnit(unit);
        unit.StartUnit();
        var maxX = Live.PlayerUnitsDisappearPoint.X * 1.1f;
        float? removedAtX = null;
        // The event also fires for other units; those removals leave the recorded value as it was.
        Units.OnUnitRemoved += removed => removedAtX = removed == unit ? removed.Transform.Position.X : removedAtX;
        scene.RunUntil(() => removedAtX is not null, 600, "the troop is removed");
        Assert.InRange(removedAtX!.Value, Live.PlayerUnitsDisappearPoint.X + 1e-4f, maxX + 1e-4f);
        Assert.DoesNotContain(unit, Units.Units);
    }
}
