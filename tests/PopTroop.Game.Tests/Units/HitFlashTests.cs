/*
 * Checks that several hits in quick succession end up looking like a single one: from the last hit
 * on, the struck object must match, frame by frame, a twin hit once at that moment. Both tests run
 * off the same table of hit frames, one on a unit's body and the other on a health bar. At the end
 * the struck object must also be back at rest.
 */
using System.Numerics;
using PopTroop.Engine;
using Xunit;
using static PopTroop.Game.Tests.UnitTests.UnitFixture;

namespace PopTroop.Game.Tests.UnitTests;

public sealed class HitFlashTests
{
    /// <summary>The frames at which the struck unit is hit; its twin is hit once, at the last of them.</summary>
    public static TheoryData<int[]> Hits => new()
    {
        new[] { 0, 0 },
        new[] { 0, 0, 0 },
        new[] { 0, 1 },
        new[] { 0, 3, 3 },
        new[] { 0, 2, 5, 6 },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void From_its_last_hit_on_a_unit_flashes_and_punches_as_one_hit_only_once(int[] hitFrames)
    {
        using var host = new HeadlessHost();
        var card = Card("Target", 100);
        var struck = Spawn(card, true, 0f).GetComponent<TweenedVisual>()!;
        var twin = Spawn(card, true, 3f).GetComponent<TweenedVisual>()!;
        var last = hitFrames[^1];
        for (var frame = 0; frame <= last + 12; frame++)
        {
            foreach (var at in hitFrames)
                if (at == frame) struck.Hit();
            if (frame == last) twin.Hit();
            host.Step();
            // The twin is untouched until the last hit, so comparing starts there: for hits at 0,
            // 2, 5 and 6, frames 0 to 5 are skipped and 6 to 18 compared.
            if (frame < last) continue;
            Assert.Equal(Looks(twin), Looks(struck));
        }
        Assert.Equal((1f, 0f), (Looks(struck).Scale.X, Looks(struck).Fade));
    }

    [Theory]
    [MemberData(nameof(Hits))]
    public void From_its_last_hit_a_health_bar_flashes_as_one_struck_once(int[] hitFrames)
    {
        using var host = new HeadlessHost();
        var canvas = GameObject.CreateWith<Engine.UI.RectTransform>("Bars").AddComponent<Engine.UI.Canvas>();
        var template = new HealthBarTemplateData().BuildTemplate(canvas.Transform);
        var struck = EngineObject.Instantiate(template, canvas.Transform);
        var twin = EngineObject.Instantiate(template, canvas.Transform);
        struck.SetPlayer(true, false, false, false);
        twin.SetPlayer(true, false, false, false);
        var resting = FillColors(struck);
        var last = hitFrames[^1];
        var health = 100;
        var flashed = false;
        for (var frame = 0; frame <= last + 40; frame++)
        {
            foreach (var at in hitFrames)
                if (at == frame)
                {
                    // Two hits in one frame lower the health twice: 0, 3, 3 takes the bar through
                    // 95, 90 and 85.
                    health -= 5;
                    struck.SetHealth(health, health / 100f);
                }
            // The twin goes straight to the health the struck bar ended on, so both show the same
            // value.
            if (frame == last) twin.SetHealth(health, health / 100f);
            host.Step();
            if (frame < last) continue;
            Assert.Equal(FillColors(twin), FillColors(struck));
            // Without this, two bars that never change colour would agree and pass.
            flashed |= FillColors(struck) != resting;
        }
        Assert.True(flashed);
        Assert.Equal(resting, FillColors(struck));
    }

    private static (Vector3 Scale, float Fade) Looks(TweenedVisual visual) =>
        (visual.Body!.Transform.LocalScale, visual.Body.Material.GetFloat(Material.AddColorFade));

    private static string FillColors(HealthBar bar) =>
        string.Join(" ", bar.GetComponentsInChildren<Engine.UI.Image>(includeInactive: true).Select(i => i.Color.ToString()));
}
