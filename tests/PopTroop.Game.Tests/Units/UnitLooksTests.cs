/*
 * Checks how units look: which way they face, whose body a hit flashes, and when a shadow shows.
 * Most tests build a template from a card made in code and inspect a unit instantiated from it.
 * One instead walks through the shipped content, so it can fail through a change of data alone.
 */
using PopTroop.Engine;
using PopTroop.Engine.Art;
using PopTroop.Game.Content;
using Xunit;
using static PopTroop.Game.Tests.UnitTests.UnitFixture;

namespace PopTroop.Game.Tests.UnitTests;

public sealed class UnitLooksTests
{
    /// <summary>
    /// The player's side looks right and the enemy's left, so a flip is due exactly when facesLeft
    /// equals realPlayer: a left-facing template is flipped for the player and kept for the enemy.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void Each_side_is_turned_to_face_the_other_from_the_templates_facing(bool facesLeft, bool realPlayer, bool flipped)
    {
        using var host = new HeadlessHost();
        var card = Card("Looker", 10, 1f);
        var template = UnitTemplates.Build(card, new UnitTemplateData { FacesLeft = facesLeft }, isBase: false);
        var unit = EngineObject.Instantiate(template).GetComponent<Unit>()!;
        unit.Init(card, 1, realPlayer);
        Assert.Equal(flipped, unit.GetComponent<TweenedVisual>()!.Body!.FlipX);
    }

    [Fact]
    public void A_hit_flashes_the_units_own_body_and_so_does_a_copy_made_of_a_unit_that_was_hit()
    {
        using var host = new HeadlessHost();
        var card = Card("Flasher", 10, 1f);
        var template = UnitTemplates.Build(card, new UnitTemplateData(), isBase: false);
        var first = EngineObject.Instantiate(template).GetComponent<TweenedVisual>()!;
        float Fade(TweenedVisual v) => v.Body!.Material.GetFloat(Material.AddColorFade);

        first.Hit();
        host.Step(3);
        Assert.True(Fade(first) > 0f);
        // The copy is taken while the first unit is still flashing, so it is cloned from a body
        // whose material a hit has already changed. The 30 frames then let the first fade to 0.
        var copy = EngineObject.Instantiate(first.GameObject).GetComponent<TweenedVisual>()!;
        host.Step(30);
        Assert.Equal(0f, Fade(first));

        copy.Hit();
        host.Step(3);
        Assert.True(Fade(copy) > 0f);
        // If the two bodies shared a material, the copy's flash would show on the first unit as
        // well.
        Assert.Equal(0f, Fade(first));
    }

    [Fact]
    public void Shipped_units_have_their_sprite_a_facing_towards_their_foes_and_a_shadow_on_the_ground()
    {
        using var host = new HeadlessHost();
        var (db, problems) = ContentDatabase.Load(ContentDatabase.DefaultDirectory());
        Assert.Empty(problems);
        SpriteLibrary.Load(Path.Combine(ContentDatabase.DefaultDirectory(), "art"), null);
        var waves = db.Campaign.AllLevels.SelectMany(l => l.WavesList).ToList();
        // Enemies are the units of the sub-waves and the enemy bases; players are the player bases
        // and the level rewards. OfType drops nulls and cards that are not units.
        var enemies = waves.SelectMany(w => w.SubWaves.Select(s => s.Units)).Concat(waves.Select(w => w.EnemyBaseUnitSO)).OfType<UnitSO>().ToHashSet();
        var players = waves.Select(w => w.PlayerBaseUnitSO).Concat(db.Campaign.AllLevels.SelectMany(l => l.Rewards)).OfType<UnitSO>().ToHashSet();
        Assert.NotEmpty(enemies);
        Assert.NotEmpty(players);

        foreach (var card in db.Cards.Cards.OfType<UnitSO>())
        {
            var data = db.UnitTemplates[card.UnitTemplate];
            Assert.True(SpriteLibrary.TryGet(data.Sprite, out _), $"{card.Name}: no sprite \"{data.Sprite}\"");
            // A card found in both sets would fail one of these two checks, as it cannot face both
            // ways. A card in neither has only its sprite and shadow checked.
            if (enemies.Contains(card)) Assert.True(data.FacesLeft, $"{card.Name} fights for the enemy but looks right");
            if (players.Contains(card)) Assert.False(data.FacesLeft, $"{card.Name} fights for the player but looks left");

            var template = UnitTemplates.Build(card, data, isBase: false);
            var visual = template.GetComponent<TweenedVisual>()!;
            Assert.NotNull(visual.Shadow);
            Assert.Equal("Ground", visual.Shadow!.SortingLayerName);
            // An air unit's root hangs FLYING_HEIGHT above the ground, so its shadow has to sit
            // that far below the root.
            var groundY = card.Type == UnitSO.TYPE.AIR ? -UnitSO.FLYING_HEIGHT : 0f;
            Assert.Equal(groundY, visual.Shadow.Transform.Position.Y - template.Transform.Position.Y, 4);
        }
    }

    [Fact]
    public void A_unit_parked_in_a_bubble_has_no_shadow_until_it_is_started()
    {
        using var host = new HeadlessHost();
        SpriteLibrary.Load(Path.Combine(ContentDatabase.DefaultDirectory(), "art"), null);
        var unit = Spawn(Card("Parked", 10, 1f), true, 0f);
        var shadow = unit.GetComponent<TweenedVisual>()!.Shadow!;
        // Stop hides the shadow although the unit stays active, and StartUnit shows it again.
        unit.Stop(false);
        Assert.False(shadow.Visible);
        unit.StartUnit();
        Assert.True(shadow.Visible);
    }
}
