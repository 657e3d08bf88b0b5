namespace PopTroop.Engine;

/// <summary>The base of scene objects and components: a name, destruction and cloning.</summary>
public abstract class EngineObject
{
    public virtual string Name { get; set; } = "";

    /// <summary>True once the object has been destroyed (at the end of the frame of the request, or after its delay).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when a destroy request is pending or done.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>
    /// Destroys an object or component at the end of the current frame, or after <paramref name="delay"/>
    /// seconds of game time. Destroying an object destroys its children and components.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        Runtime.RequestDestroy(obj, delay);
    }

    /// <summary>
    /// Clones a template (or any live object) with its whole tree. References inside the tree point into the
    /// copy; the clone wakes at once when it is active.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        ObjectCloner.Clone(original, parent, null);

    /// <summary>Clones a template and places the clone at a world position.</summary>
    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, Transform? parent = null) =>
        ObjectCloner.Clone(original, parent, position);

    /// <summary>Clones the object that carries <paramref name="component"/> and returns the clone's matching component.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component =>
        ObjectCloner.Clone(component, parent);

    public override string ToString() => $"{GetType().Name}({Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
