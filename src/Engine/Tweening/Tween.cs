using System.Runtime.CompilerServices;

namespace CatCup.Engine.Tweening;

/// <summary>
/// One animation run by a <see cref="TweenRunner"/>: a <see cref="Tweener{T}"/>, a <see cref="JumpTween"/> or a
/// <see cref="Sequence"/>. A tween takes its start value on its first update after its delay, plays its loops and
/// then completes: its end value is applied exactly, OnComplete runs and, unless auto-kill is off, it is killed.
/// A tween is never reused behind its owner's back, so a kept reference stays safe to call after the tween has
/// ended; an owner that plays the same motion again and again may replay its own tween instead of making a new
/// one (<c>Replay</c> on <see cref="Tweener{T}"/>, <see cref="JumpTween"/>, <see cref="RotateByTween"/>).
/// </summary>
public abstract class Tween
{
    /// <summary>Summed float frame times drift by a few ulps; a loop this close to its end has ended.</summary>
    internal const double TimeEpsilon = 1e-5;

    private const int MaxLoopsPerStep = 1000;

    private double _delayElapsed;
    private bool _startFired;
    private double _loopTime;
    private int _completedLoops;
    private bool _atLoopEnd;
    private bool _complete;
    private bool _killed;
    private bool _paused;
    private List<Action>? _waiters;
    private bool _waitersReleased;

    // Counts the plays: a callback that replays its own tween starts a new play, and the old play's
    // remaining steps (its auto-kill, its later callbacks) must leave the new one alone.
    private int _play;

    private protected Tween(TweenRunner runner, float duration, Ease ease)
    {
        Runner = runner;
        DurationSeconds = float.IsNaN(duration) || duration < 0f ? 0.0 : duration;
        EaseKind = ease;
    }

    /// <summary>Seconds of one loop, without the delay.</summary>
    public float Duration => (float)DurationSeconds;

    /// <summary>Loops to play; -1 plays forever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public float Delay { get; internal set; }

    public Ease Ease => EaseKind;

    /// <summary>Runs on real frame time, so it plays on at time scale 0.</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>Killed as soon as it completes (the default).</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>The object animated; <see cref="TweenRunner.Kill(object, bool)"/> finds tweens by it.</summary>
    public object? Target { get; internal set; }

    public object? Id { get; internal set; }

    /// <summary>False once killed; every call on a killed tween does nothing.</summary>
    public bool IsActive => !_killed;

    /// <summary>Active, not paused and not yet complete (also while its delay runs).</summary>
    public bool IsPlaying => !_killed && !_paused && !_complete;

    public bool IsComplete => _complete;

    public int CompletedLoops => _completedLoops;

    internal TweenRunner Runner { get; }

    /// <summary>In the runner's list; a replayed tween that never left it is not added twice.</summary>
    internal bool Listed { get; set; }

    internal Sequence? Parent { get; set; }

    /// <summary>The frame the tween was made in; it first moves in a later frame.</summary>
    internal int Stamp { get; set; }

    internal bool HasStarted { get; private set; }

    /// <summary>The position a parent sequence last gave this tween, or NaN before the first.</summary>
    internal double ParentPosition { get; set; } = double.NaN;

    internal double DurationSeconds { get; set; }

    internal Ease EaseKind { get; set; }

    internal Func<float, float>? CustomEase { get; set; }

    internal Action? StartCallback { get; set; }

    internal Action? UpdateCallback { get; set; }

    internal Action? StepCompleteCallback { get; set; }

    internal Action? CompleteCallback { get; set; }

    internal Action? KillCallback { get; set; }

    /// <summary>Loops as a parent sequence plays them: endless loops count once there.</summary>
    internal int LoopsInSequence => Loops < 1 ? 1 : Loops;

    internal double SpanInSequence => Delay + (DurationSeconds * LoopsInSequence);

    /// <summary>The elapsed fraction of the current loop, or of all loops when there is a fixed number of them.</summary>
    public float ElapsedPercentage(bool includeLoops = true)
    {
        if (_complete)
        {
            return 1f;
        }

        if (DurationSeconds <= 0.0)
        {
            return 0f;
        }

        if (includeLoops && Loops > 0)
        {
            return (float)(((_completedLoops * DurationSeconds) + _loopTime) / (Loops * DurationSeconds));
        }

        return _atLoopEnd ? 1f : (float)(_loopTime / DurationSeconds);
    }

    /// <summary>Seconds played, without the delay; of the current loop only unless <paramref name="includeLoops"/>.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        if (includeLoops)
        {
            return (float)((_completedLoops * DurationSeconds) + _loopTime);
        }

        return _complete || _atLoopEnd ? Duration : (float)_loopTime;
    }

    public void Pause()
    {
        if (Parent is null)
        {
            _paused = true;
        }
    }

    public void Play()
    {
        if (Parent is null)
        {
            _paused = false;
        }
    }

    /// <summary>Goes back to the start values and plays again, waiting for the delay again unless told not to.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (_killed || Parent is not null)
        {
            return;
        }

        _complete = false;
        _completedLoops = 0;
        _loopTime = 0.0;
        _atLoopEnd = false;
        _paused = false;
        _delayElapsed = includeDelay ? 0.0 : Delay;
        _waitersReleased = false;
        if (HasStarted)
        {
            Rewind();
        }
    }

    /// <summary>
    /// Jumps to the end of the last loop (of the current one when looping forever): the end value is applied and
    /// OnComplete runs. Does nothing once complete or killed, also when called from the tween's own callbacks.
    /// </summary>
    public void Complete()
    {
        if (_killed || _complete || Parent is not null)
        {
            return;
        }

        _delayElapsed = Delay;
        var play = _play;
        EnsureStarted();
        if (_killed || _complete || play != _play)
        {
            return;
        }

        int last;
        if (Loops < 0)
        {
            last = _atLoopEnd ? _completedLoops - 1 : _completedLoops;
        }
        else
        {
            last = Loops - 1;
        }

        _atLoopEnd = false;
        Render(DurationSeconds, last);
        if (_killed || _complete || play != _play)
        {
            return;
        }

        _completedLoops = last + 1;
        _loopTime = 0.0;
        _complete = true;
        Fire(UpdateCallback);
        if (play == _play)
        {
            FinishCompletion();
        }
    }

    /// <summary>Stops the tween for good, completing it first when asked. OnKill runs and awaiters go on.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed || Parent is not null)
        {
            return;
        }

        if (complete)
        {
            var play = _play;
            Complete();
            if (_killed || play != _play)
            {
                return;
            }
        }

        KillNow();
    }

    /// <summary>Lets <c>await tween</c> wait until the tween completes or is killed.</summary>
    public TweenAwaiter GetAwaiter() => new(this);

    /// <summary>
    /// Waits until the tween completes or is killed. A cancelled token ends the wait with
    /// <see cref="OperationCanceledException"/> and, unless told otherwise, kills the tween without completing it.
    /// </summary>
    public ValueTask AwaitForComplete(CancellationToken cancellationToken = default, bool killOnCancel = true)
    {
        if (IsOver)
        {
            return default;
        }

        if (cancellationToken.IsCancellationRequested)
        {
            if (killOnCancel)
            {
                Kill();
            }

            return ValueTask.FromCanceled(cancellationToken);
        }

        var source = new TaskCompletionSource();
        var registration = default(CancellationTokenRegistration);
        AddWaiter(() =>
        {
            registration.Dispose();
            source.TrySetResult();
        });
        if (cancellationToken.CanBeCanceled)
        {
            registration = cancellationToken.Register(() =>
            {
                if (source.TrySetCanceled(cancellationToken) && killOnCancel)
                {
                    Kill();
                }
            });
        }

        return new ValueTask(source.Task);
    }

    internal bool IsOver => _killed || _complete;

    internal void AddWaiter(Action continuation)
    {
        if (_waitersReleased || IsOver)
        {
            continuation();
            return;
        }

        (_waiters ??= []).Add(continuation);
    }

    /// <summary>One frame of a top-level tween.</summary>
    internal void Step(double deltaTime)
    {
        if (_delayElapsed < Delay)
        {
            _delayElapsed += deltaTime;
            if (_delayElapsed < Delay - TimeEpsilon)
            {
                return;
            }

            deltaTime = Math.Max(0.0, _delayElapsed - Delay);
            _delayElapsed = Delay;
        }

        EnsureStarted();
        if (IsPlaying)
        {
            AdvanceLoops(deltaTime);
        }
    }

    /// <summary>Places a tween inside a sequence at <paramref name="position"/> seconds of its own span.</summary>
    internal void GotoFromParent(double position)
    {
        if (position < Delay)
        {
            if (!HasStarted)
            {
                return;
            }

            position = Delay;
        }

        EnsureStarted();
        var loops = LoopsInSequence;
        var played = position - Delay;
        var atEnd = played >= (DurationSeconds * loops) - TimeEpsilon;
        int loop;
        double loopTime;
        if (atEnd)
        {
            loop = loops - 1;
            loopTime = DurationSeconds;
        }
        else
        {
            loop = Math.Min((int)Math.Floor(played / DurationSeconds), loops - 1);
            loopTime = Math.Clamp(played - (loop * DurationSeconds), 0.0, DurationSeconds);
        }

        if (loop != _completedLoops && !atEnd && LoopType != LoopType.Yoyo)
        {
            BeginLoop(loop);
        }

        Render(loopTime, loop);
        _completedLoops = atEnd ? loops : loop;
        _loopTime = atEnd ? 0.0 : loopTime;
        Fire(UpdateCallback);
        if (atEnd && !_complete)
        {
            _complete = true;
            Fire(StepCompleteCallback);
            Fire(CompleteCallback);
            ReleaseWaiters();
        }
        else if (!atEnd)
        {
            _complete = false;
        }
    }

    /// <summary>Ends the tween without completing it; also for children of a killed sequence.</summary>
    internal void KillNow()
    {
        if (_killed)
        {
            return;
        }

        _killed = true;
        try
        {
            OnKilled();
            Fire(KillCallback);
        }
        finally
        {
            ReleaseWaiters();
        }
    }

    /// <summary>
    /// Makes this top-level tween play again from the start with its settings and callbacks, as a new tween would
    /// (it takes its start values on its first update, in the frame after this call). A tween still running is
    /// killed first, so its OnKill runs and its awaiters go on.
    /// </summary>
    private protected void Rearm(double duration)
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException("A tween inside a sequence cannot be replayed.");
        }

        KillNow();
        _play++;
        _killed = false;
        _complete = false;
        _paused = false;
        _startFired = false;
        _delayElapsed = 0.0;
        _loopTime = 0.0;
        _completedLoops = 0;
        _atLoopEnd = false;
        _waiters = null;
        _waitersReleased = false;
        HasStarted = false;
        ParentPosition = double.NaN;
        DurationSeconds = double.IsNaN(duration) || duration < 0.0 ? 0.0 : duration;
        Runner.Relist(this);
    }

    /// <summary>Takes the start values; runs once, on the first update after the delay.</summary>
    private protected abstract void Startup();

    /// <summary>Applies the state at <paramref name="loopTime"/> seconds into loop number <paramref name="loop"/>.</summary>
    private protected abstract void Render(double loopTime, int loop);

    /// <summary>Called before a loop other than the first begins.</summary>
    private protected virtual void BeginLoop(int loop)
    {
    }

    /// <summary>Brings the target back to the state at time 0.</summary>
    private protected virtual void Rewind() => Render(0.0, 0);

    private protected virtual void OnKilled()
    {
    }

    /// <summary>Normalised time within a loop; a yoyo plays its odd loops backwards.</summary>
    private protected float LoopFraction(double loopTime, int loop)
    {
        var t = DurationSeconds > 0.0 ? (float)(loopTime / DurationSeconds) : 1f;
        if (t > 1f)
        {
            t = 1f;
        }

        return LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - t : t;
    }

    private protected float Eased(float t) => CustomEase is { } custom ? custom(t) : Easing.Evaluate(EaseKind, t);

    private protected void ThrowIfStarted()
    {
        if (HasStarted || Parent is not null)
        {
            throw new InvalidOperationException("This tween can no longer be changed: it has started or joined a sequence.");
        }
    }

    private static void Fire(Action? callback) => callback?.Invoke();

    private void EnsureStarted()
    {
        if (!HasStarted)
        {
            HasStarted = true;
            Startup();
        }

        if (!_startFired)
        {
            _startFired = true;
            Fire(StartCallback);
        }
    }

    private void AdvanceLoops(double deltaTime)
    {
        var play = _play;
        var remaining = deltaTime;
        for (var guard = 0; ; guard++)
        {
            if (_atLoopEnd)
            {
                _atLoopEnd = false;
                BeginLoop(_completedLoops);
            }

            var room = DurationSeconds - _loopTime;
            if (remaining < room - TimeEpsilon)
            {
                _loopTime += remaining;
                Render(_loopTime, _completedLoops);
                break;
            }

            remaining = Math.Max(0.0, remaining - room);
            Render(DurationSeconds, _completedLoops);
            if (IsOver || play != _play)
            {
                return;
            }

            _completedLoops++;
            _loopTime = 0.0;
            if (Loops >= 0 && _completedLoops >= Loops)
            {
                _complete = true;
                Fire(UpdateCallback);
                if (play == _play)
                {
                    Fire(StepCompleteCallback);
                }

                if (play == _play)
                {
                    FinishCompletion();
                }

                return;
            }

            _atLoopEnd = true;
            Fire(StepCompleteCallback);
            if (play != _play)
            {
                return;
            }

            if (!IsPlaying || remaining <= 0.0 || DurationSeconds <= 0.0 || guard >= MaxLoopsPerStep)
            {
                break;
            }
        }

        if (IsPlaying)
        {
            Fire(UpdateCallback);
        }
    }

    private void FinishCompletion()
    {
        var play = _play;
        try
        {
            Fire(CompleteCallback);
        }
        finally
        {
            if (play != _play)
            {
                // OnComplete replayed the tween: this play ended with it, the new one runs on.
            }
            else if (AutoKill && Parent is null)
            {
                KillNow();
            }
            else
            {
                ReleaseWaiters();
            }
        }
    }

    private void ReleaseWaiters()
    {
        if (_waitersReleased)
        {
            return;
        }

        _waitersReleased = true;
        var waiters = _waiters;
        _waiters = null;
        if (waiters is null)
        {
            return;
        }

        foreach (var waiter in waiters)
        {
            try
            {
                waiter();
            }
            catch (Exception e)
            {
                Log.Exception(e, Target);
            }
        }
    }
}

/// <summary>Awaits a tween: the await ends when the tween completes or is killed.</summary>
public readonly struct TweenAwaiter : ICriticalNotifyCompletion
{
    private readonly Tween _tween;

    internal TweenAwaiter(Tween tween) => _tween = tween;

    public bool IsCompleted => _tween.IsOver;

    public void GetResult()
    {
    }

    public void OnCompleted(Action continuation) => _tween.AddWaiter(continuation);

    public void UnsafeOnCompleted(Action continuation) => _tween.AddWaiter(continuation);
}
