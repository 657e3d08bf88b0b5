/*
 * Loads three sprites, rewrites their recipe file and reloads, then checks which sprite objects
 * and textures survived. A recording backend stands in for the graphics device and counts uploads.
 * The three sprites cover the three outcomes: same size with new pixels, new size, and no change.
 */
using PopTroop.Engine.Art;
using PopTroop.Engine.Tests.Rendering;

namespace PopTroop.Engine.Tests.Art;

/// <summary>Painting the art folder again while sprites are in use.</summary>
public sealed class SpriteReloadTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("art-reload");

    public void Dispose()
    {
        _host.Dispose();
        _dir.Delete(recursive: true);
    }

    /// <summary>
    /// The size is passed as JSON text, such as "[16, 8]", and is inserted unquoted so that it
    /// stays an array.
    /// </summary>
    private void Write(string red, string greenSize) => File.WriteAllText(Path.Combine(_dir.FullName, "a.json"), $$"""
        { "sprites": {
            "red": { "size": [8, 8], "layers": [ { "shape": "circle", "radius": 3, "fill": "{{red}}" } ] },
            "green": { "size": {{greenSize}}, "layers": [ { "shape": "circle", "radius": 3, "fill": "#00ff00" } ] },
            "blue": { "size": [8, 8], "layers": [ { "shape": "circle", "radius": 3, "fill": "#0000ff" } ] } } }
        """);

    [Fact]
    public void A_recoloured_sprite_is_repainted_in_place_a_resized_one_is_replaced_and_unchanged_ones_are_left_alone()
    {
        var backend = new RecordingBackend();
        Write("#ff0000", "[8, 8]");
        SpriteLibrary.Load(_dir.FullName, backend);
        var red = SpriteLibrary.Get("red");
        var green = SpriteLibrary.Get("green");
        var blue = SpriteLibrary.Get("blue");
        // Taken before the reload, because the red sprite object is updated in place and would
        // afterwards show only its new handle.
        var (redHandle, blueHandle) = (red.TextureHandle, blue.TextureHandle);
        Write("#880000", "[16, 8]");

        var (repainted, replaced) = SpriteLibrary.Reload(_dir.FullName, backend);

        // Red counts as repainted and green as replaced; blue appears in neither number.
        Assert.Equal((1, 1), (repainted, replaced));
        // whoever holds the red sprite draws its new pixels
        Assert.Same(red, SpriteLibrary.Get("red"));
        Assert.NotEqual(redHandle, red.TextureHandle);
        Assert.NotSame(green, SpriteLibrary.Get("green"));
        Assert.Equal(16, SpriteLibrary.Get("green").Width);
        Assert.Same(blue, SpriteLibrary.Get("blue"));
        Assert.Equal(blueHandle, blue.TextureHandle);
        // Three uploads from the first load plus one each for red and green; a sixth would mean
        // blue was uploaded needlessly.
        Assert.Equal(5, backend.Uploads);
    }
}
