using System.Collections;

namespace PopTroop.Engine;

/// <summary>
/// A behaviour attached to a <see cref="GameObject"/>. Hooks run in this order: <see cref="Awake"/> once when the
/// object is first live (on creation, on clone, or on the first activation), <see cref="OnEnable"/> each time it
/// becomes enabled and active, <see cref="Start"/> once before its first <see cref="Update"/>, then every frame
/// <see cref="Update"/> and <see cref="LateUpdate"/>; <see cref="OnDisable"/> when disabled or deactivated,
/// <see cref="OnDestroy"/> when destroyed (only if it woke), <see cref="OnApplicationQuit"/> when the host quits.
/// Trigger hooks arrive after each physics step.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    internal bool AwakeCalled;
    internal bool StartQueued;
    internal bool StartCalled;
    internal bool EnableCalled;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    // the live routines started here, linked through the routines themselves, the latest last: a list of each
    // component's own was made and grown at its first routines, which a pooled unit's first attack in play starts
    internal Coroutine? LastRoutine;
    private ComponentType? _componentType;

    public GameObject GameObject { get; private set; } = null!;

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => GameObject?.Name ?? "";
        set { if (GameObject is not null) GameObject.Name = value; }
    }

    /// <summary>Disabled components get no frame hooks; the change runs OnEnable or OnDisable at once.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!AwakeCalled || !GameObject.IsLive) return;
            if (value) Lifecycle.Enable(this);
            else Lifecycle.Disable(this);
        }
    }

    /// <summary>Enabled, awake and on a live object.</summary>
    public bool IsActiveAndEnabled => _enabled && AwakeCalled && !IsDestroyed && GameObject.IsLive;

    internal void AttachTo(GameObject gameObject) => GameObject = gameObject;

    /// <summary>This component's class as the generated tables describe it; a copy keeps its original's.</summary>
    internal ComponentType ComponentType => _componentType ??= ComponentTypes.Of(GetType());

    /// <summary>A field-wise copy, the start of a clone; <see cref="ResetBookkeeping"/> makes it a component of its own.</summary>
    internal Component CopyFields() => (Component)MemberwiseClone();

    /// <summary>Resets the engine's bookkeeping after a field-wise copy.</summary>
    internal void ResetBookkeeping(GameObject owner)
    {
        GameObject = owner;
        AwakeCalled = StartQueued = StartCalled = EnableCalled = false;
        UpdateSlot = LateUpdateSlot = -1;
        LastRoutine = null;
        IsDestroyed = IsDestroyRequested = false;
        OnCopied();
    }

    /// <summary>Runs on a clone's copy right after its fields were copied, before any hook: for state that must not be shared.</summary>
    internal virtual void OnCopied() { }

    internal bool RawEnabled => _enabled;

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    /// <summary>
    /// Skips this component's Update from the next walk on, or brings it back, keeping its place among the
    /// components that update: for one with nothing to do for a while, so that a crowd of idle ones costs nothing.
    /// </summary>
    protected void SetUpdateResting(bool resting) => Runtime.SetUpdateResting(this, resting);

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Called after a physics step when a trigger pair involving this object's collider begins.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called after a physics step when a trigger pair involving this object's collider ends.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts a step routine. It runs at once up to its first yield, then resumes after each frame's updates.
    /// Yield null for one frame, <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
    /// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another routine, or an <see cref="AsyncOperation"/>.
    /// It stops when the component is destroyed or its object deactivated.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Launch(new Coroutine(this, routine));

    /// <summary>
    /// Starts a step routine as <see cref="StartCoroutine"/> does, in a routine object reused once the routine is
    /// over, for a component that starts many short ones; the routine itself is put away with it. The handle stops
    /// only the run it was given, never a later routine that reuses the object.
    /// </summary>
    public RoutineHandle StartRoutine(IReusableRoutine routine)
    {
        var co = Coroutine.Take(this, routine);
        var handle = new RoutineHandle(co);
        Launch(co);
        if (co.IsFinished) co.PutAway();
        return handle;
    }

    private Coroutine Launch(Coroutine co)
    {
        co.LinkAfter(LastRoutine);
        LastRoutine = co;
        co.Advance();
        if (!co.IsFinished) Runtime.Routines.Add(co);
        return co;
    }

    public void StopCoroutine(Coroutine? routine) => routine?.Stop();

    public void StopAllCoroutines()
    {
        // the latest first, each taken out of the chain before it stops
        while (LastRoutine is { } co)
        {
            ForgetRoutine(co);
            co.Stop();
        }
    }

    /// <summary>Calls this component's own method by name after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Invokes.Add(this, methodName, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        Runtime.Invokes.Add(this, methodName, delay, repeatRate);

    /// <summary>
    /// Readies a later <see cref="Invoke"/> of the method, so that scheduling it in play makes nothing; false when
    /// this component has no such method.
    /// </summary>
    public bool ReadyInvoke(string methodName) => Runtime.Invokes.Ready(this, methodName);

    public void CancelInvoke(string methodName) => Runtime.Invokes.Cancel(this, methodName);

    public void CancelInvoke() => Runtime.Invokes.Cancel(this, null);

    public bool IsInvoking(string methodName) => Runtime.Invokes.IsPending(this, methodName);

    public bool IsInvoking() => Runtime.Invokes.IsPending(this, null);

    internal void ForgetRoutine(Coroutine co)
    {
        if (LastRoutine == co) LastRoutine = co.Previous;
        co.Unlink();
    }
}
