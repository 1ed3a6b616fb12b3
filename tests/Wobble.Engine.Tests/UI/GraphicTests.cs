/*
 * Checks the meshes that images, raw images and custom graphics build, and when they are built
 * again. Filled makes a 100 x 50 image in a fixture of its own; Area and Covers then measure the
 * triangles, so the fill tests do not depend on how a shape is split up. GetMesh rebuilds on
 * demand and clears the dirty flag, which is why several tests read a mesh right after a change,
 * with no step between.
 */
using System.Numerics;
using Wobble.Engine.UI;

namespace Wobble.Engine.Tests.UI;

public sealed class GraphicTests
{
    private static Image Filled(FillMethod method, int origin, float amount, bool clockwise = true)
    {
        var ui = new UiFixture();
        var image = UiFixture.With<Image>(UiFixture.Box(ui.CanvasNode, "i", 0, 0, 100, 50));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        image.FillClockwise = clockwise;
        return image;
    }

    /// <summary>
    /// Adds up half the absolute cross product of each triangle, so winding does not matter.
    /// Triangles that overlap count twice: the full rectangle must give 5000 and not more.
    /// </summary>
    private static float Area(VertexHelper vh)
    {
        var area = 0f;
        for (var i = 0; i < vh.Indices.Count; i += 3)
        {
            var a = vh.Vertices[vh.Indices[i]].Position;
            var b = vh.Vertices[vh.Indices[i + 1]].Position;
            var c = vh.Vertices[vh.Indices[i + 2]].Position;
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) / 2f;
        }

        return area;
    }

    /// <summary>
    /// The point is inside a triangle when it lies on the same side of its three edges; both signs
    /// are accepted because the winding may go either way. Points on an edge count as covered.
    /// </summary>
    private static bool Covers(VertexHelper vh, Vector2 p)
    {
        for (var i = 0; i < vh.Indices.Count; i += 3)
        {
            var a = vh.Vertices[vh.Indices[i]].Position;
            var b = vh.Vertices[vh.Indices[i + 1]].Position;
            var c = vh.Vertices[vh.Indices[i + 2]].Position;
            float S(Vector3 u, Vector3 v) => ((v.X - u.X) * (p.Y - u.Y)) - ((p.X - u.X) * (v.Y - u.Y));
            var (s1, s2, s3) = (S(a, b), S(b, c), S(c, a));
            if ((s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A radial sweep is stretched with the rectangle. Radial90 at 0.5 cuts along the diagonal and
    /// covers 2500, while a true 45 degrees would cover only 1250. Origin 0 of Radial360 is the
    /// bottom and 2 the top, and clockwise from the bottom goes left first.
    /// </summary>
    [Theory]
    // method, origin, amount, clockwise, area of the 100×50 rectangle, a point inside, a point outside
    [InlineData(FillMethod.Horizontal, 0, 0.25f, true, 1250f, 10f, 25f, 40f, 25f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, true, 1250f, 90f, 25f, 60f, 25f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, true, 2500f, 50f, 10f, 50f, 40f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, true, 2500f, 50f, 40f, 50f, 10f)]
    [InlineData(FillMethod.Radial360, 0, 0.25f, true, 1250f, 25f, 10f, 75f, 10f)]
    [InlineData(FillMethod.Radial360, 0, 0.25f, false, 1250f, 75f, 10f, 25f, 10f)]
    [InlineData(FillMethod.Radial360, 0, 0.5f, true, 2500f, 10f, 40f, 90f, 40f)]
    [InlineData(FillMethod.Radial360, 2, 0.5f, true, 2500f, 90f, 10f, 10f, 10f)]
    [InlineData(FillMethod.Radial360, 0, 1f, true, 5000f, 99f, 1f, -1f, -1f)]
    [InlineData(FillMethod.Radial90, 0, 0.5f, true, 2500f, 10f, 40f, 90f, 10f)]
    [InlineData(FillMethod.Radial180, 0, 0.5f, true, 2500f, 10f, 10f, 90f, 10f)]
    public void FilledImagesCoverTheirShareOfTheRectangle(FillMethod method, int origin, float amount, bool clockwise, float area, float inX, float inY, float outX, float outY)
    {
        var mesh = Filled(method, origin, amount, clockwise).GetMesh();

        Assert.Equal(area, Area(mesh), 1);
        Assert.True(Covers(mesh, new Vector2(inX, inY)), "expected to cover the inside point");
        // A negative outX marks a case with no outside point, used for the full fill.
        if (outX >= 0)
        {
            Assert.False(Covers(mesh, new Vector2(outX, outY)), "expected not to cover the outside point");
        }

        // Texture coordinates follow positions across the rectangle.
        foreach (var v in mesh.Vertices)
        {
            // A fill cuts the picture off and does not squeeze it: a quarter fill from the left
            // ends at x = 25 with u = 0.25.
            Assert.Equal(v.Position.X / 100f, v.Uv0.X, 4);
            Assert.Equal(v.Position.Y / 50f, v.Uv0.Y, 4);
        }
    }

    [Fact]
    public void FillAndColourTweensDriveTheImage()
    {
        var image = Filled(FillMethod.Horizontal, 0, 0f);
        image.TweenFill(0.5f, 0.1f);
        image.TweenColor(Color.Red, 0.1f);
        // Ten frames have to outlast the 0.1 s tweens, as the checks expect final values.
        for (var i = 0; i < 10; i++)
        {
            image.World.Step(UiFixture.Frame);
        }

        Assert.Equal(0.5f, image.FillAmount, 3);
        Assert.Equal(Color.Red, image.Color);
        Assert.Equal(50f, image.GetMesh().Vertices.Max(v => v.Position.X), 2);
    }

    [Fact]
    public void AnEmptyFillDrawsNothingAndTheAmountIsClamped()
    {
        var image = Filled(FillMethod.Radial360, 0, 0f);
        Assert.Equal(0, image.GetMesh().CurrentVertCount);
        image.FillAmount = 1.5f;
        Assert.Equal(1f, image.FillAmount);
    }

    [Fact]
    public void MeshesAreRebuiltOnlyWhenSomethingChanged()
    {
        var image = Filled(FillMethod.Horizontal, 0, 0.5f);
        image.GetMesh();
        Assert.False(image.IsMeshDirty);

        image.FillAmount = 0.5f;
        Assert.False(image.IsMeshDirty);
        image.FillAmount = 0.75f;
        Assert.True(image.IsMeshDirty);
        Assert.Equal(75f, image.GetMesh().Vertices.Max(v => v.Position.X), 3);

        // A size change rebuilds without a flag.
        image.RectTransform.SizeDelta = new Vector2(200, 50);
        // The width is now 200, and 0.75 of it is 150.
        Assert.Equal(150f, image.GetMesh().Vertices.Max(v => v.Position.X), 3);
    }

    [Fact]
    public void ColourFillAndTextureRectangleRebuildTheMeshWithoutALayoutPass()
    {
        var ui = new UiFixture();
        var image = UiFixture.With<Image>(UiFixture.Box(ui.CanvasNode, "i", 0, 0, 100, 50));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        var raw = UiFixture.With<RawImage>(UiFixture.Box(ui.CanvasNode, "r", 0, 60, 100, 50));
        ui.Step();
        // UiChanges moves when something calls for a new layout. Fill, colour and texture
        // rectangle affect only the mesh, so it must stand still while both meshes turn dirty.
        var changes = ui.World.UiChanges;

        image.FillAmount = 0.25f;
        image.Color = Color.Red;
        raw.UvRect = new Rect(0.5f, 0f, 0.5f, 1f);

        Assert.Equal(changes, ui.World.UiChanges);
        Assert.True(image.IsMeshDirty && raw.IsMeshDirty);
        Assert.Equal(25f, image.GetMesh().Vertices.Max(v => v.Position.X), 3);
        Assert.Equal(0.5f, raw.GetMesh().Vertices.Min(v => v.Uv0.X), 3);

        // A change of size still lays the canvas out again.
        raw.RectTransform.SizeDelta = new Vector2(80, 50);
        Assert.NotEqual(changes, ui.World.UiChanges);
    }

    [Fact]
    public void NativeSizeIsThePicturesSizeAndTheSpriteUvIsUsed()
    {
        var ui = new UiFixture();
        var texture = new Texture(64, 32);
        var image = UiFixture.With<Image>(UiFixture.Box(ui.CanvasNode, "i", 0, 0, 10, 10));
        // The sprite takes 32 x 16 pixels at (16, 0) of a 64 x 32 texture: u runs from 16/64 =
        // 0.25 to 48/64 = 0.75, and v ends at 16/32 = 0.5.
        image.Sprite = new Sprite(texture, new Rect(16, 0, 32, 16));

        image.SetNativeSize();

        Assert.Equal(new Vector2(32, 16), image.RectTransform.Size);
        var uvs = image.GetMesh().Vertices.Select(v => v.Uv0).ToArray();
        Assert.Equal(0.25f, uvs.Min(u => u.X));
        Assert.Equal(0.75f, uvs.Max(u => u.X));
        Assert.Equal(0.5f, uvs.Max(u => u.Y));
    }

    [Fact]
    public void ARawImageShowsItsTextureRectangleAndCanRepeat()
    {
        var ui = new UiFixture();
        var raw = UiFixture.With<RawImage>(UiFixture.Box(ui.CanvasNode, "r", 0, 0, 450, 40));
        raw.Texture = new Texture(8, 8);
        // A width of 2 from -0.3 ends at 1.7. The mesh keeps coordinates outside 0 to 1, and the
        // wrap mode decides what shows there.
        raw.UvRect = new Rect(-0.3f, 0, 2, 1);

        var uvs = raw.GetMesh().Vertices.Select(v => v.Uv0).ToArray();
        Assert.Equal(-0.3f, uvs.Min(u => u.X), 4);
        Assert.Equal(1.7f, uvs.Max(u => u.X), 4);
        Assert.Equal(TextureWrapMode.Clamp, raw.WrapMode);
        raw.Wrap = TextureWrapMode.Repeat;
        Assert.Equal(TextureWrapMode.Repeat, raw.WrapMode);
    }

    private sealed class OwnMesh : Graphic
    {
        protected override void OnPopulateMesh(VertexHelper vh)
        {
            vh.AddVert(new Vector3(0, 0, 0), Color.Red, Vector2.Zero);
            vh.AddVert(new Vector3(10, 0, 0), Color.Red, Vector2.Zero);
            vh.AddVert(new Vector3(0, 10, 0), Color.Red, Vector2.Zero);
            // The indices 0, 1 and 2 hold only if the helper is empty when OnPopulateMesh runs.
            vh.AddTriangle(0, 1, 2);
        }
    }

    [Fact]
    public void AGraphicCanBuildItsOwnMeshAndAdoptsMaterials()
    {
        var ui = new UiFixture();
        var g = UiFixture.With<OwnMesh>(UiFixture.Box(ui.CanvasNode, "g", 0, 0, 10, 10));

        Assert.Equal(3, g.GetMesh().CurrentVertCount);
        // Without a material of its own a graphic uses the one shared default instance.
        Assert.Same(UiMaterial.Default, g.MaterialForRendering);
        var gray = UiShader.Find("Custom/UIGray");
        Assert.NotNull(gray);
        g.Material = new UiMaterial(gray);
        Assert.Equal("Custom/UIGray", g.MaterialForRendering.Shader.Name);
        Assert.Null(UiShader.Find("Custom/Missing"));
    }
}
