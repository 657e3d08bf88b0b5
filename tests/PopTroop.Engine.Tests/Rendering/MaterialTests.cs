/*
 * Checks that a Material keeps its named colours and floats apart per instance and per kind, and
 * that a tween can drive one of those floats. The first two tests need no host: they change source
 * or copy after Clone and CopyFrom and compare what each then holds. The last one runs a
 * HeadlessHost, whose steps of a sixtieth of a second move the fade tween on.
 */
namespace PopTroop.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void Values_read_back_under_their_names_and_a_clone_keeps_them_apart()
    {
        var material = new Material();
        Assert.Equal((Color.Clear, 0f, Color.Clear), (material.GetColor(Material.AddColorColor), material.GetFloat(Material.AddColorFade), material.AdditiveColor));
        Assert.False(material.HasProperty(Material.AddColorColor) || material.HasProperty(Material.AddColorFade) || material.HasProperty("_Glow"));

        material.SetColor(Material.AddColorColor, new Color(1f, 0.5f, 0f, 0.5f));
        material.SetFloat(Material.AddColorFade, 0.6f);
        material.SetColor("_Rim", Color.Blue);
        material.SetFloat("_Glow", 2f);
        var copy = material.Clone();
        copy.SetFloat(Material.AddColorFade, 0.1f);
        copy.SetFloat("_Glow", 3f);
        copy.SetColor("_Rim", Color.Red);

        // The fade scales the colour's alpha: 0.5 times 0.6 gives 0.3, while red, green and blue
        // stay as set. Shared values would let the clone's fade of 0.1 give 0.05 here.
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.3f), material.AdditiveColor);
        Assert.Equal((0.6f, 2f, Color.Blue), (material.GetFloat(Material.AddColorFade), material.GetFloat("_Glow"), material.GetColor("_Rim")));
        Assert.Equal((0.1f, 3f, Color.Red), (copy.GetFloat(Material.AddColorFade), copy.GetFloat("_Glow"), copy.GetColor("_Rim")));
        Assert.True(copy.HasProperty(Material.AddColorColor) && copy.HasProperty("_Glow") && copy.HasProperty("_Rim"));
        // a name of one kind is not found among the other kind's values
        Assert.Equal((0f, Color.Clear), (material.GetFloat("_Rim"), material.GetColor("_Glow")));
    }

    [Fact]
    public void Copying_values_in_place_takes_every_value_of_the_source_and_drops_the_targets_own()
    {
        var flashed = new Material();
        flashed.SetColor(Material.AddColorColor, Color.Red);
        flashed.SetFloat(Material.AddColorFade, 0.8f);
        flashed.SetFloat("_Frozen", 1f);
        var fresh = new Material();
        fresh.SetColor("_Rim", Color.Blue);

        flashed.CopyFrom(fresh);

        // CopyFrom replaces and does not merge: fresh holds just _Rim, so the red flash at 0.8
        // must be gone.
        Assert.Equal(Color.Clear, flashed.AdditiveColor);
        Assert.False(flashed.HasProperty(Material.AddColorColor) || flashed.HasProperty(Material.AddColorFade) || flashed.HasProperty("_Frozen"));
        Assert.Equal(Color.Blue, flashed.GetColor("_Rim"));

        fresh.SetColor(Material.AddColorColor, Color.White);
        fresh.SetFloat(Material.AddColorFade, 0.5f);
        flashed.CopyFrom(fresh);
        // Changed after the copy, so the alpha of 0.5 below shows that values were copied, not
        // shared.
        fresh.SetFloat(Material.AddColorFade, 0f);
        Assert.Equal(Color.White with { A = 0.5f }, flashed.AdditiveColor);
    }

    [Fact]
    public void The_fade_tween_plays_the_added_colour_in_and_out()
    {
        using var host = new HeadlessHost();
        var material = new Material();
        material.SetColor(Material.AddColorColor, Color.White);
        material.AddColorFadeTo(1f, 0.1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);

        // Three steps are 0.05 s, half of the first 0.1 s leg, so the fade is near 0.5. Twenty
        // more outlast both legs, and Yoyo ends back at 0.
        host.Step(3);
        var midway = material.GetFloat(Material.AddColorFade);
        host.Step(20);

        Assert.InRange(midway, 0.3f, 0.7f);
        Assert.Equal(0f, material.GetFloat(Material.AddColorFade));
        Assert.False(Tweens.IsTweening(material));
    }
}
