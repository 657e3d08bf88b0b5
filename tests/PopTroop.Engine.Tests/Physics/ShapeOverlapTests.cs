/*
 * Compares the engine's overlap test on its own shape proxies with the same test on proxies
 * wrapped around the library's distance proxy, over many random placements. The two ways must
 * agree on each pair, for circles against circles and for a circle against a box. Fixed seeds make
 * a failing pair repeatable, and a count of touching pairs shows that both answers came up. The
 * last test checks that making a circle's proxy allocates nothing.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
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
            // Without this the comparison could pass with neither side being treated as a circle.
            Assert.True(proxy.IsCircle);
            // the same circle as the general distance search sees it, with the library's own proxy of the shape
            return quick ? proxy : new ShapeProxy(new DistanceProxy(shape, 0), proxy.Radius);
        }
        // pairs spread around the touching distance, where a rounding apart would change who an area hits
        var random = new Random(7);
        var touching = 0;
        for (var i = 0; i < 20000; i++)
        {
            var ra = (float)random.NextDouble() * 1.5f;
            var rb = (float)random.NextDouble() * 0.5f;
            var angle = (float)(random.NextDouble() * Math.Tau);
            // Even pairs miss or overlap by at most 0.0005, odd ones by at most 0.000005, so both
            // coarse and very fine differences are tried.
            var gap = (float)(random.NextDouble() - 0.5) * (i % 2 == 0 ? 1e-3f : 1e-5f);
            var a = new Vector2((float)random.NextDouble() * 40f - 20f, (float)random.NextDouble() * 10f);
            var b = a + (ra + rb + gap) * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // unturned bodies, as the lane's are, keep the centres at the gap drawn
            var xa = new ATransform(a - offset, 0f);
            // Half the pairs turn the second body by up to one radian. With an offset, that swings
            // its circle away from the drawn gap; with none, the centre stays put.
            var xb = new ATransform(b - offset, i % 4 < 2 ? 0f : (float)random.NextDouble());

            var quick = ShapeOverlap.Test(Circle(ra, true), xa, Circle(rb, true), xb);
            var searched = ShapeOverlap.Test(Circle(ra, false), xa, Circle(rb, false), xb);
            Assert.True(quick == searched, $"pair {i}: {a} r {ra} and {b} r {rb}");
            if (quick) touching++;
        }
        // both outcomes were tried, many times
        Assert.InRange(touching, 3000, 17000);
    }

    [Fact]
    public void A_circle_off_its_bodys_origin_meets_a_box_as_the_librarys_own_proxy_of_it_does()
    {
        var circle = new CircleShape(0.35f, 1f) { Position = new Vector2(0.3f, -0.45f) };
        // The rectangle takes half sizes, so the box is 1.6 by 0.6, off its body's origin and
        // tilted.
        var box = new PolygonShape(PolygonTools.CreateRectangle(0.8f, 0.3f, new Vector2(0.1f, 0.2f), 0.4f), 1f);
        var shared = ShapeProxy.Of(circle, 0);
        var own = new ShapeProxy(new DistanceProxy(circle, 0), circle.Radius);
        var boxProxy = ShapeProxy.Of(box, 0);
        var random = new Random(11);
        var touching = 0;
        for (var i = 0; i < 20000; i++)
        {
            // turned bodies, placed around the touching distance of the two shapes
            var xa = new ATransform(new Vector2((float)random.NextDouble() * 2f, (float)random.NextDouble() * 2f), (float)(random.NextDouble() * Math.Tau));
            var xb = new ATransform(new Vector2((float)random.NextDouble() * 2f, (float)random.NextDouble() * 2f), (float)(random.NextDouble() * Math.Tau));
            var met = ShapeOverlap.Test(shared, xa, boxProxy, xb);
            Assert.True(met == ShapeOverlap.Test(own, xa, boxProxy, xb), $"pair {i}: circle at {xa.p}, box at {xb.p}");
            // Swapping the shapes along with their transforms must not change the answer.
            Assert.True(met == ShapeOverlap.Test(boxProxy, xb, shared, xa), $"pair {i} the other way round");
            if (met) touching++;
        }
        // Agreement would mean little if nearly all pairs touched or nearly all missed.
        Assert.InRange(touching, 2000, 18000);
    }

    [Fact]
    public void A_circle_off_its_bodys_origin_gets_its_proxy_without_allocating()
    {
        var circle = new CircleShape(0.35f, 1f) { Position = new Vector2(0.3f, -0.45f) };
        // A first call outside the measurement keeps one-time set-up costs out of the count.
        _ = ShapeProxy.Of(circle, 0);
        // Counts this thread only, so tests running alongside cannot disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // A new radius each time, from 0.3 to 0.399, means that a proxy remembered for an
            // unchanged shape is not enough; the change itself is measured too.
            circle.Radius = 0.3f + i * 0.001f;
            _ = ShapeProxy.Of(circle, 0);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
