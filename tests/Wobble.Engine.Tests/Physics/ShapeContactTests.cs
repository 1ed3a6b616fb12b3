/*
 * Checks the narrowphase on pairs of spheres, capsules and boxes whose depth and normal can be
 * worked out by hand. Each row of Cases names two shapes, Make builds them, and Narrowphase.Test
 * is asked for a contact with a margin of 0.01. Swapping the pair must flip the normal and keep
 * the depth, as the first two rows show.
 */
using System.Numerics;

namespace Wobble.Engine.Tests.Physics;

public sealed class ShapeContactTests
{
    private static readonly Quaternion Yaw45 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
    private static readonly Quaternion Roll45 = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);

    private static WorldShape UnitBox(Vector3 at, Quaternion rotation) => WorldShape.Box(at, rotation, new Vector3(0.5f));

    private static WorldShape Ball(Vector3 at, float r) => WorldShape.Segment(ShapeKind.Sphere, at, at, r);

    private static WorldShape Pill(Vector3 a, Vector3 b, float r) => WorldShape.Segment(ShapeKind.Capsule, a, b, r);

    /// <summary>
    /// Most shapes are placed against the unit box, whose faces lie at 0.5. The rolled box has a
    /// half diagonal of about 0.707, so its edge reaches x = 0.4, which is 0.1 inside the face. An
    /// unknown name throws.
    /// </summary>
    private static WorldShape Make(string name) => name switch
    {
        "box" => UnitBox(Vector3.Zero, Quaternion.Identity),
        "ball-on-box" => Ball(new Vector3(0.2f, 0.9f, 0f), 0.5f),
        "ball-near-box" => Ball(new Vector3(0f, 1.005f, 0f), 0.5f),
        "ball-off-box" => Ball(new Vector3(0f, 1.05f, 0f), 0.5f),
        "ball-in-box" => Ball(new Vector3(0.3f, 0.1f, 0f), 0.1f),
        "pill-lying" => Pill(new Vector3(-1f, 0.95f, 0.2f), new Vector3(1f, 0.95f, 0.2f), 0.5f),
        "pill-standing" => Pill(new Vector3(0.4f, 0.9f, 0.4f), new Vector3(0.4f, 2f, 0.4f), 0.5f),
        "pill-x" => Pill(new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), 0.5f),
        "pill-z-above" => Pill(new Vector3(0.3f, 0.8f, -1f), new Vector3(0.3f, 0.8f, 1f), 0.5f),
        "box-yawed-above" => UnitBox(new Vector3(0.1f, 0.9f, 0f), Yaw45),
        "box-corner-in" => UnitBox(new Vector3(0.5f + MathF.Sqrt(0.5f) - 0.1f, 0f, 0f), Roll45),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// A gap inside the margin is still a contact, with negative depth: 1.005 - 0.5 - 0.5 = 0.005
    /// gives -0.005, while a gap of 0.05 gives none. For the ball inside the box, the nearest face
    /// is 0.2 from its centre, and its radius of 0.1 makes the depth 0.3.
    /// </summary>
    public static TheoryData<string, string, float, Vector3> Cases => new()
    {
        // First shape, second shape, depth (NaN: no contact), normal from the second towards the first.
        { "ball-on-box", "box", 0.1f, Vector3.UnitY },
        { "box", "ball-on-box", 0.1f, -Vector3.UnitY },
        { "ball-near-box", "box", -0.005f, Vector3.UnitY },
        { "ball-off-box", "box", float.NaN, default },
        { "ball-in-box", "box", 0.3f, Vector3.UnitX },
        { "pill-lying", "box", 0.05f, Vector3.UnitY },
        { "pill-standing", "box", 0.1f, Vector3.UnitY },
        { "pill-x", "pill-z-above", 0.2f, -Vector3.UnitY },
        { "box-yawed-above", "box", 0.1f, Vector3.UnitY },
        { "box-corner-in", "box", 0.1f, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ShapesReportDepthAndNormal(string first, string second, float depth, Vector3 normal)
    {
        var touching = Narrowphase.Test(Make(first), Make(second), 0.01f, out var contact);
        Assert.Equal(!float.IsNaN(depth), touching);
        // Without a contact the row's normal is just a default, so nothing more is compared.
        if (touching)
        {
            Assert.Equal(depth, contact.Depth, 1e-4f);
            Assert.True(Vector3.Distance(normal, contact.Normal) < 1e-4f, $"normal {contact.Normal}");
        }
    }
}
