/*
 * Checks how UI pictures, the gray material, letter spacing and label sizing behave on real engine
 * nodes. The constructor builds a world with one canvas, and the two factory helpers hang an image
 * or a label of known size below it, so a size that changes, or does not, can be told from the
 * start value. Meshes are compared through position snapshots taken before and after a change.
 */
using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.ui;

/// <summary>Pictures, the gray material, label sizing and letter spacing, on the shipped content (font and common pictures).</summary>
public sealed class UIHelperTests
{
    private readonly World _world = new();
    private readonly Node _canvas;

    public UIHelperTests()
    {
        _canvas = new Node(_world, "Canvas");
        _canvas.AddComponent<Canvas>();
    }

    [Fact]
    public void A_missing_picture_is_logged_and_leaves_the_image_and_skips_the_callback()
    {
        var image = NewImage();
        // The chained assignment keeps a reference to the sprite now in the image, so the later
        // check is on identity: a failed load must neither clear nor replace it.
        var before = image.Sprite = Sprite.Create(new Texture(2, 2));
        var called = false;
        using var log = Log.Capture();

        UIHelper.SetImage(image, "Views/Common/Texture/nothing_here", setNativeSize: true, () => called = true);

        Assert.Equal(["找不到图片:Views/Common/Texture/nothing_here"], log.Messages(LogLevel.Info));
        Assert.Same(before, image.Sprite);
        // Native size was asked for, so 50 x 50 proves the sizing was skipped along with the
        // picture.
        Assert.Equal(new Vector2(50, 50), image.RectTransform.SizeDelta);
        Assert.False(called);
    }

    [Fact]
    public void A_picture_goes_into_the_image_at_its_own_size_then_the_callback_runs()
    {
        var image = NewImage();
        var calls = 0;

        image.SetImage(UIHelper.CommonTexturePath + "icon_star", setNativeSize: true, () => calls++);
        Assert.Equal("Views/Common/Texture/icon_star", image.Sprite!.Name);
        Assert.Equal(new Vector2(160, 160), image.RectTransform.SizeDelta);
        Assert.Equal(1, calls);

        // The size stays 160 x 160 from the star before it, because native size is off here; only
        // the picture changes.
        image.SetItemBgByRank(2, setNativeSize: false);
        Assert.Equal("Views/Common/Texture/wpk_zi", image.Sprite!.Name);
        Assert.Equal(new Vector2(160, 160), image.RectTransform.SizeDelta);

        using var log = Log.Capture();
        // Ranks 0 and 4 have no background: the call returns with the old picture in place and
        // without a "not found" line, so no load was even tried in vain.
        image.SetItemBgByRank(0, setNativeSize: true);
        image.SetItemBgByRank(4, setNativeSize: true);
        Assert.Equal("Views/Common/Texture/wpk_zi", image.Sprite!.Name);
        Assert.Empty(log.Messages(LogLevel.Info));

        image.SetItemImage("gold", setNativeSize: false);
        Assert.True(log.Contains(LogLevel.Info, "找不到图片:Views/Common/Icon/Item/gold"));
    }

    [Fact]
    public void Gray_on_uses_the_shared_gray_material_and_off_the_default_one()
    {
        var a = NewImage();
        var b = NewImage();
        // Taken before the change, since the check below only needs the version to have grown, not
        // a certain number.
        var version = a.MaterialVersion;

        UIHelper.ImageSetGray(a, true);
        UIHelper.ImageSetGray(b, true);
        Assert.Equal("Custom/UIGray", a.MaterialForRendering.Shader.Name);
        Assert.Same(UIHelper.GrayMat, a.Material);
        Assert.Same(a.Material, b.Material);
        Assert.True(a.MaterialVersion > version);

        UIHelper.ImageSetGray(a, false);
        // Gray off clears the image's own material instead of assigning one; rendering then falls
        // back to the default.
        Assert.Null(a.Material);
        Assert.Same(UiMaterial.Default, a.MaterialForRendering);
    }

    /// <summary>
    /// The shift is position times 2. In "ab\ncd" the letters c and d are positions 2 and 3, so
    /// they move by 4 and 6: the break takes no position and the count does not restart on the new
    /// line.
    /// </summary>
    [Theory]
    [InlineData("abc", new[] { 0f, 2f, 4f })]
    [InlineData("ab\ncd", new[] { 0f, 2f, 4f, 6f })] // counted across the line break, which has no quad
    [InlineData("a", new[] { 0f })]
    public void Letter_spacing_moves_each_character_by_its_position_times_the_spacing(string value, float[] shifts)
    {
        var label = NewLabel(value);
        // Has to be read before the spacing component is added, as it is the base that the shifts
        // are added to.
        var plain = Positions(label.GetMesh());
        var spacing = label.Node.AddComponent<TextSpacing>();
        spacing._textSpacing = 2f;
        var spaced = Positions(label.GetMesh());

        Assert.Equal(shifts.Length * 4, spaced.Count);
        for (var v = 0; v < spaced.Count; v++)
        {
            // Four vertices make one character, so the integer division v / 4 gives its position:
            // vertices 4 to 7 belong to the second one and move by 2.
            Assert.Equal(plain[v] + new Vector3(shifts[v / 4], 0, 0), spaced[v]);
        }

        // Switched off, the label is drawn as before.
        spacing.Enabled = false;
        Assert.Equal(plain, Positions(label.GetMesh()));
    }

    [Fact]
    public void A_label_is_sized_to_its_text_plain_or_rich()
    {
        var plain = NewLabel("体力不足");
        var rich = NewLabel(UIHelper.StringAddColor("体力不足", Color.Red));
        rich.RichText = true;

        UIHelper.TextPreferredSize(plain);
        UIHelper.TextPreferredSize(rich);

        Assert.Equal(new Vector2(plain.PreferredWidth, plain.PreferredHeight), plain.RectTransform.Size);
        // Four characters at font size 30 must be wider than 90, which rules out two labels that
        // agree only because both are empty.
        Assert.True(plain.RectTransform.Size.X > 30 * 3);
        // Equal sizes show that the colour tags are not measured as text.
        Assert.Equal(plain.RectTransform.Size, rich.RectTransform.Size);
    }

    private Image NewImage()
    {
        var image = new Node("Image", _canvas).AddComponent<Image>();
        image.RectTransform.SizeDelta = new Vector2(50, 50);
        return image;
    }

    private Text NewLabel(string value)
    {
        var label = new Node("Label", _canvas).AddComponent<Text>();
        label.RectTransform.SizeDelta = new Vector2(400, 200);
        label.FontSize = 30;
        label.Value = value;
        return label;
    }

    /// <summary>
    /// Copies the positions out, so a snapshot stays as it was whatever a later GetMesh does. The
    /// bound is the helper's own vertex count, not the length of its storage.
    /// </summary>
    private static List<Vector3> Positions(VertexHelper mesh)
    {
        var list = new List<Vector3>();
        for (var i = 0; i < mesh.CurrentVertCount; i++)
        {
            list.Add(mesh.Vertices[i].Position);
        }

        return list;
    }
}
