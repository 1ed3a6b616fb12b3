using Wobble.Engine.UI;
using Wobble.Engine.UI.Skeletal;

namespace Wobble.Engine;

/// <summary>
/// The engine's component types that templates name, and the list types they hold. A new one is
/// added here; a test fails naming any that is missing, since a native build knows only these.
/// </summary>
internal static class EngineComponents
{
    public static readonly Type[] All =
    [
        typeof(Animator),
        typeof(AudioSource),
        typeof(BoxCollider),
        typeof(Camera),
        typeof(CameraImpulseSource),
        typeof(CapsuleCollider),
        typeof(Light),
        typeof(MeshRenderer),
        typeof(ParticleEffect),
        typeof(PathFollower),
        typeof(RenderEnvironment),
        typeof(Rigidbody),
        typeof(SphereCollider),
        typeof(SplinePath),
        typeof(TextLabel3D),
        typeof(Button),
        typeof(Canvas),
        typeof(CanvasScaler),
        typeof(Image),
        typeof(LayoutElement),
        typeof(Outline),
        typeof(RawImage),
        typeof(RectMask2D),
        typeof(RectTransform),
        typeof(ScrollRect),
        typeof(SkeletonAnimation),
        typeof(Text),
        typeof(VerticalLayoutGroup),
        typeof(VirtualCamera),
    ];

    /// <summary>The list types the engine's components and their data hold.</summary>
    public static readonly TemplateList[] Lists =
    [
        TemplateList.Of<System.Numerics.Vector2>(),
        TemplateList.Of<System.Numerics.Vector3>(),
        TemplateList.Of<AnimationClip>(),
        TemplateList.Of<AnimationTrack>(),
        TemplateList.Of<AnimatorState>(),
        TemplateList.Of<Material>(),
        TemplateList.Of<Node>(),
        TemplateList.Of<ParticleBurst>(),
        TemplateList.Of<PersistentCall>(),
    ];
}
