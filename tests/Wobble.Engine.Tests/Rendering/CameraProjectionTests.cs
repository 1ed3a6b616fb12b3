/*
 * Checks the projection of world points to a 540 by 960 screen for a camera with a 60 degree field
 * of view, placed off the origin so that its position has to be taken into account.
 */
using System.Numerics;

namespace Wobble.Engine.Tests.Rendering;

public sealed class CameraProjectionTests
{
    /// <summary>
    /// The field of view is vertical: at distance 10 half the view is 10 * tan 30° = 5.7735 high,
    /// which lands on the top edge, 960, as screen y grows upwards. Half the width is 5.7735 * 540
    /// / 960 = 3.2476.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 270f, 480f)]
    [InlineData(0f, 5.7735f, 10f, 270f, 960f)]
    [InlineData(3.2476f, 0f, 10f, 540f, 480f)]
    [InlineData(-1.6238f, -2.8868f, 10f, 135f, 240f)]
    [InlineData(0f, 0f, 20f, 270f, 480f)]
    public void A_point_in_front_lands_where_the_perspective_puts_it(float x, float y, float z, float sx, float sy)
    {
        var camera = Camera(Quaternion.Identity);

        Assert.True(camera.WorldToScreenPoint(camera.Node.Position + new Vector3(x, y, z), 540, 960, out var screen));
        Assert.Equal(sx, screen.X, 1);
        Assert.Equal(sy, screen.Y, 1);
    }

    [Fact]
    public void The_camera_turned_looks_along_its_forward_and_sees_nothing_behind_it()
    {
        var camera = Camera(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        var eye = camera.Node.Position;

        Assert.True(camera.WorldToScreenPoint(eye + (camera.Node.Forward * 8f), 540, 960, out var ahead));
        Assert.Equal(new Vector2(270f, 480f), ahead);
        Assert.False(camera.WorldToScreenPoint(eye - (camera.Node.Forward * 8f), 540, 960, out _));
        // The eye itself has no depth to divide by, so it counts as not visible.
        Assert.False(camera.WorldToScreenPoint(eye, 540, 960, out _));
    }

    private static Camera Camera(Quaternion rotation)
    {
        var world = new World();
        var node = new Node(world, "Eye") { Position = new Vector3(1f, 2f, -10f), Rotation = rotation };
        var camera = node.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        return camera;
    }
}
