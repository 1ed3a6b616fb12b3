using Wobble.Engine;
using Wobble.Game.Progress;

namespace Wobble.Game.Level;

/// <summary>
/// Keeps the character dressed in the look the profile says it wears: on the menu, in runs and on
/// the result screen alike, and at once when the wardrobe changes it. The character viewer sets
/// <see cref="Wanted"/> to show another look.
/// </summary>
public sealed class WornLook : Component
{
    /// <summary>The model to dress: the node with "Jelly/Pose" below it.</summary>
    public Node? Model;

    /// <summary>A look to show in place of the profile's; none follows the profile.</summary>
    [NonSerializedMember]
    public string? Wanted;

    /// <summary>The id of the look on the model now; none before the first dressing.</summary>
    [NonSerializedMember]
    public string? Shown;

    protected override void Start() => Refresh();

    // A string compare a frame: nothing is allocated while the look stays.
    protected override void Update() => Refresh();

    /// <summary>Dresses the model when the look it should wear is not the one it has on.</summary>
    public void Refresh()
    {
        var wanted = Wanted ?? Wardrobe.Worn;
        if (Model is not { IsAlive: true } model || string.Equals(wanted, Shown, StringComparison.Ordinal))
        {
            return;
        }

        Shown = wanted;
        var look = Wardrobe.Find(wanted) ?? Wardrobe.Find(UserData.DefaultSkin);
        if (look is null)
        {
            Log.Error("The look table has no default jelly: the character keeps its own look.");
            return;
        }

        try
        {
            JellyLook.Dress(model, look.look);
        }
        catch (ContentException ex)
        {
            // Once per change of look, not every frame: the character stays as it was.
            Log.Error($"The look '{wanted}' could not be put on: {ex.Message}");
        }
    }
}
