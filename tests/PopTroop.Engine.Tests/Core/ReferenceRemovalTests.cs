/*
 * Checks that RemoveSame takes out the entry that is the given object by reference, where the
 * list's own Remove would take the first equal one.
 */
using PopTroop.Engine;

namespace PopTroop.Engine.Tests.Core;

public sealed class ReferenceRemovalTests
{
    // equal to any other of its kind, as a value type's stand-in would be
    private sealed class AlikeToAll(string name)
    {
        public string Name { get; } = name;

        public override bool Equals(object? obj) => obj is AlikeToAll;

        public override int GetHashCode() => 0;
    }

    [Theory]
    [InlineData("b", true, "a c b2")]
    [InlineData("b2", true, "a b c")]
    [InlineData("stranger", false, "a b c b2")]
    public void Removes_the_first_entry_that_is_the_object_itself_and_no_equal_one(string removed, bool found, string left)
    {
        var a = new AlikeToAll("a");
        var b = new AlikeToAll("b");
        var c = new AlikeToAll("c");
        var b2 = new AlikeToAll("b2");
        List<AlikeToAll> list = [a, b, c, b2];
        // "stranger" matches no name, so a new object is made that equals all four entries;
        // removal by Equals would wrongly drop a.
        var item = new[] { a, b, c, b2 }.FirstOrDefault(x => x.Name == removed) ?? new AlikeToAll(removed);

        Assert.Equal(found, list.RemoveSame(item));
        Assert.Equal(left, string.Join(' ', list.Select(x => x.Name)));
    }
}
