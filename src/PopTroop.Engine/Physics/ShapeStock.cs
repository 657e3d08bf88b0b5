using nkast.Aether.Physics2D.Collision.Shapes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace PopTroop.Engine;

/// <summary>
/// The shapes a collider build hands to Aether. A fixture takes a copy of the shape it is made from, so the same few
/// shapes serve every build; each comes set up exactly as a new one of the same size and place would be.
/// </summary>
internal sealed class ShapeStock
{
    private readonly List<CircleShape> _circles = [];
    private readonly List<Shape> _built = [];
    private int _circlesUsed;

    /// <summary>The shapes of the build under way, in the order the collider made them.</summary>
    public List<Shape> Built => _built;

    /// <summary>Starts a build: every stock shape is free again.</summary>
    public void Clear()
    {
        _built.Clear();
        _circlesUsed = 0;
    }

    /// <summary>Adds a circle of density 1 centred at <paramref name="position"/> to the build.</summary>
    public void AddCircle(float radius, AVec position)
    {
        if (_circlesUsed == _circles.Count) _circles.Add(new CircleShape(radius, 1f));
        var circle = _circles[_circlesUsed++];
        circle.Radius = radius;
        circle.Density = 1f;
        circle.Position = position;
        _built.Add(circle);
    }

    /// <summary>Adds a shape made for this build alone.</summary>
    public void Add(Shape shape) => _built.Add(shape);
}
