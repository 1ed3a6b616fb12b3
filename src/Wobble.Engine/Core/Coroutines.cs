using System.Collections;

namespace Wobble.Engine;

/// <summary>Something a routine can yield to wait on. A plain null waits one frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called when the routine yields this instruction.</summary>
    internal virtual void Begin(World world)
    {
    }

    /// <summary>True while the routine must keep waiting.</summary>
    internal abstract bool KeepWaiting(World world);
}

/// <summary>Waits a number of seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private double _until;

    public float Seconds { get; } = seconds;

    internal override void Begin(World world) => _until = world.Clock.TimeSinceStart + Seconds;

    internal override bool KeepWaiting(World world) => world.Clock.TimeSinceStart + 1e-6 < _until;
}

/// <summary>Waits until a condition holds; the condition is checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(World world) => !condition();
}

/// <summary>Waits while a condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(World world) => condition();
}

/// <summary>A handle to a running routine; also a yield instruction that waits for it to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    internal YieldInstruction? Waiting { get; set; }

    internal override bool KeepWaiting(World world) => !IsDone;

    internal void Finish()
    {
        IsDone = true;
        _stack.Clear();
        Waiting = null;
    }

    /// <summary>Runs the routine up to its next wait; returns false when it has ended.</summary>
    internal bool Advance(World world)
    {
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Callbacks.Report(ex, $"routine of {Owner}");
                Finish();
                return false;
            }

            if (IsDone)
            {
                // Stopped from inside its own step.
                return false;
            }

            if (!moved)
            {
                _stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    return true;
                case IEnumerator nested:
                    // A nested routine runs at once, as part of this one.
                    _stack.Push(nested);
                    continue;
                case YieldInstruction instruction:
                    instruction.Begin(world);
                    if (!KeepsWaiting(instruction, world))
                    {
                        // Already satisfied (or ended by a failing condition): still give up the rest of this frame.
                        return !IsDone;
                    }

                    Waiting = instruction;
                    return true;
                default:
                    return true;
            }
        }

        Finish();
        return false;
    }

    /// <summary>Asks a wait whether it still holds; a condition that throws ends the routine like a failing step.</summary>
    internal bool KeepsWaiting(YieldInstruction wait, World world)
    {
        try
        {
            return wait.KeepWaiting(world);
        }
        catch (Exception ex)
        {
            Callbacks.Report(ex, $"a wait condition of a routine of {Owner}");
            Finish();
            return false;
        }
    }
}

/// <summary>Runs the routines of a world once per frame.</summary>
internal sealed class CoroutineRunner
{
    private readonly World _world;
    private readonly List<Coroutine> _running = [];

    public CoroutineRunner(World world) => _world = world;

    public int Count => _running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var coroutine = new Coroutine(owner, routine);
        if (!owner.IsAlive || !owner.Node.ActiveInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because the node '{owner.Node.Name}' is inactive.");
            coroutine.Finish();
            return coroutine;
        }

        _running.Add(coroutine);
        coroutine.Advance(_world);
        return coroutine;
    }

    public void Stop(Coroutine coroutine) => coroutine.Finish();

    public void StopAll(Component owner)
    {
        foreach (var c in _running)
        {
            if (ReferenceEquals(c.Owner, owner))
            {
                c.Finish();
            }
        }
    }

    public void ResumeAll()
    {
        // Routines started during this pass wait for the next frame.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _running[i];
            if (c.IsDone)
            {
                continue;
            }

            if (!c.Owner.IsAlive)
            {
                c.Finish();
                continue;
            }

            if (c.Waiting is { } wait)
            {
                if (c.KeepsWaiting(wait, _world) || c.IsDone)
                {
                    continue;
                }

                c.Waiting = null;
            }

            c.Advance(_world);
        }

        _running.RemoveAll(static c => c.IsDone);
    }
}
