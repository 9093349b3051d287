namespace CatCup.Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline and played as one tween, with its own loops and ease (linear by
/// default). A child tween takes its start value when the sequence reaches it, so a step continues from where the
/// step before it left the target. A sequence can be changed only until it starts.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = [];
    private double _lastInsertAt;

    /// <summary>The sequence time last applied; below 0 before the first (callbacks at time 0 then still run).</summary>
    private double _cursor = -1.0;

    internal Sequence(TweenRunner runner)
        : base(runner, 0f, Ease.Linear)
    {
    }

    /// <summary>Adds a tween after everything added so far.</summary>
    public Sequence Append(Tween tween) => Add(DurationSeconds, tween);

    /// <summary>Adds a tween at the same start time as the one added last.</summary>
    public Sequence Join(Tween tween) => Add(_lastInsertAt, tween);

    /// <summary>Adds a tween at <paramref name="atPosition"/> seconds into the sequence.</summary>
    public Sequence Insert(float atPosition, Tween tween) => Add(Math.Max(0f, atPosition), tween);

    public Sequence AppendInterval(float seconds)
    {
        ThrowIfStarted();
        DurationSeconds += Positive(seconds);
        return this;
    }

    /// <summary>Moves everything added so far later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        ThrowIfStarted();
        var shift = Positive(seconds);
        for (var i = 0; i < _entries.Count; i++)
        {
            _entries[i] = _entries[i] with { At = _entries[i].At + shift };
        }

        _lastInsertAt += shift;
        DurationSeconds += shift;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the sequence reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback((float)DurationSeconds, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfStarted();
        var at = Math.Max(0.0, atPosition);
        _entries.Add(new Entry(at, null, callback));
        DurationSeconds = Math.Max(DurationSeconds, at);
        return this;
    }

    private protected override void Startup()
    {
        // Stable sort by start time, so steps added at one time run in the order they were added.
        for (var i = 1; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            var j = i - 1;
            while (j >= 0 && _entries[j].At > entry.At)
            {
                _entries[j + 1] = _entries[j];
                j--;
            }

            _entries[j + 1] = entry;
        }
    }

    private protected override void Render(double loopTime, int loop)
    {
        var time = loopTime;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            time = DurationSeconds - time;
        }

        if (DurationSeconds > 0.0 && (CustomEase is not null || EaseKind != Ease.Linear))
        {
            time = Math.Clamp(Eased((float)(time / DurationSeconds)) * DurationSeconds, 0.0, DurationSeconds);
        }

        MoveTo(time);
    }

    private protected override void BeginLoop(int loop)
    {
        if (LoopType != LoopType.Yoyo)
        {
            Rewind();
        }
    }

    private protected override void Rewind()
    {
        MoveTo(0.0);
        _cursor = -1.0;
    }

    private protected override void OnKilled()
    {
        foreach (var entry in _entries)
        {
            entry.Tween?.KillNow();
        }
    }

    private static double Positive(float seconds) => seconds > 0f ? seconds : 0.0;

    private Sequence Add(double at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfStarted();
        if (!ReferenceEquals(tween.Runner, Runner))
        {
            throw new ArgumentException("A sequence can only hold tweens of its own runner.", nameof(tween));
        }

        if (tween.Parent is not null || tween.HasStarted || !tween.IsActive || IsSelfOrAncestor(tween))
        {
            throw new ArgumentException("A tween can join one sequence, before it has started.", nameof(tween));
        }

        tween.Parent = this;
        _entries.Add(new Entry(at, tween, null));
        _lastInsertAt = at;
        DurationSeconds = Math.Max(DurationSeconds, at + tween.SpanInSequence);
        return this;
    }

    private bool IsSelfOrAncestor(Tween tween)
    {
        for (Tween? node = this; node is not null; node = node.Parent)
        {
            if (ReferenceEquals(node, tween))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Applies every child at sequence time <paramref name="time"/>, in time order (reversed going back).</summary>
    private void MoveTo(double time)
    {
        var from = _cursor;
        _cursor = time;
        if (time >= from)
        {
            for (var i = 0; i < _entries.Count; i++)
            {
                var entry = _entries[i];
                if (entry.Tween is { } tween)
                {
                    Place(tween, time - entry.At);
                }
                else if (entry.At > from && entry.At <= time)
                {
                    entry.Callback!();
                }

                if (IsOver)
                {
                    return;
                }
            }
        }
        else
        {
            for (var i = _entries.Count - 1; i >= 0; i--)
            {
                var entry = _entries[i];
                if (entry.Tween is { } tween)
                {
                    Place(tween, time - entry.At);
                }
            }
        }
    }

    private static void Place(Tween tween, double position)
    {
        if (position < 0.0)
        {
            if (!tween.HasStarted)
            {
                return;
            }

            position = 0.0;
        }

        position = Math.Min(position, tween.SpanInSequence);
        if (position == tween.ParentPosition)
        {
            return;
        }

        tween.ParentPosition = position;
        tween.GotoFromParent(position);
    }

    private readonly record struct Entry(double At, Tween? Tween, Action? Callback);
}
