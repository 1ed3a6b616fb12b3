using Wobble.Engine;

namespace Wobble.Sandbox;

/// <summary>
/// Writes a log line when a solid contact with this node begins, on its first continuing step,
/// and when it ends (with how many steps it went on), so the log stays readable.
/// </summary>
public sealed class ContactLogger : Component
{
    private int _steps;

    public int Begins { get; private set; }

    public int Continues { get; private set; }

    public int Ends { get; private set; }

    protected override void OnCollisionEnter(Collision collision)
    {
        Begins++;
        _steps = 0;
        Log.Info($"Contact of {Node.Name} with {collision.Node.Name} began");
    }

    protected override void OnCollisionStay(Collision collision)
    {
        Continues++;
        if (_steps++ == 0)
        {
            Log.Info($"Contact of {Node.Name} with {collision.Node.Name} continues");
        }
    }

    protected override void OnCollisionExit(Collision collision)
    {
        Ends++;
        Log.Info($"Contact of {Node.Name} with {collision.Node.Name} ended after {_steps} more steps");
    }
}
