using System.Numerics;

namespace Wobble.Engine.Tests.Hosting;

public sealed class LetterboxTests
{
    // window size -> picture size, corner and scale; then a window point and the picture point it maps to.
    [Theory]
    [InlineData(1280, 720, 405, 720, 437, 0, 1f, 437f + 202.5f, 360f, 202.5f, 360f)] // wide: bars left and right
    [InlineData(540, 1200, 540, 960, 0, 120, 1f, 270f, 120f, 270f, 0f)] // tall: bars above and below
    [InlineData(800, 800, 450, 800, 175, 0, 1f, 175f, 800f, 0f, 800f)] // square: pillar-boxed
    [InlineData(540, 960, 540, 960, 0, 0, 1f, 10f, 20f, 10f, 20f)] // the game's own shape: no bars
    [InlineData(3840, 2160, 1080, 1920, 1312, 0, 1.125f, 1312f + 540f, 1080f, 480f, 960f)] // 4K: drawn at 1080 x 1920, scaled up
    public void The_portrait_box_and_the_pointer_mapping_fit_any_window(
        int windowW, int windowH, int width, int height, int x, int y, float scale, float px, float py, float gx, float gy)
    {
        var box = Letterbox.Fit(windowW, windowH);

        Assert.Equal((width, height, (float)x, (float)y), (box.Width, box.Height, box.X, box.Y));
        Assert.Equal(scale, box.Scale, 3);
        var mapped = box.ToPicture(new Vector2(px, py));
        Assert.Equal(gx, mapped.X, 2);
        Assert.Equal(gy, mapped.Y, 2);
    }

    [Fact]
    public void A_point_on_a_bar_lies_outside_the_picture()
    {
        var box = Letterbox.Fit(1280, 720);

        Assert.False(box.Contains(new Vector2(100, 360)));
        Assert.False(box.Contains(new Vector2(1200, 360)));
        Assert.True(box.Contains(new Vector2(640, 360)));
        Assert.True(box.ToPicture(new Vector2(100, 360)).X < 0);
    }
}
