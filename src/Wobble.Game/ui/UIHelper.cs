using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game.Ui;

/// <summary>
/// UI utilities: loading pictures into images, the shared gray material, sizing labels to their
/// text. The component carries picture lists for templates; its operations are static.
/// </summary>
public sealed partial class UIHelper : Component
{
    /// <summary>Folder of the item icons.</summary>
    public const string ItemIconPath = "Views/Common/Icon/Item/";

    /// <summary>Folder of the pictures the views share.</summary>
    public const string CommonTexturePath = "Views/Common/Texture/";

    /// <summary>Level backgrounds by colour, for templates.</summary>
    public static readonly string[] RankBGRes = ["xd_lv", "xd_lan", "xd_zi", "xd_huang"];

    private static UiMaterial? _grayMat;

    public List<AttType2Sprite> attType2Sprites = [];
    public List<CointType2Sprite> cointType2Sprites = [];
    public Sprite? adIconSpirte;

    /// <summary>The helper component, from its creation until it is removed.</summary>
    public static UIHelper? instance => World.FindSingleton<UIHelper>();

    /// <summary>The shared material of the gray UI shader, made on first use; none while the shader is missing.</summary>
    public static UiMaterial? GrayMat
    {
        get
        {
            if (_grayMat is null)
            {
                var shader = UiShader.Find(UiShader.GrayName);
                if (shader is null)
                {
                    Log.Error("can not find Shader by Custom/UIGray");
                    return null;
                }

                // Shared by every game in the process (it holds nothing of a run); the first one made wins.
                Interlocked.CompareExchange(ref _grayMat, new UiMaterial(shader) { Name = "UIGray" }, null);
            }

            return _grayMat;
        }
    }

    /// <summary>
    /// Loads the picture at <paramref name="path"/> into <paramref name="img"/>, optionally at the
    /// picture's own size, then calls <paramref name="cbFun"/>. A missing picture is logged and
    /// leaves the image as it was, without the callback; a damaged one throws <see cref="ContentException"/>.
    /// </summary>
    public static void SetImage(Image img, string path, bool setNativeSize, Action? cbFun = null)
    {
        // A damaged picture throws, and ends the game naming it; a missing one only logs.
        var sprite = Resources.Load<Sprite>(path);
        if (sprite is null)
        {
            Log.Info("找不到图片:" + path);
            return;
        }

        img.Sprite = sprite;
        if (setNativeSize)
        {
            img.SetNativeSize();
        }

        cbFun?.Invoke();
    }

    /// <summary>Draws the image in gray (the gray material) or normally again (the default material).</summary>
    public static void ImageSetGray(Image img, bool isGray)
    {
        if (isGray)
        {
            img.Material = GrayMat;
            img.SetMaterialDirty();
        }
        else
        {
            img.Material = null;
        }
    }

    /// <summary>
    /// Sizes a label's rectangle to its preferred size. One form serves plain and rich labels:
    /// they are the same label type, rich text being a switch on it.
    /// </summary>
    public static void TextPreferredSize(Text txt)
    {
        var rt = txt.RectTransform;
        rt.SetSizeWithCurrentAnchors(Axis.Horizontal, txt.PreferredWidth);

        // The height after the width: a wrapping label measures its lines at its width.
        rt.SetSizeWithCurrentAnchors(Axis.Vertical, txt.PreferredHeight);
    }

    protected override void Awake() => World.SetSingleton(this);
}
