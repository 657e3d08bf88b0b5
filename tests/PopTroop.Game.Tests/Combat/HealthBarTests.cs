/*
 * Runs health bars inside a combat scene that is stepped by hand, to check how a bar is given to a
 * unit, follows it, reacts to health changes and passes to a later unit. Tests create units
 * through Spawn, fetch a bar from Handler by the unit's Damageable, change health, and step the
 * scene before reading what needs frames to pass, such as the bar's position or flash colour. A
 * bar must be fetched before its unit dies or is removed, because the lookup gives null from then
 * on. Bars are reused, so a reference kept by a test may later belong to another unit.
 */
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game.Tests.Combat;

public sealed class HealthBarTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so units and bars from one
    /// case do not carry over through this field.
    /// </summary>
    private readonly CombatScene _scene = new();

    /// <summary>
    /// Searched for at every use and not kept, so after a scene change the lookup meets the handler
    /// that is present then.
    /// </summary>
    private static HealthBarsHandler Handler => SceneManager.FindObjectOfType<HealthBarsHandler>()!;

    private static UnitsController Units => UnitsController.Instance!;

    /// <summary>Out of play: hidden and off the bars' canvas (put away for a later unit), or destroyed.</summary>
    private static bool Gone(HealthBar bar) =>
        bar.IsDestroyed || (!bar.GameObject.ActiveSelf && bar.Transform.Parent != Handler.Canvas!.Transform);

    /// <summary>
    /// The default health of 40 makes a loss of 10 come out as exactly 0.75 of the bar. Settings
    /// are written to the card's template and not to the finished unit, so they must run before
    /// SpawnUnit: the bar is already set up when that call returns.
    /// </summary>
    private Unit Spawn(bool realPlayer, Vector3 position, int health = 40, Action<Damageable>? settings = null, int level = 1)
    {
        var card = _scene.Card(health, name: realPlayer ? "Farmer" : "Goblin");
        var template = UnitTemplates.Get(card);
        settings?.Invoke(template.GetComponent<Damageable>()!);
        return Units.SpawnUnit(realPlayer, card, level, position, 0f);
    }

    [Fact]
    public void A_spawned_unit_gets_a_hidden_bar_in_its_sides_colour_that_shows_and_flashes_on_damage_and_hides_when_healed()
    {
        // Level 3 differs from the default of 1, so the level text checked below must have come
        // from this unit.
        var unit = Spawn(false, new Vector3(1f, 0f, 0f), level: 3);
        var d = unit.GetComponent<Damageable>()!;
        var bar = Handler.GetHealthBar(d)!;
        var template = LevelFixtureColours.AiHealth;

        Assert.Equal(unit.GameObject.Name + "_HealthBar", bar.GameObject.Name);
        Assert.False(bar.GameObject.ActiveSelf, "hidden at full health");
        Assert.False(bar.RealPlayer);
        Assert.Equal(template, bar.FillImage!.Color);
        Assert.Equal("3", bar.LevelText!.Value);
        Assert.Equal(LevelFixtureColours.AiLevel, bar.LevelImage!.Color);
        Assert.Equal(d.HealthBarSize, bar.Root!.SizeDelta);
        Assert.False(bar.HealthText!.GameObject.ActiveSelf);
        Assert.False(bar.BossImage!.GameObject.ActiveSelf);

        d.TakeDamage(10);
        Assert.True(bar.GameObject.ActiveSelf);
        // 40 - 10 leaves 30, and 30 / 40 = 0.75.
        Assert.Equal(0.75f, bar.FillAmount, 4);
        // the flash: to white in 0.125 s, back to the side's colour in another 0.125 s
        _scene.StepSeconds(HealthBar.FLASH_DURATION);
        // Time moves in whole frames, which need not fall exactly on the peak of the flash, so
        // nearly white is enough.
        Assert.True(bar.FillImage.Color.R > 0.97f && bar.FillImage.Color.G > 0.97f && bar.FillImage.Color.B > 0.97f, $"white at the peak, was {bar.FillImage.Color}");
        // The extra 0.05 s lets the way back finish, since the colour is then compared for
        // equality.
        _scene.StepSeconds(HealthBar.FLASH_DURATION + 0.05f);
        Assert.Equal(template, bar.FillImage.Color);

        // The argument is a share of the full health, not points: one point would give 31 of 40
        // and leave the bar showing.
        d.Heal(1f);
        Assert.False(bar.GameObject.ActiveSelf, "hidden again at full health");
        // the hidden number was not kept up; shown, it tells the health as it is now
        bar.SetPlayer(false, false, showHealthText: true, isBoss: false);
        Assert.Equal("40", bar.HealthText.Value);
    }

    [Fact]
    public void A_unit_that_asks_for_it_shows_its_full_bar_with_its_number_and_a_boss_its_mark()
    {
        var unit = Spawn(true, new Vector3(-1f, 0f, 0f), health: 250, d =>
        {
            // Overrides the rule that a bar is hidden at full health; without it this undamaged
            // unit's bar would be inactive.
            d.AlwaysShowHealthBar = true;
            d.ShowHealthText = true;
            d.IsBoss = true;
        });
        var bar = Handler.GetHealthBar(unit.GetComponent<Damageable>()!)!;

        Assert.True(bar.GameObject.ActiveSelf);
        Assert.Equal(1f, bar.FillAmount);
        Assert.True(bar.HealthText!.GameObject.ActiveSelf);
        Assert.Equal("250", bar.HealthText.Value);
        Assert.True(bar.BossImage!.GameObject.ActiveSelf);
        Assert.Equal(LevelFixtureColours.RealHealth, bar.FillImage!.Color);
        Assert.Equal(LevelFixtureColours.RealLevel, bar.LevelImage!.Color);
    }

    [Fact]
    public void Bars_follow_their_units_and_leave_on_death_on_removal_and_on_the_way_to_the_menu()
    {
        // Three units for three ways to lose a bar: the walker keeps its bar until the scene
        // changes, the second is killed and the third is removed alive.
        var walker = Spawn(true, new Vector3(-1f, 0f, 0f));
        var dying = Spawn(false, new Vector3(1f, 0f, 0f));
        var removed = Spawn(false, new Vector3(1.5f, 0f, 0f));
        var d = walker.GetComponent<Damageable>()!;
        var bar = Handler.GetHealthBar(d)!;

        walker.Transform.Position = new Vector3(-0.5f, 0.4f, 0f);
        // The bar is moved during a frame, not when the unit's position is set, so a step has to
        // come before the comparison.
        _scene.Step();
        Assert.Equal(walker.Transform.Position + d.HealthBarOffset, bar.Transform.Position);

        // Fetched before the kill, because the handler no longer gives the bar out for this unit
        // afterwards.
        var dyingBar = Handler.GetHealthBar(dying.GetComponent<Damageable>()!)!;
        dying.GetComponent<Damageable>()!.Kill();
        Assert.Null(Handler.GetHealthBar(dying.GetComponent<Damageable>()!));
        // No step lies between the kill and this check: the bar is hidden within the Kill call
        // itself.
        Assert.False(dyingBar.GameObject.ActiveSelf);

        // removal takes the bar at once, before the unit's disappear animation has ended
        var removedBar = Handler.GetHealthBar(removed.GetComponent<Damageable>()!)!;
        Units.RemoveUnit(removed, withAnimation: true);
        Assert.Null(Handler.GetHealthBar(removed.GetComponent<Damageable>()!));
        _scene.Step();
        Assert.True(Gone(dyingBar) && Gone(removedBar));
        Assert.False(removed.IsDestroyed, "the unit itself is still disappearing");

        // health changes after a bar left reach nothing
        dying.GetComponent<Damageable>()!.TakeDamage(1);

        // Copied into a list, because the handler's own collection changes when the scene is left.
        var before = Handler.HealthBars.ToList();
        var playerBase = LevelController.Instance!.CurrentLevel!.GetEnemyBase(false)!;
        // A base has a health bar too, so its bar must be let go along with those of the units.
        var baseHealth = playerBase.GetComponent<Damageable>()!;
        Assert.Contains(Handler.GetHealthBar(baseHealth), before);
        Assert.Contains(bar, before);
        GameController.Instance!.ToMainMenu();
        _scene.Step();
        // the menu's own scene may already give bars (the same objects again) to new units, but none to an old one
        Assert.Null(Handler.GetHealthBar(d));
        Assert.Null(Handler.GetHealthBar(baseHealth));
        var now = Handler.HealthBars.ToList();
        // A reused bar is neither destroyed nor hidden, so a bar from the old list also passes
        // when the handler lists it as in use now.
        Assert.All(before, b => Assert.True(Gone(b) || now.Contains(b), b.GameObject.Name + " is gone or serves a new unit"));
    }

    [Fact]
    public void A_unit_removed_alive_no_longer_reaches_the_bar_it_left_once_another_unit_has_it()
    {
        var removed = Spawn(false, new Vector3(1f, 0f, 0f));
        var removedHealth = removed.GetComponent<Damageable>()!;
        var left = Handler.GetHealthBar(removedHealth)!;
        // The animation keeps the unit alive for a while after its bar is given up, which is the
        // state this test needs.
        Units.RemoveUnit(removed, withAnimation: true);
        var next = Spawn(true, new Vector3(-1f, 0f, 0f));
        var nextHealth = next.GetComponent<Damageable>()!;
        // Without this the rest would prove nothing: the two units must really have had the same
        // bar object.
        Assert.Same(left, Handler.GetHealthBar(nextHealth));

        // still alive while it disappears, and still hit
        removedHealth.TakeDamage(20);
        // If the removed unit were still tied to the bar, its loss of 20 from 40 would pull the
        // fill down to 0.5.
        Assert.Equal(1f, left.FillAmount);
        nextHealth.TakeDamage(10);
        Assert.Equal(0.75f, left.FillAmount);
    }

    [Fact]
    public void A_bar_left_by_a_dead_unit_serves_the_next_unit_as_a_fresh_bar_would()
    {
        // Side, level, health text and boss mark all differ from the next unit's, so anything left
        // over on the reused bar shows up in the checks below.
        var boss = Spawn(false, new Vector3(1f, 0f, 0f), health: 40, d =>
        {
            d.ShowHealthText = true;
            d.IsBoss = true;
        }, level: 3);
        var bossHealth = boss.GetComponent<Damageable>()!;
        var used = Handler.GetHealthBar(bossHealth)!;
        // Keeps a second bar on the canvas, so that the place of the reused bar among its siblings
        // can be checked against it.
        var other = Spawn(false, new Vector3(2f, 0f, 0f));
        bossHealth.TakeDamage(10);
        // Stops halfway to the flash's white peak, so the bar is in the middle of a colour change
        // when its unit is killed.
        _scene.StepSeconds(HealthBar.FLASH_DURATION / 2f);
        bossHealth.Kill();
        // the killing blow's flash has begun from the old side's colour when the next unit comes
        _scene.Step();

        var unit = Spawn(true, new Vector3(-1f, 0f, 0f), health: 20, d =>
        {
            d.ShowHealthText = false;
            d.IsBoss = false;
        });
        var d = unit.GetComponent<Damageable>()!;
        var bar = Handler.GetHealthBar(d)!;

        Assert.Same(used, bar);
        Assert.Equal(Handler.Canvas!.Transform, bar.Transform.Parent);
        // A newly made bar would be the last child of the canvas, so a reused one has to be moved
        // to the end and not return to its old place.
        Assert.Equal(bar.Transform, Handler.Canvas.Transform.GetChild(Handler.Canvas.Transform.ChildCount - 1));
        Assert.Equal(Handler.GetHealthBar(other.GetComponent<Damageable>()!)!.Transform.GetSiblingIndex() + 1, bar.Transform.GetSiblingIndex());
        Assert.Equal(unit.GameObject.Name + "_HealthBar", bar.GameObject.Name);
        Assert.False(bar.GameObject.ActiveSelf, "hidden at full health");
        Assert.Equal((1f, "1", false, false), (bar.FillAmount, bar.LevelText!.Value, bar.HealthText!.GameObject.ActiveSelf, bar.BossImage!.GameObject.ActiveSelf));
        Assert.Equal(d.HealthBarSize, bar.Root!.SizeDelta);
        // the flash of the last unit is over, not played on to the end in the wrong colour
        _scene.StepSeconds(HealthBar.FLASH_DURATION * 2f);
        Assert.Equal(LevelFixtureColours.RealHealth, bar.FillImage!.Color);

        // The dead unit is hit again to show that it no longer reaches its old bar; the fill stays
        // at 1.
        bossHealth.TakeDamage(5);
        Assert.Equal(1f, bar.FillAmount);
        d.TakeDamage(5);
        // 20 - 5 leaves 15, and 15 / 20 = 0.75. Measured against the boss's 40 it would be 0.375,
        // so the maximum must be the new unit's.
        Assert.Equal(0.75f, bar.FillAmount);
        Assert.True(bar.GameObject.ActiveSelf);
        bar.SetPlayer(true, false, showHealthText: true, isBoss: false);
        Assert.Equal("15", bar.HealthText.Value);
    }

    /// <summary>
    /// The cases take out the first unit, the last one, several in mixed order, and the whole crowd
    /// from back to front, so that removal at either end and in the middle is covered.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 7 })]
    [InlineData(new[] { 3, 4, 0, 7, 5 })]
    [InlineData(new[] { 7, 6, 5, 4, 3, 2, 1, 0 })]
    public void Bars_leaving_from_anywhere_in_a_crowd_leave_the_others_following_their_own_units(int[] leaving)
    {
        // Even places go to the player's side and odd ones to the other, at x from -1 to 1.1 in
        // steps of 0.3.
        var crowd = Enumerable.Range(0, 8).Select(i => Spawn(i % 2 == 0, new Vector3(0.3f * i - 1f, 0f, 0f))).ToList();
        foreach (var i in leaving)
        {
            // half die, half are taken out alive
            if (i % 2 == 0) crowd[i].GetComponent<Damageable>()!.Kill();
            else Units.RemoveUnit(crowd[i], withAnimation: false);
        }
        var staying = crowd.Where((_, i) => !leaving.Contains(i)).ToList();
        // The units move after the removals, each to a spot of its own, so a bar that follows the
        // wrong unit or has stopped following cannot match by chance.
        for (var i = 0; i < staying.Count; i++) staying[i].Transform.Position = new Vector3(0.5f * i, 0.2f * i - 0.5f, 0f);
        _scene.Step();

        foreach (var unit in staying)
        {
            var d = unit.GetComponent<Damageable>()!;
            Assert.Equal(unit.Transform.Position + d.HealthBarOffset, Handler.GetHealthBar(d)!.Transform.Position);
        }
        // Carries the case where all eight leave, for which the loop above has nothing to check.
        Assert.All(crowd.Where((_, i) => leaving.Contains(i)), u => Assert.Null(Handler.GetHealthBar(u.GetComponent<Damageable>()!)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(9)]
    public void An_area_blast_strikes_every_unit_under_it_once_and_each_bar_shows_its_own_loss(int crowd)
    {
        CombatScene.InstallTemplates([new ProjectileTemplateData { Name = "blast", Speed = 10f, JumpPower = 1f }]);
        var blast = CombatScene.Attack(10f, projectile: "blast");
        blast.DamageDimension = DamagerSO.DAMAGE_DIMENSION.AREA;
        blast.DamageRadius = 1.5f;
        // Even with nine units x runs just from -0.4 to 0.4, well inside the blast's radius of
        // 1.5. The differing health gives each unit its own fraction after the hit, 30 / 40 = 0.75
        // and 31 / 41 = 0.756 for the first two, so swapped bars would be noticed.
        var under = Enumerable.Range(0, crowd)
            .Select(i => Spawn(false, new Vector3(0.1f * i - 0.4f, -0.3f, 0f), health: 40 + i).GetComponent<Damageable>()!)
            .ToList();
        // its side's own and one out of reach are left alone
        var friend = Spawn(true, new Vector3(0f, -0.3f, 0f)).GetComponent<Damageable>()!;
        var far = Spawn(false, new Vector3(4f, -0.3f, 0f)).GetComponent<Damageable>()!;
        _scene.Step();

        // The flight is 2 units at speed 10, or 0.2 s, so the 0.5 s stepped next includes the
        // impact.
        CombatScene.Throw(blast, true, new Vector3(-2f, 0f, 0f)).Launch(Vector3.Zero);
        _scene.StepSeconds(0.5f);

        // 40 + i less one strike of 10 is 30 + i; a unit struck twice would stand at 20 + i.
        Assert.Equal(under.Select((_, i) => 30 + i), under.Select(d => d.Health));
        Assert.All(under, d => Assert.Equal(d.GetHealthPercentage(), Handler.GetHealthBar(d)!.FillAmount, 4));
        Assert.Equal((40, 40), (friend.Health, far.Health));
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>The bar colours the game uses when the content has no bar file, as the level fixture does not.</summary>
    private static class LevelFixtureColours
    {
        /// <summary>
        /// Expected colours are read from a default template and not written out here, so the tests
        /// keep up if those defaults change.
        /// </summary>
        private static readonly HealthBarTemplateData Defaults = new();

        public static Color AiHealth => Defaults.AiPlayerHealthColor;

        public static Color RealHealth => Defaults.RealPlayerHealthColor;

        public static Color AiLevel => Defaults.AiPlayerLevelColor;

        public static Color RealLevel => Defaults.RealPlayerLevelColor;
    }
}
