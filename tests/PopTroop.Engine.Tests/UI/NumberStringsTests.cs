using System.Globalization;
using PopTroop.Engine.UI;

namespace PopTroop.Engine.Tests.UI;

public sealed class NumberStringsTests
{
    [Fact]
    public void Values_sharing_a_slot_each_get_their_own_text_and_a_value_shown_again_reuses_its_string()
    {
        // 7, 4103 and -4089 share a slot of the table; 999999 and 0 are a full health bar and an empty one
        int[] values = [7, 4103, 7, -4089, 7, 999999, 0, int.MinValue, int.MaxValue];
        foreach (var v in values)
            Assert.Equal(v.ToString(CultureInfo.InvariantCulture), NumberStrings.Of(v));

        var first = NumberStrings.Of(123456);
        Assert.Same(first, NumberStrings.Of(123456));
    }
}
