using Wobble.Engine;

namespace Wobble.Game.Level;

/// <summary>A trap on the road; its type comes from its node name (every trap kills alike).</summary>
public class Traps : Component
{
    public enum TrapsType
    {
        Trap1 = 0,
        Trap2 = 1,
        Trap3 = 2,
        Trap4 = 3,
        Trap5 = 4,
        Trap6 = 5,
        Trap7 = 6,
        Trap8 = 7,
        Trap9 = 8,
        Trap10 = 9,
    }

    // Matched in order as prefixes, so "Trap10" is taken by "Trap1".
    private static readonly string[] TrapsPrefabName =
    [
        "Trap1", "Trap2", "Trap3", "Trap4", "Trap5", "Trap6", "Trap7", "Trap8", "Trap9", "Trap10",
    ];

    public TrapsType ThisTrapsType;

    protected override void Awake()
    {
        SetType();
        SetTrapsTag();
    }

    public void SetType()
    {
        var name = Node.Name;
        for (var i = 0; i < TrapsPrefabName.Length; i++)
        {
            if (name.StartsWith(TrapsPrefabName[i], StringComparison.Ordinal))
            {
                ThisTrapsType = (TrapsType)i;
                return;
            }
        }

        Log.Warning("找不到陷阱类型 : " + name);
    }

    public void SetTrapsTag()
    {
        foreach (var child in Node.Children)
        {
            child.Tag = TagData.TrapTag;
        }
    }
}
