using nkast.Aether.Physics2D.Common;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace PopTroop.Engine.Tests.Physics;

public sealed class ShapeOverlapTests
{
    [Fact]
    public void Two_circles_on_their_origins_touch_exactly_when_the_distance_search_says_they_do()
    {
        // pairs spread around the touching distance, where a rounding apart would change who an area hits
        var random = new Random(7);
        var touching = 0;
        for (var i = 0; i < 20000; i++)
        {
            var ra = (float)random.NextDouble() * 1.5f;
            var rb = (float)random.NextDouble() * 0.5f;
            var angle = (float)(random.NextDouble() * Math.Tau);
            var gap = (float)(random.NextDouble() - 0.5) * (i % 2 == 0 ? 1e-3f : 1e-5f);
            var a = new Vector2((float)random.NextDouble() * 40f - 20f, (float)random.NextDouble() * 10f);
            var b = a + (ra + rb + gap) * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var xa = new ATransform(a, (float)random.NextDouble());
            var xb = new ATransform(b, (float)random.NextDouble());

            var quick = ShapeOverlap.Test(ShapeProxy.Circle(ra), xa, ShapeProxy.Circle(rb), xb);
            var searched = ShapeOverlap.Test(new ShapeProxy(ShapeProxy.Point, ra), xa, new ShapeProxy(ShapeProxy.Point, rb), xb);
            Assert.True(quick == searched, $"pair {i}: {a} r {ra} and {b} r {rb}");
            if (quick) touching++;
        }
        // both outcomes were tried, many times
        Assert.InRange(touching, 5000, 15000);
    }
}
