using Wobble.Engine.UI;

namespace Wobble.Game.Ui;

/// <summary>Picture loading on images: any picture, item backgrounds by rank and item icons by name.</summary>
public static class ImageExtensions
{
    /// <summary>Item backgrounds by rank 1, 2 and 3.</summary>
    public static readonly string[] _itemBgResName = ["wpk_lan", "wpk_zi", "wpk_cheng"];

    /// <summary>Fragment icons, for templates.</summary>
    public static readonly string[] _fragmentIconResName = ["ic_pzl", "ic_pzz", "ic_pzh"];

    /// <inheritdoc cref="UIHelper.SetImage"/>
    public static void SetImage(this Image img, string path, bool setNativeSize, Action? cbFun = null) =>
        UIHelper.SetImage(img, path, setNativeSize, cbFun);

    /// <summary>The item background of a rank from 1 to 3; other ranks leave the image alone.</summary>
    public static void SetItemBgByRank(this Image img, int rank, bool setNativeSize)
    {
        if (rank is >= 1 and <= 3)
        {
            UIHelper.SetImage(img, UIHelper.CommonTexturePath + _itemBgResName[rank - 1], setNativeSize);
        }
    }

    /// <summary>The item icon of that name.</summary>
    public static void SetItemImage(this Image img, string itemIcon, bool setNativeSize) =>
        UIHelper.SetImage(img, UIHelper.ItemIconPath + itemIcon, setNativeSize);
}
