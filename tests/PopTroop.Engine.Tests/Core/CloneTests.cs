/*
 * Clones templates with EngineObject.Instantiate and checks which references follow into the copy
 * and which stay shared. References to objects inside the template must become the matching
 * objects of the clone, whether held in fields, lists, arrays, properties, events or delegates,
 * while references to outside objects stay as they are. Holder and Wired carry these references,
 * and their counters show which instance a call reached. Each test wires its template before
 * cloning and then looks at both sides, since a clone must also leave the template unchanged.
 */
using System.Numerics;
using PopTroop.Engine;

namespace PopTroop.Engine.Tests.Core;

public sealed class CloneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Awakes tells whether Awake ran on this instance, and Hits tells whether a delegate was bound
    /// to it.
    /// </summary>
    internal sealed class Holder : Component
    {
        public Transform? Part;
        public Holder? Other;
        public List<Transform> Parts = [];
        public int Health;
        public int Awakes;
        public Action? OnHit;
        public int Hits;

        protected internal override void Awake() => Awakes++;

        public void CountHit() => Hits++;
    }

    internal interface IMarked;

    internal sealed class Marked : Component, IMarked;

    internal struct PartRef
    {
        public Transform? Part;
    }

    /// <summary>Every shape of reference field the clone must handle.</summary>
    internal sealed class Wired : Component
    {
        public Transform[] PartArray = [];
        public Holder?[] Holders = [];
        public IMarked? Marker;
        /// <summary>
        /// An auto-property and an event keep their values in private fields, so copying only the
        /// public fields would lose them.
        /// </summary>
        public Transform? Head { get; set; }
        public event Action? Hit;
        public Action? Chain;
        public PartRef Pair;
        /// <summary>
        /// The list is readonly but its contents are not, so the clone still needs a list of its
        /// own.
        /// </summary>
        public readonly List<Holder> Crew = [];

        public void RaiseHit() => Hit?.Invoke();
    }

    [Fact]
    public void An_inactive_part_of_a_template_is_cloned_asleep_and_wakes_when_activated()
    {
        var template = GameObject.CreateTemplate("unit");
        var part = GameObject.CreateTemplateChild("shield", template);
        part.AddComponent<Holder>();
        // Switched off before cloning, so the copy inherits the inactive state.
        part.SetActive(false);

        var clone = EngineObject.Instantiate(template);
        var copiedPart = clone.Transform.GetChild(0).GameObject;
        var copy = copiedPart.GetComponent<Holder>()!;

        Assert.False(copiedPart.ActiveSelf);
        // Awake waits for the first activation; running it during the clone would wake a part that
        // is not in play.
        Assert.Equal(0, copy.Awakes);
        copiedPart.SetActive(true);
        Assert.Equal(1, copy.Awakes);
        Assert.False(part.ActiveSelf);
    }

    [Fact]
    public void Clone_is_independent_and_its_inner_references_point_into_the_copy()
    {
        var template = GameObject.CreateTemplate("unit");
        var part = GameObject.CreateWith<Transform>("part", template.Transform);
        var holder = template.AddComponent(new Holder { Health = 5 });
        holder.Part = part.Transform;
        holder.Parts.Add(part.Transform);
        // The delegate's target is the template's holder, so copying it unchanged would make the
        // clone count its hits there.
        holder.OnHit = holder.CountHit;
        var outside = new GameObject("outside").AddComponent<Holder>();
        holder.Other = outside;
        // Components on a template do not wake, even when added.
        Assert.Equal(0, holder.Awakes);

        var clone = EngineObject.Instantiate(template);
        var copy = clone.GetComponent<Holder>()!;

        Assert.False(clone.IsTemplate);
        Assert.Equal(1, copy.Awakes);
        Assert.Equal(0, holder.Awakes);
        Assert.NotSame(holder, copy);
        Assert.Same(clone.Transform.GetChild(0), copy.Part);
        Assert.Same(copy.Part, copy.Parts[0]);
        Assert.NotSame(holder.Parts, copy.Parts);
        Assert.Same(outside, copy.Other);
        // The clone must not have been attached under the template.
        Assert.Single(template.Transform.Children);

        // Changes the copy in a plain field, in a child and through a delegate; none of them may
        // show up on the template.
        copy.Health = 1;
        copy.Part!.LocalPosition = new Vector3(3, 0, 0);
        copy.OnHit!();
        Assert.Equal(5, holder.Health);
        Assert.Equal(Vector3.Zero, part.Transform.LocalPosition);
        Assert.Equal(1, copy.Hits);
        Assert.Equal(0, holder.Hits);
    }

    [Fact]
    public void Clone_under_a_parent_at_a_position()
    {
        var template = GameObject.CreateTemplate("t");
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(1, 1, 0);
        // The position is in world space: under a parent at (1, 1, 0), world (4, 5, 0) becomes
        // local (3, 4, 0).
        var clone = EngineObject.Instantiate(template, new Vector3(4, 5, 0), parent.Transform);
        Assert.Same(parent.Transform, clone.Transform.Parent);
        Assert.Equal(new Vector3(4, 5, 0), clone.Transform.Position);
        Assert.Equal(new Vector3(3, 4, 0), clone.Transform.LocalPosition);
    }

    [Fact]
    public void Arrays_events_properties_interfaces_and_multicast_delegates_point_into_the_copy_and_outside_stays_shared()
    {
        var template = GameObject.CreateTemplate("unit");
        var part = GameObject.CreateWith<Transform>("part", template.Transform);
        var inner = template.AddComponent<Holder>();
        var marked = part.AddComponent<Marked>();
        var wired = template.AddComponent<Wired>();
        var outside = new GameObject("outside").AddComponent<Holder>();
        var closureHits = 0;
        wired.PartArray = [part.Transform, outside.Transform];
        // Mixes an inner reference, an empty slot and an outside one, so the copy must keep both
        // the null and the order.
        wired.Holders = [inner, null, outside];
        wired.Marker = marked;
        wired.Head = part.Transform;
        wired.Hit += inner.CountHit;
        wired.Chain = inner.CountHit;
        wired.Chain += outside.CountHit;
        // The lambda belongs to no template object, so the clone's chain calls the same one and
        // raises the same counter.
        wired.Chain += () => closureHits++;
        wired.Pair.Part = part.Transform;
        wired.Crew.Add(inner);
        wired.Crew.Add(outside);

        var clone = EngineObject.Instantiate(template);
        var copy = clone.GetComponent<Wired>()!;
        var copiedPart = clone.Transform.GetChild(0);
        var copiedInner = clone.GetComponent<Holder>()!;

        Assert.NotSame(wired.PartArray, copy.PartArray);
        Assert.Equal([copiedPart, outside.Transform], copy.PartArray);
        // The template's array still holds its own part, so the remapping did not write into the
        // source.
        Assert.Equal([part.Transform, outside.Transform], wired.PartArray);
        Assert.Equal([copiedInner, null, outside], copy.Holders);
        Assert.Same(copiedPart.GameObject.GetComponent<Marked>(), copy.Marker);
        Assert.Same(copiedPart, copy.Head);
        Assert.NotSame(wired.Crew, copy.Crew);
        Assert.Equal([copiedInner, outside], copy.Crew);
        // a struct is copied as it stands: what it refers to is not remapped
        Assert.Same(part.Transform, copy.Pair.Part);

        copy.RaiseHit();
        copy.Chain!();
        // One hit comes from the event and one from the chain, both moved over to the copied
        // holder.
        Assert.Equal(2, copiedInner.Hits);
        Assert.Equal(0, inner.Hits);
        Assert.Equal(1, outside.Hits);
        Assert.Equal(1, closureHits);
        // Fires the template's chain last, to show that it still reaches the template's own holder
        // after the clone's calls left that at zero.
        wired.Chain!();
        Assert.Equal(1, inner.Hits);
    }
}
