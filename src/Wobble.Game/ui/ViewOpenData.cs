/*
 * Carries loosely typed values through ViewManager.OpenView to a view's OnOpen; each constructor
 * fills only what it is passed, so an unset number reads as 0.
 */
namespace Wobble.Game.Ui;

/// <summary>The optional argument a view gets when it opens.</summary>
public sealed class ViewOpenData
{
    public string[]? stringListParameter;
    public string? stringParameter;
    public float floatParameter;
    public int intParameter;
    public double doubleParameter;
    public object? objectReferenceParameter;
    public Action? callback;
    public Action<int>? callbackInt;

    public ViewOpenData()
    {
    }

    public ViewOpenData(int intParameter) => this.intParameter = intParameter;

    /// <summary>
    /// A lone string binds here too: it lands in objectReferenceParameter and stringParameter stays
    /// null.
    /// </summary>
    public ViewOpenData(object objectReferenceParameter) => this.objectReferenceParameter = objectReferenceParameter;

    public ViewOpenData(Action<int> callbackInt, int intParameter)
    {
        this.callbackInt = callbackInt;
        this.intParameter = intParameter;
    }
}
