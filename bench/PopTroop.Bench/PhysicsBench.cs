using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Bench;

/// <summary>
/// One physics step of a busy scene: 150 dynamic circles and 100 dynamic boxes in a walled pit, and 300 kinematic
/// triggers moved by code every frame. Measures a whole headless frame, whose cost is the physics step.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";

    public void Run(TextWriter output)
    {
        using var host = new HeadlessHost();
        Wall(new Vector2(0, -0.5f), new Vector2(24, 1));
        Wall(new Vector2(-12.5f, 10), new Vector2(1, 22));
        Wall(new Vector2(12.5f, 10), new Vector2(1, 22));
        for (var i = 0; i < 250; i++)
        {
            var go = new GameObject(i < 150 ? "circle" : "box");
            go.Transform.Position = new Vector3(-11 + i % 20 * 1.1f + 0.01f * i, 0.6f + i / 20 * 1.1f, 0);
            if (i < 150) go.AddComponent(new SphereCollider { Radius = 0.45f });
            else go.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 0.7f, 1) });
            go.AddComponent(new Rigidbody());
        }
        for (var i = 0; i < 300; i++)
        {
            var go = new GameObject("trigger");
            go.Transform.Position = new Vector3(-11 + i % 30 * 0.75f, i / 30 * 1.5f, 0);
            go.AddComponent(new SphereCollider { Radius = 0.15f, IsTrigger = true });
            go.AddComponent(new Rigidbody { IsKinematic = true });
            go.AddComponent(new Drifter { Phase = i });
        }
        output.WriteLine("settling frames: " + FrameTimer.Measure(0, 120, () => host.Step()));
        output.WriteLine("settled frames:  " + FrameTimer.Measure(60, 600, () => host.Step()));
        const int allocationFrames = 600;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(allocationFrames);
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)allocationFrames;
        output.WriteLine($"settled frames allocate {bytes / 1024:F1} KiB each");
    }

    private static void Wall(Vector2 at, Vector2 size)
    {
        var go = new GameObject("wall");
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent(new BoxCollider { Size = new Vector3(size, 1) });
    }

    /// <summary>Sweeps its object sideways, as bullets and walking units move.</summary>
    private sealed class Drifter : Component
    {
        public int Phase;

        protected override void Update() =>
            Transform.Position += new Vector3(MathF.Sin(Time.GameTime * 2f + Phase) * 3f * Time.DeltaTime, 0, 0);
    }
}
