namespace PopTroop.Engine;

/// <summary>
/// One running animation. Made by <see cref="Tweens"/>, the <see cref="TransformTweens"/> helpers or
/// <see cref="Sequence"/>; configured with the chained settings of <see cref="TweenSettings"/> before its first
/// frame; advanced once per frame by the tween system after Update, on game time unless set to unscaled time.
/// Start values are read when the tween starts, that is on its first frame after the delay.
/// A finished, killed or completed tween is inactive for good, unless it was handed back with
/// <see cref="TweenSettings.SetRecyclable{T}"/>: then the engine uses the object again for a later tween.
/// </summary>
public abstract class Tween
{
    // frame steps of 1/60 s do not add up exactly; a tween counts as at its end within this margin
    private const double EndMargin = 1e-6;

    // A step reads the sequence, the update callback, the progress, the loop and ease settings and the state bits;
    // they are declared first (the runtime puts references first, then wider fields before narrower ones, in the
    // order declared) so that a step touches the start of the object and the kind's own fields, and the rest stays
    // cold. Every yes-or-no of the tween is a bit of one field.
    internal Sequence? Owner;
    internal Action? UpdateCallback;
    internal object? TargetObject;
    internal Action? StartCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    private double _elapsed;
    private double _durationSeconds;
    private double _delayElapsed;

    /// <summary>Order of making among the tweens of an engine run; set when the tween starts running.</summary>
    internal long Serial;

    internal Ease EaseType = Tweens.DefaultEase;
    internal float EaseOvershoot = EaseFunctions.DefaultOvershoot;
    internal int LoopCount = 1;
    internal LoopType LoopMode;
    private int _appliedLoop;
    private State _state = State.Active;
    internal float DelaySeconds;

    /// <summary>The tween's place in the tween system's running list; -1 once it ended or joined a sequence.</summary>
    internal int Slot = -1;

    internal bool IsUnscaled
    {
        get => Has(State.Unscaled);
        set => Set(State.Unscaled, value);
    }

    internal bool IsRelative
    {
        get => Has(State.Relative);
        set => Set(State.Relative, value);
    }

    /// <summary>True from its making until the tween system drops it after it ended or joined a sequence.</summary>
    internal bool IsListed
    {
        get => Has(State.Listed);
        set => Set(State.Listed, value);
    }

    /// <summary>True while the index by target lists the tween: from its making until it ends or joins a sequence.</summary>
    internal bool IsIndexed
    {
        get => Has(State.Indexed);
        set => Set(State.Indexed, value);
    }

    /// <summary>Set when the maker keeps no reference: once ended and dropped, the object serves a later tween.</summary>
    internal bool Recyclable
    {
        get => Has(State.Recyclable);
        set => Set(State.Recyclable, value);
    }

    /// <summary>
    /// True while the index by target holds the tween as its target's only one, kept by the index, so that asking
    /// whether a tween runs alone on its target needs no look-up.
    /// </summary>
    internal bool IsAloneOnTarget
    {
        get => Has(State.AloneOnTarget);
        set => Set(State.AloneOnTarget, value);
    }

    /// <summary>
    /// Set when the target is an engine object that has been destroyed: the tween system is told at the destroy, so
    /// that a step need not read the target to find out.
    /// </summary>
    internal bool IsTargetGone
    {
        get => Has(State.TargetGone);
        set => Set(State.TargetGone, value);
    }

    private protected Tween(float duration) => _durationSeconds = Math.Max(0, duration);

    [Flags]
    private enum State
    {
        Active = 1,
        Started = 1 << 1,
        Complete = 1 << 2,
        Paused = 1 << 3,
        // the ending has begun: a callback that completes its own tween must not start it over
        Ending = 1 << 4,
        // a tween in a sequence reports its completion once each time it reaches its end
        CompleteReported = 1 << 5,
        Unscaled = 1 << 6,
        Relative = 1 << 7,
        Listed = 1 << 8,
        Indexed = 1 << 9,
        Recyclable = 1 << 10,
        TargetGone = 1 << 11,
        AloneOnTarget = 1 << 12,
    }

    private bool Has(State bit) => (_state & bit) != 0;

    private void Set(State bit, bool on) => _state = on ? _state | bit : _state & ~bit;

    /// <summary>The object whose value a step writes, when the kind knows it: the tween walk fetches it ahead.</summary>
    internal virtual object? Subject => null;

    /// <summary>True for kinds of tween the engine keeps for reuse; the others ignore <see cref="Recyclable"/>.</summary>
    internal virtual bool CanRecycle => false;

    /// <summary>
    /// Called once the tween system has dropped an ended recyclable tween: it lets go of its target and callbacks and
    /// goes back to its kind's store.
    /// </summary>
    internal void Recycle()
    {
        TargetObject = null;
        StartCallback = null;
        UpdateCallback = null;
        CompleteCallback = null;
        KillCallback = null;
        Store();
    }

    /// <summary>Lets go of what the tween tweened and keeps the object for the next tween of its kind.</summary>
    private protected virtual void Store()
    {
    }

    /// <summary>Puts every setting and all progress back to those of a tween just made with <paramref name="duration"/>.</summary>
    private protected void ResetForReuse(float duration)
    {
        EaseType = Tweens.DefaultEase;
        EaseOvershoot = EaseFunctions.DefaultOvershoot;
        DelaySeconds = 0f;
        LoopCount = 1;
        LoopMode = default;
        TargetObject = null;
        Owner = null;
        Serial = 0;
        Slot = -1;
        StartCallback = null;
        UpdateCallback = null;
        CompleteCallback = null;
        KillCallback = null;
        ClearProgress();
        // unscaled, relative, listed, indexed, recyclable, alone and a gone target all cleared with the progress
        _state = State.Active;
        _durationSeconds = Math.Max(0, duration);
    }

    /// <summary>Back to unstarted and unpaused, with nothing played.</summary>
    private void ClearProgress()
    {
        _delayElapsed = 0;
        _elapsed = 0;
        _appliedLoop = 0;
        _state &= ~(State.Started | State.Complete | State.Paused | State.Ending | State.CompleteReported);
    }

    /// <summary>Seconds of one loop.</summary>
    public float Duration => (float)DurationSeconds;

    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public float Elapsed => (float)_elapsed;

    public float Delay => DelaySeconds;

    /// <summary>Number of loops; -1 loops without end.</summary>
    public int Loops => LoopCount;

    public LoopType LoopType => LoopMode;

    public Ease Ease => EaseType;

    public object? Target => TargetObject;

    /// <summary>
    /// Number of the tween among those made in this engine run. A recycled tween object gets a new one, so a maker
    /// that keeps the object and this number can tell its own tween from a later one in the same object.
    /// </summary>
    public long Id => Serial;

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops => DurationSeconds <= 0 ? (IsComplete ? 1 : 0) : (int)Math.Floor(_elapsed / DurationSeconds + EndMargin);

    /// <summary>False once the tween has finished, been completed or been killed.</summary>
    public bool IsActive
    {
        get => Has(State.Active);
        private set => Set(State.Active, value);
    }

    /// <summary>Active and not paused (a tween still in its delay is playing).</summary>
    public bool IsPlaying => (_state & (State.Active | State.Paused)) == State.Active;

    /// <summary>True once the delay has passed and the start values were read.</summary>
    public bool HasStarted
    {
        get => Has(State.Started);
        private set => Set(State.Started, value);
    }

    /// <summary>True once the tween reached its end, by playing or by <see cref="Complete"/>.</summary>
    public bool IsComplete
    {
        get => Has(State.Complete);
        private set => Set(State.Complete, value);
    }

    public bool IsPaused => Has(State.Paused);

    private protected double DurationSeconds
    {
        get => _durationSeconds;
        set => _durationSeconds = value;
    }

    private bool IsEnding
    {
        get => Has(State.Ending);
        set => Set(State.Ending, value);
    }

    private protected double TotalSeconds =>
        DurationSeconds <= 0 ? 0 : LoopCount < 0 ? double.PositiveInfinity : LoopCount * DurationSeconds;

    public void Pause()
    {
        if (RefuseNested(nameof(Pause))) return;
        Set(State.Paused, true);
    }

    public void Play()
    {
        if (RefuseNested(nameof(Play))) return;
        Set(State.Paused, false);
    }

    /// <summary>
    /// Stops the tween where it is (runs only the kill callback), or with <paramref name="complete"/> jumps it to its
    /// end first, running the completion callback only when <paramref name="withCallbacks"/>.
    /// </summary>
    public void Kill(bool complete = false, bool withCallbacks = true)
    {
        if (!IsActive || RefuseNested(nameof(Kill))) return;
        if (complete) Complete(withCallbacks);
        else Finish();
    }

    /// <summary>
    /// Jumps to the end and finishes: start (if the delay had not passed), update, complete and kill callbacks run.
    /// A tween with endless loops ends at the end of its current loop. Without <paramref name="withCallbacks"/> the
    /// completion callback is skipped: a tween cut short for a newer one must not act as if it had run its course.
    /// </summary>
    public void Complete(bool withCallbacks = true)
    {
        // a callback that completes its own tween must not start the ending over
        if (!IsActive || IsEnding || RefuseNested(nameof(Complete))) return;
        IsEnding = true;
        if (!HasStarted)
        {
            _delayElapsed = DelaySeconds;
            if (!Begin()) return;
        }
        ShowEnd();
        Fire(UpdateCallback);
        if (!IsActive) return;
        IsComplete = true;
        if (withCallbacks) Fire(CompleteCallback);
        Finish();
    }

    /// <summary>Shows the end, as completing does: that of the current loop for endless loops.</summary>
    private void ShowEnd()
    {
        if (LoopCount < 0 && DurationSeconds > 0)
            RenderAt(_appliedLoop, 1.0);
        else
        {
            _elapsed = TotalSeconds;
            Render();
        }
    }

    /// <summary>True for kinds of tween that can be played again from their start by <see cref="Replay"/>.</summary>
    internal virtual bool CanReplay => false;

    /// <summary>True when a start, update, complete or kill callback is set.</summary>
    internal bool HasCallbacks => StartCallback is not null || UpdateCallback is not null || CompleteCallback is not null || KillCallback is not null;

    /// <summary>
    /// Shows the end as <see cref="Complete"/> would, and then puts all progress back to that of the tween as it was
    /// made, unpaused, so that its next step starts it again and reads its start values anew. Only for a tween without
    /// callbacks, which completing would fire; the tween system gives it its new place and number.
    /// </summary>
    internal void Replay()
    {
        if (!HasStarted)
        {
            _delayElapsed = DelaySeconds;
            HasStarted = true;
            Startup();
        }
        ShowEnd();
        ClearProgress();
        Rewound();
    }

    /// <summary>Forgets what the kind read at its start, for <see cref="Replay"/>.</summary>
    private protected virtual void Rewound()
    {
    }

    /// <summary>Reads the start values. Runs once, when the tween starts.</summary>
    private protected abstract void Startup();

    /// <summary>
    /// Shows the state of loop <paramref name="loopIndex"/> at <paramref name="linear"/> progress (already turned
    /// round on the way back of a yoyo) and its <paramref name="eased"/> value.
    /// </summary>
    private protected abstract void Apply(float eased, float linear, int loopIndex);

    /// <summary>Called when a loop has been played to its end and the next one begins.</summary>
    private protected virtual void LoopEnded(int loopIndex)
    {
    }

    /// <summary>Called once when the tween becomes inactive.</summary>
    private protected virtual void Finished()
    {
    }

    /// <summary>
    /// True when the target is a destroyed engine object, read from the target itself: for a tween in a sequence,
    /// which the index by target does not list and so is not told of the destroy.
    /// </summary>
    private protected bool IsTargetDestroyed => TargetObject is EngineObject { IsDestroyed: true };

    /// <summary>Advances by one frame's seconds; the tween system calls this for top-level tweens.</summary>
    internal void Advance(double seconds)
    {
        if ((_state & (State.Active | State.Paused)) != State.Active) return;
        if (IsTargetGone)
        {
            Finish();
            return;
        }
        if (_delayElapsed < DelaySeconds)
        {
            _delayElapsed += seconds;
            if (_delayElapsed < DelaySeconds - EndMargin) return;
            seconds = Math.Max(0, _delayElapsed - DelaySeconds);
            _delayElapsed = DelaySeconds;
        }
        if (!HasStarted && !Begin()) return;

        var total = TotalSeconds;
        _elapsed += seconds;
        var finished = _elapsed >= total - EndMargin;
        if (finished) _elapsed = total;
        Render();
        Fire(UpdateCallback);
        if (!finished || (_state & (State.Active | State.Ending)) != State.Active) return;
        _state |= State.Ending | State.Complete;
        Fire(CompleteCallback);
        Finish();
    }

    /// <summary>
    /// Puts a tween held by a sequence at <paramref name="localSeconds"/> of its own span (its delay included).
    /// Before its delay has first passed it is left untouched; it reports completion each time it reaches its end.
    /// </summary>
    internal void Goto(double localSeconds)
    {
        if (!IsActive) return;
        if (IsTargetDestroyed)
        {
            Finish();
            return;
        }
        if (!HasStarted)
        {
            if (localSeconds < DelaySeconds - EndMargin) return;
            _delayElapsed = DelaySeconds;
            if (!Begin()) return;
        }
        var total = TotalSeconds;
        var played = Math.Max(0, localSeconds - DelaySeconds);
        var atEnd = played >= total - EndMargin;
        _elapsed = atEnd ? total : played;
        Render();
        Fire(UpdateCallback);
        if (!atEnd)
        {
            Set(State.CompleteReported, false);
            return;
        }
        if (Has(State.CompleteReported) || !IsActive) return;
        _state |= State.CompleteReported | State.Complete;
        Fire(CompleteCallback);
    }

    /// <summary>Seconds this tween takes inside a sequence: delay plus all loops.</summary>
    internal double Span => DelaySeconds + TotalSeconds;

    /// <summary>Ends the tween without callbacks other than the kill callback.</summary>
    internal void Finish()
    {
        if (!IsActive) return;
        IsActive = false;
        Tweens.Unindex(this);
        Tweens.Unlist(this);
        Finished();
        Fire(KillCallback);
    }

    /// <summary>Ends the tween silently, after one of its own steps failed.</summary>
    internal void Abort()
    {
        if (!IsActive) return;
        IsActive = false;
        Tweens.Unindex(this);
        Tweens.Unlist(this);
        Finished();
    }

    // most steps have no callback to run: the check is inlined where it is made, the call only made for one
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static void Fire(Action? callback)
    {
        if (callback is not null) Run(callback);
    }

    private static void Run(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error($"A tween callback failed: {e}");
            Runtime.ReportHookFailure(e);
        }
    }

    private bool Begin()
    {
        HasStarted = true;
        Startup();
        Fire(StartCallback);
        return IsActive;
    }

    private void Render()
    {
        if (DurationSeconds <= 0)
        {
            RenderAt(Math.Max(LoopCount, 1) - 1, 1.0);
            return;
        }
        var loop = (int)Math.Floor(_elapsed / DurationSeconds);
        var local = _elapsed - loop * DurationSeconds;
        if (LoopCount > 0 && loop >= LoopCount)
        {
            loop = LoopCount - 1;
            local = DurationSeconds;
        }
        RenderAt(loop, local / DurationSeconds);
    }

    private void RenderAt(int loop, double progress)
    {
        // let each boundary passed this frame be seen, so a sequence fires what lies at the end of a loop
        while (_appliedLoop < loop)
        {
            LoopEnded(_appliedLoop);
            _appliedLoop++;
        }
        _appliedLoop = loop;
        var linear = (float)Math.Clamp(progress, 0, 1);
        if (LoopMode == LoopType.Yoyo && (loop & 1) == 1) linear = 1f - linear;
        Apply(EaseFunctions.Evaluate(EaseType, linear, EaseOvershoot), linear, LoopMode == LoopType.Incremental ? loop : 0);
    }

    private bool RefuseNested(string action)
    {
        if (Owner is null) return false;
        Log.Warning($"{action} ignored: this tween is played by a sequence; control the sequence instead.");
        return true;
    }
}
