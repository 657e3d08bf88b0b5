using PopTroop.Engine;

namespace PopTroop.Bench;

/// <summary>
/// Cost of cloning a small template whose components refer into their own tree (objects, an array, a list,
/// delegates): time and bytes per clone. The bytes are the copies themselves plus whatever the remapping adds.
/// </summary>
public sealed class CloneBench : IBenchmark
{
    private const int Parts = 4;
    private const int ClonesPerFrame = 50;
    private const int Warmup = 60;
    private const int Frames = 300;

    public string Name => "clone";

    public void Run(TextWriter output)
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("squad");
        var leader = template.AddComponent<Linked>();
        var parts = new List<Linked>();
        for (var i = 0; i < Parts; i++) parts.Add(GameObject.CreateTemplateChild("part", template).AddComponent<Linked>());
        foreach (var part in parts)
        {
            part.Leader = leader;
            part.Siblings = [.. parts.Select(p => p.Transform)];
            part.OnHit = part.Hit;
        }
        leader.Crew.AddRange(parts);
        leader.OnHit = leader.Hit;

        var clones = new GameObject[ClonesPerFrame];
        void Frame()
        {
            for (var i = 0; i < clones.Length; i++) clones[i] = EngineObject.Instantiate(template);
            foreach (var clone in clones) EngineObject.Destroy(clone);
            host.Step();
        }
        var timing = FrameTimer.Measure(Warmup, Frames, Frame);
        var bytes = FrameTimer.BytesPerFrame(Frames, Frame);
        output.WriteLine($"{ClonesPerFrame} clones of a {Parts + 1}-object template per frame: {timing}, " +
                         $"{bytes / ClonesPerFrame:F0} B allocated per clone");
    }

    internal sealed class Linked : Component
    {
        public Linked? Leader;
        public Transform[] Siblings = [];
        public readonly List<Linked> Crew = [];
        public Action? OnHit;
        public int Hits;

        public void Hit() => Hits++;
    }
}
