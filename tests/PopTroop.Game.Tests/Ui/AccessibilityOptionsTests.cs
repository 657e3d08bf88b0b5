/*
 * Flips the accessibility toggles of the settings popup in a booted game and measures what
 * changes: camera shake, hit flashes, bubble swells, particle counts, popup scale, bubble sprites,
 * health bars and text sizes. The tests take a baseline with a switch off, turn it on through the
 * toggle and compare the live scene with Accessibility.Data, so tuned values may change without
 * breaking them. Most state sits in statics such as GameBoot.Installation and
 * UIController.Instance, which belong to the host booted last; read them only after a boot. Clone,
 * HitAndWatch, Distance and Particles supply the measurements.
 */
using System.Text.Json;
using PopTroop.Engine;
using PopTroop.Engine.Art;
using PopTroop.Game.Content;
using PopTroop.Engine.UI;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Ui;

/// <summary>The accessibility switches of the shipped settings popup: in force at once, and kept in the data folder's settings.</summary>
public class AccessibilityOptionsTests
{
    private static SettingsPopup Settings => UIController.Instance!.SettingsPopup!;

    /// <summary>
    /// Takes the largest offset over 20 frames, because a shake swings and a single frame could
    /// catch it near the centre. A result of zero therefore means the camera stayed still
    /// throughout.
    /// </summary>
    private static float ShakeAfterAHighShake(GameSceneHost host)
    {
        CameraController.Instance!.ShakeCamera(CameraShakeStyle.High);
        var largest = 0f;
        for (var f = 0; f < 20; f++)
        {
            host.Host.Step();
            largest = MathF.Max(largest, CameraController.Instance.Shaker!.Offset.Length());
        }
        return largest;
    }

    [Fact]
    public void Reduced_motion_switched_on_by_keys_stops_every_shake_at_once_and_is_kept_beside_the_other_settings()
    {
        var dataDir = Directory.CreateTempSubdirectory("poptroop-test-").FullName;
        try
        {
            // An unrelated setting is in the file before the boot, so that the test can tell
            // whether saving a switch keeps what it did not touch.
            File.WriteAllText(Path.Combine(dataDir, GameSettings.FileName), """{ "Analytics": false }""");
            SaveFiles.WriteGlobal(dataDir, g => g.LevelsFinished = SaveFiles.ReturningPlayerLevelsFinished);
            using (var host = new GameSceneHost(dataDir).RunUntilStarted())
            {
                Assert.True(ShakeAfterAHighShake(host) > 0.01f, "the camera shakes with the switch off");
                Settings.Show(true);
                host.Host.StepSeconds(0.5f);
                // This shake is started while the switch is still off, so the zero offset checked
                // after the toggle proves that a running shake is cut short, not only that new
                // ones are refused.
                CameraController.Instance!.ShakeCamera(CameraShakeStyle.High);
                host.Host.PressKey(Key.Down);
                host.Host.Step();
                // The walk ends only once the toggle is selected, so the toggle has to stay
                // reachable with the Down key from wherever the first press lands.
                while (EventSystem.Current.CurrentSelectedGameObject != Settings._reducedMotionToggle!.GameObject)
                {
                    host.Host.PressKey(Key.Down);
                    host.Host.Step();
                }
                host.Host.PressKey(Key.Enter);
                host.Host.Step();
                Assert.True(Settings._reducedMotionToggle.IsOn);
                Assert.True(GameBoot.Installation.ReducedMotion);
                host.Host.Step();
                Assert.Equal(0f, CameraController.Instance.Shaker!.Offset.Length(), 5);
                Assert.Equal(0f, ShakeAfterAHighShake(host), 5);

                // Setting IsOn from code runs the same handling as a key press, which is why the
                // file below already holds both values.
                Settings._largeTextToggle!.IsOn = true;
                Settings._colorSafeToggle!.IsOn = true;
                // The file is read while the host is still running, so the switches must be
                // written when they change and not at shutdown.
                using var file = JsonDocument.Parse(File.ReadAllText(host.PathOf(GameSettings.FileName)));
                Assert.True(file.RootElement.GetProperty("ReducedMotion").GetBoolean());
                Assert.True(file.RootElement.GetProperty("LargeText").GetBoolean());
                Assert.True(file.RootElement.GetProperty("ColorSafe").GetBoolean());
                Assert.False(file.RootElement.GetProperty("Analytics").GetBoolean(), "the file's other settings stay");
            }

            // The first host is disposed by the end of its using block, so what this boot knows
            // about the switches can come only from the data folder.
            using (var again = new GameSceneHost(dataDir).RunUntilStarted())
            {
                Assert.True(GameBoot.Installation is { ReducedMotion: true, LargeText: true, ColorSafe: true });
                Settings.Show(true);
                again.Host.Step(2);
                Assert.True(Settings._reducedMotionToggle!.IsOn);
                Assert.True(Settings._largeTextToggle!.IsOn && Settings._colorSafeToggle!.IsOn, "the popup shows the switches as kept");
                Settings._reducedMotionToggle.IsOn = false;
                Assert.False(GameBoot.Installation.ReducedMotion);
                Assert.True(ShakeAfterAHighShake(again) > 0.01f, "switched off, the camera shakes again");
            }
        }
        finally
        {
            // Both hosts are disposed before this runs, so nothing of theirs still works in the
            // folder.
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// The largest difference in a single colour channel, with alpha left out: (1, 0.5, 0) against
    /// (0.8, 0.5, 0.1) gives 0.2.
    /// </summary>
    private static float Distance(Color a, Color b) => new[] { a.R - b.R, a.G - b.G, a.B - b.B }.Max(MathF.Abs);

    /// <summary>A bubble of <paramref name="kind"/> cloned into the level, growing from scale 1 to 3 as it loses its ten health.</summary>
    private static Bubble Clone(string kind, float x)
    {
        var bubble = EngineObject.Instantiate(BubbleTemplates.GetBubble(kind), null);
        bubble.Transform.Position = new System.Numerics.Vector3(x, 30f, 0f);
        bubble.StartHealth = 10;
        bubble.StartSize = 1f;
        bubble.EndSize = 3f;
        return bubble;
    }

    /// <summary>Hits the bubble once and follows its swell and flash: the largest scale and the farthest its body's colour went.</summary>
    private static (float Scale, float Flash) HitAndWatch(GameSceneHost host, Bubble bubble)
    {
        var body = bubble._bubbleRenderer!;
        // The resting colour has to be read before the hit, since the flash changes the same
        // renderer.
        var rest = body.Color;
        bubble.Hit(1);
        var (scale, flash) = (0f, 0f);
        for (var f = 0; f < 30; f++)
        {
            host.Host.Step();
            scale = MathF.Max(scale, bubble.Transform.LocalScale.X);
            flash = MathF.Max(flash, Distance(body.Color, rest));
        }
        return (scale, flash);
    }

    /// <summary>Particles alive in every effect of the scene.</summary>
    private static int Particles() => SceneManager.FindObjectsOfType<ParticleEffect>().Sum(p => p.ParticleCount);

    [Fact]
    public void Calm_motion_thins_every_pop_softens_hit_flashes_and_swells_and_opens_popups_without_overshoot()
    {
        using var host = UiScene.BootInMainMenu();
        UiScene.StartLevel(host);
        var data = Accessibility.Data;
        var results = new Dictionary<bool, (float Scale, float Flash, int Pop, float PopupLeast, float PopupMost)>();
        // The normal pass runs first and the calm one second in the same level, so the two sets of
        // numbers differ by the switch alone.
        foreach (var calm in new[] { false, true })
        {
            // switched in the popup, as a player does, and tried with the popup closed
            Settings.Show(true);
            host.Host.StepSeconds(0.5f);
            Settings._reducedMotionToggle!.IsOn = calm;
            Settings.Hide();
            host.Host.StepSeconds(0.5f);
            Assert.Equal(calm ? data.ParticleShare : 1f, ParticleEffect.EmissionShare);
            // The two passes put their bubbles six units apart, so the second does not start on
            // top of the first.
            var bubble = Clone("obstacles", calm ? 3f : -3f);
            // Against black, the distance a full flash covers equals the brightest channel of the
            // resting colour. The limits below count on that channel being close to 1.
            bubble._flashColor = Color.Black;
            host.Host.Step();
            var (scale, flash) = HitAndWatch(host, bubble);

            // an obstacle's pop releases nothing: every new particle is its spray
            var before = Particles();
            // The first hit left 9 health, so 100 is sure to pop the bubble. Particles are counted
            // again before the next step, so none can age away or be added by later frames.
            bubble.Hit(100);
            var pop = Particles() - before;
            host.Host.Step();

            Settings.Show(true);
            // The scale is sampled before each step, so the least value includes the one the popup
            // opens with, and the most catches an overshoot past 1.
            var (least, most) = (float.MaxValue, 0f);
            for (var f = 0; f < 30; f++)
            {
                least = MathF.Min(least, Settings.Transform.LocalScale.X);
                most = MathF.Max(most, Settings.Transform.LocalScale.X);
                host.Host.Step();
            }
            Settings.Hide();
            host.Host.StepSeconds(0.5f);
            results[calm] = (scale, flash, pop, least, most);
        }

        // hit at 9 of 10 health, the bubble swells to 1.2: springy past it normally, straight to it when calm
        var (lively, still) = (results[false], results[true]);
        Assert.True(lively.Scale > 1.21f, $"the normal swell overshoots, reached {lively.Scale}");
        // The size after one hit is 1 + (3 - 1) * 1/10 = 1.2. The lower limit shows that the calm
        // swell really gets there, the upper one that it does not pass it.
        Assert.InRange(still.Scale, 1.19f, 1.2001f);
        Assert.True(lively.Flash > 0.95f, $"the normal flash reaches its colour, went {lively.Flash}");
        // A full flash covers a distance of about 1, so a calm one should cover about FlashShare
        // itself. The wider room below allows for a peak that falls between two frames.
        Assert.InRange(still.Flash, data.FlashShare * 0.9f, data.FlashShare + 0.01f);
        var spray = GameBoot.Content!.BubbleTemplates.Bubbles["obstacles"].DeathParticlesCount;
        Assert.Equal(spray, lively.Pop);
        // The expected count is rounded as MathF.Round does it, with halves going to the even
        // number: a spray of 5 at a share of 0.5 would give 2, not 3.
        Assert.Equal((int)MathF.Round(spray * data.ParticleShare), still.Pop);
        Assert.True(lively.PopupLeast < 0.8f && lively.PopupMost > 1.01f, $"the normal popup springs open, {lively.PopupLeast} to {lively.PopupMost}");
        Assert.True(still.PopupLeast >= data.PopupStartScale - 0.001f && still.PopupMost <= 1.0001f, $"the calm popup opens gently, {still.PopupLeast} to {still.PopupMost}");
    }

    [Fact]
    public void The_colour_safe_palette_marks_every_bubble_kind_and_turns_the_sides_bars_blue_and_hatched_orange_at_once()
    {
        using var host = UiScene.BootInMainMenu();
        // the headless game paints no sprites: paint the shipped art and build the bubbles with it before the level fills its field
        SpriteLibrary.Load(Path.Combine(ContentDatabase.DefaultDirectory(), "art"), null);
        var content = GameBoot.Content!;
        BubbleTemplates.Install(content.BubbleTemplates.Bubbles, content.BubbleTemplates.Collectibles, content.BubbleTemplates.Field);
        // Templates are installed and supplied before StartLevel, because bubbles made earlier
        // would have been built from templates without sprites.
        BubbleTemplates.Supply(BubblesFactoryController.Instance!);
        UiScene.StartLevel(host);
        // The palette must also reach bubbles that are already in play, so the test needs some
        // there before it flips the switch.
        host.Host.RunUntil(() => Bubble.InPlay.Count > 0, 600, "bubbles in the field");
        var kinds = BubbleTemplates.BubbleKinds;
        // One clone per kind, placed side by side from x = -3 at a spacing of 1.
        var clones = kinds.Select((kind, i) => Clone(kind, i - 3f)).ToList();
        var cards = content.Cards;
        var units = UnitsController.Instance!;
        var farmer = units.SpawnUnit(true, (UnitSO)cards.GetCard(1000)!, 1, new System.Numerics.Vector3(-2f, 0f, 0f), 0f);
        var goblin = units.SpawnUnit(false, (UnitSO)cards.GetCard(1100)!, 1, new System.Numerics.Vector3(2f, 0f, 0f), 0f);
        var bars = HealthBarsHandler.Current!;
        var (ours, theirs) = (bars.GetHealthBar(farmer.GetComponent<Damageable>()!)!, bars.GetHealthBar(goblin.GetComponent<Damageable>()!)!);
        host.Host.Step();
        // The shipped sprite names are noted before the switch is touched; they are the reference
        // for both the marked look and the return to normal.
        var shipped = kinds.ToDictionary(k => k, k => BubbleTemplates.GetBubble(k)._bubbleRenderer!.Sprite!.Name);
        // The clones are left out so that this list holds only bubbles the level made itself,
        // which are checked apart from them.
        var field = Bubble.InPlay.Except(clones).ToList();
        var fieldSprites = field.Select(b => b._bubbleRenderer!.Sprite).ToList();
        Assert.All(kinds.Zip(clones), p => Assert.Equal(shipped[p.First], p.Second._bubbleRenderer!.Sprite!.Name));
        var ourColour = ours.FillImage!.Color;

        Settings.Show(true);
        host.Host.Step();
        // No frame is stepped from here to the end of the test, so every check below also proves
        // that the change takes effect at once, in both directions.
        Settings._colorSafeToggle!.IsOn = true;

        var palette = Accessibility.Data;
        var recipes = SpriteRecipeLoader.LoadFolder(Path.Combine(ContentDatabase.DefaultDirectory(), "art")).ToDictionary(r => r.Name);
        foreach (var (kind, clone) in kinds.Zip(clones))
        {
            var marked = clone._bubbleRenderer!.Sprite!;
            Assert.Equal(palette.BubbleSprites[kind], marked.Name);
            Assert.Equal(clone._bubbleRenderer.Sprite!.WorldSize, BubbleTemplates.GetBubble(kind)._bubbleRenderer!.Sprite!.WorldSize);
            // the mark is drawn: the marked picture differs from the kind's own in a good part of its pixels
            var (own, safe) = (SpriteRasterizer.Rasterize(recipes[shipped[kind]]), SpriteRasterizer.Rasterize(recipes[marked.Name]));
            // The pictures hold four values per pixel, and a pixel counts as changed when any one
            // of them differs by more than 40.
            var changed = Enumerable.Range(0, own.Length / 4).Count(i => Enumerable.Range(0, 4).Any(c => Math.Abs(own[i * 4 + c] - safe[i * 4 + c]) > 40));
            // One pixel in twenty must differ, in whole numbers: a 64 by 64 picture has 4096
            // pixels, so more than 204 have to change.
            Assert.True(changed > own.Length / 4 / 20, $"{marked.Name} hardly differs from {shipped[kind]} ({changed} pixels)");
        }
        // As many different names as kinds means that no two kinds share a marked sprite.
        Assert.Equal(kinds.Length, clones.Select(c => c._bubbleRenderer!.Sprite!.Name).Distinct().Count());
        Assert.All(field, b => Assert.StartsWith("bubble_safe_", b._bubbleRenderer!.Sprite!.Name));
        Assert.Equal(palette.RealPlayerHealthColor, ours.FillImage.Color);
        Assert.Equal(palette.AiPlayerHealthColor, theirs.FillImage!.Color);
        Assert.Equal(palette.RealPlayerLevelColor, ours.LevelImage!.Color);
        Assert.False(ours.PatternImage!.GameObject.ActiveSelf, "our side's fill stays solid");
        Assert.True(theirs.PatternImage!.GameObject.ActiveSelf, "the enemy's fill is hatched");
        Assert.Equal(palette.AiPlayerPatternSprite, theirs.PatternImage.Sprite!.Name);
        // The hatching is an image of its own with its own fill, so it has to shrink together with
        // the bar when damage is taken.
        goblin.GetComponent<Damageable>()!.TakeDamage(1);
        Assert.Equal(theirs.FillAmount, theirs.PatternImage.FillAmount);

        Settings._colorSafeToggle.IsOn = false;
        Assert.All(kinds.Zip(clones), p => Assert.Equal(shipped[p.First], p.Second._bubbleRenderer!.Sprite!.Name));
        // Compared sprite by sprite in the order noted earlier, so each field bubble must get back
        // the very one it had.
        Assert.Equal(fieldSprites, field.Select(b => b._bubbleRenderer!.Sprite).ToList());
        Assert.Equal(ourColour, ours.FillImage.Color);
        Assert.False(theirs.PatternImage.GameObject.ActiveSelf);
    }

    [Fact]
    public void Larger_text_grows_the_hud_and_popup_texts_at_once_and_none_leaves_its_frame()
    {
        using var host = UiScene.BootInMainMenu();
        UiScene.StartLevel(host);
        Settings.Show(true);
        host.Host.StepSeconds(0.5f);
        var screens = Settings.GetComponentInParent<Canvas>()!;
        var hud = UIController.Instance!.Hud!;
        // Only texts with content under the HUD or the settings popup are taken; both hang under
        // the same canvas, whose TextScale the switch changes.
        List<Text> Shown() => [.. screens.GetComponentsInChildren<Text>().Where(t => t.Value.Length > 0 && (t.Transform.IsChildOf(hud.Transform) || t.Transform.IsChildOf(Settings.Transform)))];
        // Half a unit of slack in each direction absorbs rounding in the layout.
        static bool Fits(Text t, TextBlock b) => b.Width <= t.RectTransform.Rect.Width + 0.5f && b.Height <= t.RectTransform.Rect.Height + 0.5f;
        var texts = Shown();
        // Without this check the test could pass on the popup's texts alone.
        Assert.Contains(texts, t => t.Transform.IsChildOf(hud.Transform));
        // The layouts are taken before the switch and keyed by text, so each one is later compared
        // with its own earlier size.
        var normal = texts.ToDictionary(t => t, t => t.Layout());

        Settings._largeTextToggle!.IsOn = true;

        Assert.Equal(Accessibility.Data.TextScale, screens.TextScale);
        var grown = 0;
        foreach (var text in texts)
        {
            var large = text.Layout();
            Assert.True(large.Size >= normal[text].Size - 0.001f, $"{text.GameObject.Name} shrank");
            Assert.True(large.Size <= normal[text].Size * Accessibility.Data.TextScale + 1f, $"{text.GameObject.Name} grew past the scale");
            // Only a text that fitted its frame before must fit it now; one that already
            // overflowed is not held to it.
            if (Fits(text, normal[text])) Assert.True(Fits(text, large), $"{text.GameObject.Name} \"{text.Value}\" leaves its frame at {large.Size}");
            // A text in a tight frame may hardly grow, so growth counts from ten percent up and
            // only more than half of the texts have to show it.
            if (large.Size > normal[text].Size * 1.1f) grown++;
        }
        Assert.True(grown > texts.Count / 2, $"only {grown} of {texts.Count} texts grew");

        Settings._largeTextToggle.IsOn = false;
        Assert.All(texts, t => Assert.Equal(normal[t].Size, t.Layout().Size, 3));
    }
}
