using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Engine.Tests.Physics;

/// <summary>Kinds of body a test object can carry.</summary>
public enum BodyKind
{
    None,
    Dynamic,
    Kinematic,
}

/// <summary>Builds small physics scenes in code.</summary>
internal static class PhysicsBuilder
{
    public static GameObject Circle(string name, Vector2 at, float radius, BodyKind body = BodyKind.None, bool trigger = false, int layer = 0)
    {
        var go = Place(name, at, layer);
        go.AddComponent(new SphereCollider { Radius = radius, IsTrigger = trigger });
        AddBody(go, body);
        return go;
    }

    public static GameObject Box(string name, Vector2 at, Vector2 size, float rotation = 0f, BodyKind body = BodyKind.None, bool trigger = false, int layer = 0)
    {
        var go = Place(name, at, layer);
        go.Transform.Rotation = rotation;
        go.AddComponent(new BoxCollider { Size = new Vector3(size, 1f), IsTrigger = trigger });
        AddBody(go, body);
        return go;
    }

    private static GameObject Place(string name, Vector2 at, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(at, 0f);
        return go;
    }

    private static void AddBody(GameObject go, BodyKind body)
    {
        if (body == BodyKind.None) return;
        go.AddComponent(new Rigidbody { IsKinematic = body == BodyKind.Kinematic });
    }

    public static Rigidbody Body(this GameObject go) => go.GetComponent<Rigidbody>()!;

    /// <summary>Runs a scene on a host of its own, under earth's gravity, with hook failures thrown rather than logged.</summary>
    public static T Scene<T>(Func<HeadlessHost, T> run)
    {
        using var host = new HeadlessHost();
        Runtime.RethrowHookFailures = true;
        try
        {
            Engine.Physics.Gravity = new Vector3(0, -9.8f, 0);
            return run(host);
        }
        finally
        {
            Runtime.RethrowHookFailures = false;
        }
    }

    public static Vector2 At(this GameObject go) => go.Transform.Position.XY();
}

/// <summary>Writes every trigger hook it receives, with the frame, into a shared log.</summary>
internal sealed class TriggerLog : Component
{
    public List<string> Log = [];

    protected internal override void OnTriggerEnter(Collider other) => Log.Add($"{Time.FrameCount} {Name} enter {other.Name}");

    protected internal override void OnTriggerExit(Collider other) => Log.Add($"{Time.FrameCount} {Name} exit {other.Name}");
}

/// <summary>Moves its object at a constant speed each frame by writing the transform, as game code does.</summary>
internal sealed class Mover : Component
{
    public Vector2 Speed;

    protected internal override void Update() => Transform.Position += new Vector3(Speed * Time.DeltaTime, 0f);
}
