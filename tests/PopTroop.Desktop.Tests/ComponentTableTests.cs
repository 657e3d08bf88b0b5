/*
 * Compares, for each subclass of Component in three assemblies, the fields that ComponentTypes
 * says it remaps with those that reflection finds by type. MayReferToTheTree decides which field
 * types count, so it has to change together with the rule behind the table.
 */
using System.Reflection;
using PopTroop.Engine;

namespace PopTroop.Desktop.Tests;

/// <summary>The generated component tables against what reflection sees of the same classes.</summary>
public sealed class ComponentTableTests
{
    [Fact]
    public void Every_reference_field_that_may_point_into_a_cloned_tree_is_remapped()
    {
        var assemblies = new[] { typeof(Component).Assembly, typeof(Game.LevelController).Assembly, typeof(Program).Assembly };
        var checkedTypes = 0;
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()).Where(t => t.IsSubclassOf(typeof(Component))))
        {
            // Transform is expected to have no remapped fields in the table. For other types
            // DeclaredOnly leaves inherited fields to the base class's own turn, and both name
            // lists are sorted because SequenceEqual minds the order.
            var expected = type == typeof(Transform)
                ? []
                : type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => MayReferToTheTree(f.FieldType)).Select(f => f.Name).Order().ToArray();
            var remapped = ComponentTypes.FieldsRemappedBy(type).Order().ToArray();
            Assert.True(expected.SequenceEqual(remapped),
                $"{type.Name}: reflection finds [{string.Join(", ", expected)}], the table remaps [{string.Join(", ", remapped)}]");
            checkedTypes++;
        }
        // Without a lower bound the test would also pass if the type filter found nothing to
        // compare.
        Assert.True(checkedTypes > 100, $"only {checkedTypes} component classes found");
    }

    // the shapes a clone remaps: engine objects, delegates, interfaces, arrays and lists that can hold engine objects
    private static bool MayReferToTheTree(Type t) =>
        !t.IsValueType && t != typeof(string) &&
        (typeof(EngineObject).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t) || t.IsInterface || t == typeof(Array) ||
         (t.IsArray && t.GetElementType() is { } e && (typeof(EngineObject).IsAssignableFrom(e) || e.IsInterface || e == typeof(object))) ||
         (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && typeof(EngineObject).IsAssignableFrom(t.GetGenericArguments()[0])));
}
