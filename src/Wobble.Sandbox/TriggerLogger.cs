using Wobble.Engine;

namespace Wobble.Sandbox;

/// <summary>Writes a log line whenever something enters or leaves this node's trigger.</summary>
public sealed class TriggerLogger : Component
{
    /// <summary>Entries so far.</summary>
    public int Entries { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        Entries++;
        Log.Info($"{other.Node.Name} entered the trigger {Node.Name}");
    }

    protected override void OnTriggerExit(Collider other) => Log.Info($"{other.Node.Name} left the trigger {Node.Name}");
}
