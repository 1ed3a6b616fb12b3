namespace Wobble.Engine;

/// <summary>What one step of a tween came to.</summary>
internal enum StepResult
{
    Running,
    Completed,

    /// <summary>A bound node went away, or the tween was killed during the step: end quietly.</summary>
    Gone,
}

/// <summary>
/// State shared by single tweens and sequences. Cores are pooled: a handle carries the version it
/// was made for, and the version moves on when the core dies, so stale handles do nothing.
/// </summary>
internal abstract class TweenCore
{
    /// <summary>Slack for float frame times summing to just under a boundary (60 × 1/60 s).</summary>
    internal const double Epsilon = 1e-6;

    protected TweenCore(TweenRunner runner) => Runner = runner;

    public TweenRunner Runner { get; }

    public int Version { get; private set; }

    /// <summary>The sequence that drives this core, if any.</summary>
    public SequenceCore? Parent { get; set; }

    /// <summary>True while the runner's active list holds this core.</summary>
    public bool InActiveList { get; set; }

    /// <summary>Reset already; goes back to the pool when the runner drops it from its list.</summary>
    public bool PoolOnDrop { get; set; }

    /// <summary>Killed, or finished with auto-kill on: its handles are stale.</summary>
    public bool Dead { get; private set; } = true;

    /// <summary>Reached its end; with auto-kill off it stays here until restarted or killed.</summary>
    public bool Completed { get; set; }

    public bool Playing { get; set; }

    /// <summary>Start values have been read from the target.</summary>
    public bool Started { get; set; }

    public bool AutoKill { get; set; }

    public Node? Link { get; set; }

    public Component? LinkComponent { get; set; }

    public float Delay { get; set; }

    /// <summary>Number of cycles; negative means forever.</summary>
    public int Loops { get; set; }

    public LoopType LoopType { get; set; }

    public Action? CompleteAction { get; set; }

    public Action? UpdateAction { get; set; }

    public Action? StartAction { get; set; }

    /// <summary>Time since the first step, delay included.</summary>
    public double Position { get; protected set; }

    /// <summary>Length of one cycle in seconds.</summary>
    public abstract double Duration { get; }

    public bool Infinite => Loops < 0;

    /// <summary>Delay plus all cycles; infinite for endless loops.</summary>
    public double FullDuration => Infinite ? double.PositiveInfinity : Delay + (Duration * Loops);

    /// <summary>Makes a pooled core live again with default settings.</summary>
    public void Revive()
    {
        Dead = false;
        PoolOnDrop = false;
        Completed = false;
        Playing = true;
        Started = false;
        AutoKill = true;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Position = 0;
    }

    /// <summary>Ends the core: handles go stale at once, the runner pools it later.</summary>
    public virtual void MarkDead()
    {
        if (Dead)
        {
            return;
        }

        Dead = true;
        Playing = false;
        Version++;
    }

    /// <summary>Drops every reference so a pooled core keeps nothing alive.</summary>
    public virtual void Reset()
    {
        Parent = null;
        Link = null;
        LinkComponent = null;
        CompleteAction = null;
        UpdateAction = null;
        StartAction = null;
    }

    /// <summary>False once a node or component this core is bound to is destroyed or being destroyed.</summary>
    public virtual bool LinksAlive()
    {
        if (Link is not null && IsGone(Link))
        {
            return false;
        }

        return LinkComponent is null || (LinkComponent.IsAlive && !LinkComponent.DestroyQueued && !IsGone(LinkComponent.Node));
    }

    /// <summary>Moves to <paramref name="position"/> seconds from the start (delay included).</summary>
    public StepResult GoTo(double position, bool forceEnd = false)
    {
        if (!LinksAlive())
        {
            return StepResult.Gone;
        }

        Position = position;
        var local = position - Delay;
        if (Math.Abs(local) <= Epsilon)
        {
            // A start reached by summed float frame times sits a hair past it: call it the start.
            local = 0;
        }

        var d = Duration;
        if (!forceEnd && !Started && local < 0)
        {
            // Still waiting out the delay.
            return StepResult.Running;
        }

        if (!Started)
        {
            Started = true;
            Begin();
            Invoke(StartAction, "OnStart");
            if (Dead)
            {
                return StepResult.Gone;
            }
        }

        bool done;
        int loop;
        double t;
        if (d <= Epsilon)
        {
            done = true;
            loop = 0;
            t = d;
        }
        else if (forceEnd)
        {
            done = true;
            loop = Infinite ? (int)Math.Min(Math.Floor(Math.Max(local, 0) / d), int.MaxValue - 1) : Loops - 1;
            t = d;
        }
        else if (!Infinite && local >= (d * Loops) - Epsilon)
        {
            done = true;
            loop = Loops - 1;
            t = d;
        }
        else
        {
            done = false;
            var k = Math.Floor(Math.Max(local, 0) / d);
            loop = (int)Math.Min(k, int.MaxValue - 1);
            t = local - (k * d);
        }

        if (!Render(loop, t) || Dead)
        {
            return StepResult.Gone;
        }

        Invoke(UpdateAction, "OnUpdate");
        if (!done)
        {
            return Dead ? StepResult.Gone : StepResult.Running;
        }

        Completed = true;
        Invoke(CompleteAction, "OnComplete");
        return StepResult.Completed;
    }

    /// <summary>Back to the start values, as before the first cycle.</summary>
    public virtual void Rewind()
    {
        if (Started)
        {
            Render(0, 0);
        }

        Position = 0;
        Completed = false;
    }

    /// <summary>Reads the start values from the target.</summary>
    protected abstract void Begin();

    /// <summary>Shows cycle <paramref name="loop"/> at <paramref name="t"/> seconds into it; false when a bound node has gone.</summary>
    protected abstract bool Render(int loop, double t);

    /// <summary>Runs a callback, logging a failure instead of letting it stop the other tweens.</summary>
    protected static void Invoke(Action? action, string what)
    {
        if (action is null)
        {
            return;
        }

        Callbacks.Run(action, "tween", what);
    }

    protected static bool IsGone(Node node)
    {
        for (Node? n = node; n is not null; n = n.Parent)
        {
            if (!n.IsAlive || n.IsDestroying)
            {
                return true;
            }
        }

        return false;
    }
}
