using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Collision.Shapes;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace PopTroop.Engine.Tests.Physics;

public sealed class ShapeOverlapTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, -0.45f)]
    public void Two_circles_touch_exactly_when_the_distance_search_says_they_do(float offsetX, float offsetY)
    {
        var offset = new Vector2(offsetX, offsetY);
        ShapeProxy Circle(float radius, bool quick)
        {
            var shape = new CircleShape(radius, 1f) { Position = offset };
            var proxy = ShapeProxy.Of(shape, 0);
            Assert.True(proxy.IsCircle);
            // the same circle as the general distance search sees it
            return quick ? proxy : new ShapeProxy(proxy.Core, proxy.Radius);
        }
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
            // unturned bodies, as the lane's are, keep the centres at the gap drawn
            var xa = new ATransform(a - offset, 0f);
            var xb = new ATransform(b - offset, i % 4 < 2 ? 0f : (float)random.NextDouble());

            var quick = ShapeOverlap.Test(Circle(ra, true), xa, Circle(rb, true), xb);
            var searched = ShapeOverlap.Test(Circle(ra, false), xa, Circle(rb, false), xb);
            Assert.True(quick == searched, $"pair {i}: {a} r {ra} and {b} r {rb}");
            if (quick) touching++;
        }
        // both outcomes were tried, many times
        Assert.InRange(touching, 3000, 17000);
    }
}
