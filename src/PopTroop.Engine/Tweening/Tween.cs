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

    internal Ease EaseType = Tweens.DefaultEase;
    internal float EaseOvershoot = EaseFunctions.DefaultOvershoot;
    internal float DelaySeconds;
    internal int LoopCount = 1;
    internal LoopType LoopMode;
    internal bool IsUnscaled;
    internal bool IsRelative;
    internal object? TargetObject;
    internal Sequence? Owner;

    /// <summary>Order of making among the tweens of an engine run; set when the tween starts running.</summary>
    internal long Serial;

    /// <summary>True from its making until the tween system drops it after it ended or joined a sequence.</summary>
    internal bool IsListed;

    /// <summary>The tween's place in the tween system's running list; -1 once it ended or joined a sequence.</summary>
    internal int Slot = -1;

    /// <summary>True while the index by target lists the tween: from its making until it ends or joins a sequence.</summary>
    internal bool IsIndexed;

    /// <summary>Set when the maker keeps no reference: once ended and dropped, the object serves a later tween.</summary>
    internal bool Recyclable;
    internal Action? StartCallback;
    internal Action? UpdateCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    private double _delayElapsed;
    private double _elapsed;
    private int _appliedLoop;
    private bool _paused;
    private bool _completeReported;
    private bool _ending;

    private protected Tween(float duration) => DurationSeconds = Math.Max(0, duration);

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
        IsUnscaled = false;
        IsRelative = false;
        TargetObject = null;
        Owner = null;
        Serial = 0;
        IsListed = false;
        Slot = -1;
        IsIndexed = false;
        Recyclable = false;
        StartCallback = null;
        UpdateCallback = null;
        CompleteCallback = null;
        KillCallback = null;
        ClearProgress();
        IsActive = true;
        DurationSeconds = Math.Max(0, duration);
    }

    /// <summary>Back to unstarted and unpaused, with nothing played.</summary>
    private void ClearProgress()
    {
        _delayElapsed = 0;
        _elapsed = 0;
        _appliedLoop = 0;
        _paused = false;
        _completeReported = false;
        _ending = false;
        HasStarted = false;
        IsComplete = false;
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
    public bool IsActive { get; private set; } = true;

    /// <summary>Active and not paused (a tween still in its delay is playing).</summary>
    public bool IsPlaying => IsActive && !_paused;

    /// <summary>True once the delay has passed and the start values were read.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>True once the tween reached its end, by playing or by <see cref="Complete"/>.</summary>
    public bool IsComplete { get; private set; }

    public bool IsPaused => _paused;

    private protected double DurationSeconds { get; set; }

    private protected double TotalSeconds =>
        DurationSeconds <= 0 ? 0 : LoopCount < 0 ? double.PositiveInfinity : LoopCount * DurationSeconds;

    public void Pause()
    {
        if (RefuseNested(nameof(Pause))) return;
        _paused = true;
    }

    public void Play()
    {
        if (RefuseNested(nameof(Play))) return;
        _paused = false;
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
        if (!IsActive || _ending || RefuseNested(nameof(Complete))) return;
        _ending = true;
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

    private protected bool IsTargetDestroyed => TargetObject is EngineObject { IsDestroyed: true };

    /// <summary>Advances by one frame's seconds; the tween system calls this for top-level tweens.</summary>
    internal void Advance(double seconds)
    {
        if (!IsActive || _paused) return;
        if (IsTargetDestroyed)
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
        if (!finished || !IsActive || _ending) return;
        _ending = true;
        IsComplete = true;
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
            _completeReported = false;
            return;
        }
        if (_completeReported || !IsActive) return;
        _completeReported = true;
        IsComplete = true;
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

    internal static void Fire(Action? callback)
    {
        if (callback is null) return;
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
