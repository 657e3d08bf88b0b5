/*
 * Guards the layering of the assemblies by reading the references in their metadata. Only direct
 * references are listed there, and the C# compiler leaves out those the code does not use.
 */
using PopTroop.Engine;

namespace PopTroop.Game.Tests;

public class ArchitectureTests
{
    [Theory]
    [InlineData("game", "Raylib")]
    [InlineData("game", "Aether")]
    [InlineData("engine", "Raylib")]
    public void Assembly_does_not_reference_a_library_kept_to_another_layer(string layer, string library)
    {
        var assembly = layer == "game" ? typeof(GameController).Assembly : typeof(Runtime).Assembly;
        // An assembly name may be null; the empty string keeps Contains from throwing.
        var names = assembly.GetReferencedAssemblies().Select(a => a.Name ?? "");

        // Matches part of the name in any case, so variants of a library's assembly name are
        // caught too.
        Assert.DoesNotContain(names, n => n.Contains(library, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Dependencies_point_from_the_game_to_the_engine_only()
    {
        var gameRefs = typeof(GameController).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        var engineRefs = typeof(Runtime).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();

        Assert.Contains("PopTroop.Engine", gameRefs);
        Assert.DoesNotContain("PopTroop.Desktop", gameRefs);
        Assert.DoesNotContain("PopTroop.Game", engineRefs);
    }
}
