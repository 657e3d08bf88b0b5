/*
 * Checks that a level stocks its object pools before play and then draws from that stock. The test
 * boots a LevelScene, stops at the log line of the first round, and counts the inactive scene
 * roots per template through Waiting. It then lets the first enemies come and looks for them among
 * the clones counted earlier. The count has to precede any spawn, because Waiting passes over
 * active clones.
 */
using PopTroop.Engine;
using PopTroop.Game.Content;
using Xunit;
using static PopTroop.Game.Tests.LevelFlow.LevelScene;

namespace PopTroop.Game.Tests.LevelFlow;

public sealed class PoolWarmUpTests
{
    [Fact]
    public void Before_the_first_round_the_pools_hold_what_the_first_field_and_the_biggest_wave_bring_and_play_takes_from_them()
    {
        // five enemies in the first wave, four (two loops of two) in the second
        var fixture = new LevelFixture { Waves = [LevelFixture.Wave(false, (1f, 2), (1f, 3)), LevelFixture.Wave(false, 2, (1f, 2))] };
        using var scene = new LevelScene(fixture);
        scene.RunUntilLogged("Round started: 1");

        var enemies = UnitTemplates.Get((UnitSO)GameBoot.Content!.Cards.GetCard(LevelFixture.EnemyId)!);
        var waitingEnemies = Waiting<Unit>(u => u.PoolTemplate == enemies);
        // The first wave brings 2 + 3 = 5 enemies and the second 2 x 2 = 4, so the stock follows
        // the bigger wave and not the sum of 9.
        Assert.Equal(5, waitingEnemies.Count);
        var field = Live.Bubbles.ToList();
        var seated = field.SelectMany(b => b.Units).ToList();
        Assert.NotEmpty(seated);
        // The clones counted here are spares on top of the field: a template with three seated
        // units needs three more waiting.
        foreach (var kind in seated.GroupBy(u => u.PoolTemplate))
            Assert.Equal(kind.Count(), Waiting<Unit>(u => u.PoolTemplate == kind.Key).Count);
        foreach (var kind in field.GroupBy(b => b.PoolTemplate))
            Assert.Equal(kind.Count(), Waiting<Bubble>(b => b.PoolTemplate == kind.Key).Count);

        var spawned = new List<Unit>();
        Units.OnUnitSpawned += spawned.Add;
        scene.RunUntil(() => spawned.Count(u => !u.RealPlayer) >= 2, 600, "the first enemies come");
        // A clone built on demand would be missing from the earlier list and fail here.
        Assert.All(spawned.Where(u => !u.RealPlayer), u => Assert.Contains(u, waitingEnemies));
        Assert.All(spawned.Where(u => !u.RealPlayer), u => Assert.True(u.GameObject.ActiveSelf && u.GetComponent<Damageable>()!.IsAlive));
    }

    /// <summary>The put-away clones standing as inactive scene roots whose component passes <paramref name="match"/>.</summary>
    private static List<T> Waiting<T>(Func<T, bool> match) where T : class =>
        [.. SceneManager.LoadedScenes.SelectMany(s => s.Roots).Where(r => !r.ActiveSelf)
            .Select(r => r.GetComponent<T>()).OfType<T>().Where(match)];
}
