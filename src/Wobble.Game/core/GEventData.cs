/*
 * Carries one event's arguments from ListenerManager.Trigger to its listeners, which all receive
 * the same mutable instance.
 */
namespace Wobble.Game.Core;

/// <summary>Payload of an event; every field is optional.</summary>
public class GEventData
{
    public string? stringParameter;
    public float floatParameter;
    public double doubleParameter;
    public int intParameter;
    public bool boolParameter;
    public object? objectReferenceParameter;

    public GEventData()
    {
    }

    public GEventData(int value) => intParameter = value;

    /// <summary>
    /// A float passed here is boxed into objectReferenceParameter, and floatParameter stays 0.
    /// </summary>
    public GEventData(object? reference) => objectReferenceParameter = reference;
}
