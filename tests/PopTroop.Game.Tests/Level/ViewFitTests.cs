using PopTroop.Engine.Art;
using PopTroop.Game.Content;

namespace PopTroop.Game.Tests.LevelFlow;

/// <summary>
/// The shipped level layouts against the view: the window letterboxes the game to 9:16 at every size, so the view
/// always spans x from -4.5 to 4.5. Both bases, every fighter at the farthest place the fight lets it stand, every
/// bar and the cannon at both ends of its road must lie inside it. Widths are the sprites' whole canvases, so the
/// check holds whatever a recipe draws inside its canvas.
/// </summary>
public class ViewFitTests
{
    private const float ViewEdge = 4.5f;

    private static readonly string Dir = ContentDatabase.DefaultDirectory();
    private static readonly ContentDatabase Content = ContentDatabase.Load(Dir).Database;
    private static readonly Dictionary<string, SpriteRecipe> Recipes =
        SpriteRecipeLoader.LoadFolder(Path.Combine(Dir, "art")).ToDictionary(r => r.Name);

    private static float HalfWidth(string sprite, float scale) => Recipes[sprite].Width / Recipes[sprite].PixelsPerUnit * scale / 2f;

    /// <summary>
    /// The x extent of a unit standing at <paramref name="x"/>: its sprite, and its bar with the level badge on the
    /// bar's left and, for a boss, the mark on its right.
    /// </summary>
    private static (float Low, float High) Extent(UnitSO unit, float x)
    {
        var t = Content.UnitTemplates[unit.UnitTemplate];
        var bars = Content.HealthBarTemplate;
        var half = HalfWidth(t.Sprite, t.Scale);
        var bar = x + t.HealthBarOffset.X;
        var barLeft = bar - t.HealthBarSize.X / 2f - (bars.LevelBadgeSize - bars.LevelBadgeOverlap);
        var barRight = bar + t.HealthBarSize.X / 2f + (t.IsBoss ? bars.BossMarkGap + bars.BossMarkSize : 0f);
        return (MathF.Min(x - half, barLeft), MathF.Max(x + half, barRight));
    }

    private static void AssertInView(string what, (float Low, float High) extent) =>
        Assert.True(extent.Low >= -ViewEdge && extent.High <= ViewEdge, $"{what} spans x {extent.Low:0.00} to {extent.High:0.00}");

    [Fact]
    public void Both_bases_every_fighter_and_every_bar_of_every_shipped_level_stand_inside_the_view()
    {
        var checkedLevels = 0;
        foreach (var level in Content.Campaign.AllLevels)
        {
            var layout = Content.LevelTemplates[level.LevelTemplate];
            // the anchors stand the inset inside the edges; the player's units leave, and the enemy's are held,
            // the leave factor of the anchor's x beyond the enemy's anchor
            var anchor = ViewEdge - layout.BasesInset;
            var farthest = anchor * (1f + layout.UnitsLeaveFactor);
            foreach (var (wave, w) in level.WavesList.Select((wave, w) => (wave, w)))
            {
                var at = $"level {level.Id} wave {w}";
                AssertInView($"{at}: the player's base", Extent(wave.PlayerBaseUnitSO!, -anchor));
                if (wave.EnemyBaseUnitSO is { } enemyBase) AssertInView($"{at}: the enemy base", Extent(enemyBase, anchor));
                foreach (var sub in wave.SubWaves) AssertInView($"{at}: {sub.Units!.Name} at the clamp", Extent(sub.Units!, farthest));
            }
            foreach (var troop in level.BubblesConfigs.SelectMany(c => c.Units))
                AssertInView($"level {level.Id}: {troop.Name} where it leaves", Extent(troop, farthest));
            checkedLevels++;
        }
        Assert.Equal(30, checkedLevels);
    }

    [Fact]
    public void Every_shipped_cannon_stays_whole_on_screen_at_both_ends_of_its_road()
    {
        foreach (var layout in Content.LevelTemplates.Values)
            foreach (var cannon in Content.Cards.Cards.OfType<CannonSO>())
            {
                var t = Content.CannonTemplates.Cannons[cannon.CannonTemplate];
                var half = MathF.Max(
                    MathF.Abs(t.BodyPosition.X) + HalfWidth(t.BodySprite, t.BodyScale),
                    t.Wheels.Max(wheel => MathF.Abs(wheel.X)) + HalfWidth(t.WheelSprite, t.WheelScale));
                var limit = ViewEdge - layout.CannonEdgeInset;
                AssertInView($"{layout.Name}: {cannon.Name} at its limits", (-limit - half, limit + half));
            }
    }
}
