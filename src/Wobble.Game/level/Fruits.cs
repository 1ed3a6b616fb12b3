using Wobble.Engine;
using Wobble.Game.Config;

namespace Wobble.Game.Level;

/// <summary>A fruit on the road: its type comes from its node name, its values from the item table.</summary>
public class Fruits : Component
{
    public enum FruitsType
    {
        Strawberry = 0,
        Banana = 1,
        Apple = 2,
        Peach = 3,
        Pineapple = 4,
        Hami = 5,
        Watermelon = 6,
        Pumpkin = 7,
    }

    private static readonly string[] FruitsPrefabName =
    [
        "fruit_01", "fruit_02", "fruit_03", "fruit_04", "fruit_05", "fruit_06", "fruit_07", "fruit_08",
    ];

    public FruitsType ThisFruitsType;

    [NonSerializedMember]
    public float Score;

    [NonSerializedMember]
    public float Thickening;

    /// <summary>Set by the first bite: the fruit counts once, however often its pop meets the character.</summary>
    [NonSerializedMember]
    public bool Eaten;

    /// <summary>The fruit's own scale when its pop began, given back as the pop hides it.</summary>
    internal System.Numerics.Vector3 ScaleBeforePop;

    /// <summary>Hides the fruit at its own size; made once here, so eating one in a run allocates nothing.</summary>
    internal Action Hide { get; private set; } = () => { };

    protected override void Awake()
    {
        Hide = () =>
        {
            Node.SetActive(false);
            Node.LocalScale = ScaleBeforePop;
        };
        SetFruitsTag();
        SetType();
        if (CfgManager.GetCfg<ItemCfg>((int)ThisFruitsType + 1) is { } row)
        {
            Score = row.score;
            Thickening = row.bodyType == 1 ? row.bodyValue * 0.01f : -row.bodyValue * 0.01f;
        }
    }

    public void SetFruitsTag()
    {
        foreach (var child in Node.Children)
        {
            child.Tag = TagData.FruitsTag;
        }
    }

    public void SetType()
    {
        var name = Node.Name;
        for (var i = 0; i < FruitsPrefabName.Length; i++)
        {
            if (name.StartsWith(FruitsPrefabName[i], StringComparison.Ordinal))
            {
                ThisFruitsType = (FruitsType)i;
                // A size list shorter than three keeps the template's scale on the missing axes.
                if (CfgManager.GetCfg<ItemCfg>(i + 1) is { } row)
                {
                    var scale = Node.LocalScale;
                    Node.LocalScale = new System.Numerics.Vector3(
                        row.size.Count > 0 ? row.size[0] : scale.X,
                        row.size.Count > 1 ? row.size[1] : scale.Y,
                        row.size.Count > 2 ? row.size[2] : scale.Z);
                }

                return;
            }
        }

        Log.Warning("找不到水果类型 : " + name);
    }
}
