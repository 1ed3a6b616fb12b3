using System.Numerics;
using Raylib_cs;
using Wobble.Engine.Raylib.UI;
using RL = Raylib_cs.Raylib;

namespace Wobble.Engine.Raylib;

/// <summary>
/// Draws the main camera's view of the scene: every active <see cref="MeshRenderer"/> on the
/// camera's layers lit by the first enabled <see cref="Light"/> (opaque ones first, then the sky
/// where none of them covers it, or else the camera's background colour, then see-through ones,
/// far to near), the
/// <see cref="TextLabel3D"/>s, then the particles. Meshes wholly outside the view are skipped.
/// Call inside BeginDrawing/EndDrawing.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private static readonly Raylib_cs.Color NoCamera = new(24, 24, 28, 255);

    private readonly LitShader _shader = new();
    private readonly SkyRenderer _sky = new();
    private readonly ParticleRenderer _particles = new();
    private readonly LabelRenderer _labels = new();
    /// <summary>
    /// One raylib material shared by all the draws; DrawOne overwrites its first map each time, so
    /// nothing in that map carries over from one mesh to the next.
    /// </summary>
    private Raylib_cs.Material _material;
    private readonly List<MeshRenderer> _visible = [];
    private readonly List<TextLabel3D> _visibleLabels = [];
    private readonly List<Transparent> _transparent = [];
    /// <summary>
    /// Handed to GpuMesh.Of during drawing; Dispose releases each mesh listed here.
    /// </summary>
    private readonly List<Mesh> _uploaded = [];
    private readonly Texture2D _white;
    private Light? _light;
    private View _view;

    public SceneRenderer()
    {
        _material = RL.LoadMaterialDefault();
        unsafe
        {
            _material.Shader = _shader.Shader;
            // Kept now because DrawOne replaces this map's texture; it is put back for materials
            // that have none.
            _white = _material.Maps[0].Texture;
        }
    }

    /// <summary>Meshes drawn in the last frame, after culling.</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>When set, the next frames add to it what they draw: the benchmark's bare loop draws the same.</summary>
    internal RecordedFrame? Recording { get; set; }

    public void Draw(World world)
    {
        var camera = world.FindMainCamera();
        if (camera is null || !camera.Node.ActiveInHierarchy)
        {
            RL.ClearBackground(NoCamera);
            return;
        }

        RL.ClearBackground(ToRaylib(Color.FromVector4(camera.BackgroundColor)));
        var node = camera.Node;

        Collect(world, camera.CullingMask);
        // The world's screen is the picture being drawn, which need not be the whole window.
        _view = new View(node, camera, world.ScreenWidth, world.ScreenHeight);

        var position = Handedness.Point(node.Position);
        var view = new Camera3D
        {
            Position = position,
            Target = Handedness.Point(node.Position + node.Forward),
            Up = Handedness.Point(node.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };

        var lightDirection = Vector3.Normalize(new Vector3(0.3f, -1f, -0.4f));
        var lightColor = Vector3.Zero;
        if (_light is not null)
        {
            lightDirection = Vector3.Normalize(Handedness.Point(_light.Node.Forward));
            lightColor = new Vector3(_light.Color.R, _light.Color.G, _light.Color.B) * _light.Intensity;
        }

        _shader.SetFrame(lightDirection, lightColor, position);
        Recording?.Begin(ToRaylib(Color.FromVector4(camera.BackgroundColor)), view, lightDirection, lightColor, camera.NearClip, camera.FarClip);
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        RL.BeginMode3D(view);
        DrawMeshes(RenderSettings.Skybox, camera, world);
        var right = Handedness.Point(node.Right);
        var up = Handedness.Point(node.Up);
        _labels.Draw(_visibleLabels, right, up);
        _particles.Draw(world, camera.CullingMask, position, right, up);
        Recording?.Sprites(_visibleLabels, camera.CullingMask, position, right, up);
        RL.EndMode3D();

        _visible.Clear();
        _visibleLabels.Clear();
        _transparent.Clear();
        _light = null;
    }

    public void Dispose()
    {
        foreach (var mesh in _uploaded)
        {
            GpuMesh.Release(mesh);
        }

        _uploaded.Clear();
        _labels.Dispose();
        _particles.Dispose();
        _sky.Dispose();

        // The material's shader is ours and is unloaded with it; its texture is raylib's default one.
        unsafe
        {
            // Only the map array is freed here rather than the whole material, so the shared
            // shader is unloaded just once, by _shader.Dispose below.
            _material.Shader = default;
            RL.MemFree(_material.Maps);
        }

        _shader.Dispose();
    }

    private static Raylib_cs.Color ToRaylib(Color c) =>
        new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    private void DrawMeshes(Material? sky, Camera camera, World world)
    {
        var drawn = 0;
        foreach (var renderer in _visible)
        {
            var gpu = GpuMesh.Of(renderer.DrawnMesh, _uploaded);
            if (gpu.IsEmpty)
            {
                continue;
            }

            var toWorld = renderer.Node.LocalToWorld;
            var centre = Vector3.Transform(gpu.Centre, toWorld);
            var radius = gpu.Radius * MaxScale(toWorld);
            if (!_view.Sees(centre, radius))
            {
                continue;
            }

            var material = renderer.DrawnMaterial;
            if (material.Color.A < 0.999f)
            {
                _transparent.Add(new Transparent(renderer, gpu, toWorld, Vector3.DistanceSquared(centre, _view.Eye)));
                continue;
            }

            DrawOne(gpu, material, toWorld, blended: false);
            drawn++;
        }

        // The sky behind the opaque meshes, shaded only where none of them stands; the see-through
        // ones blend over it.
        if (sky is not null)
        {
            _sky.Draw(sky, camera.Node.Rotation, camera.FieldOfView, world.ScreenWidth, world.ScreenHeight);
            Recording?.Sky(sky, camera.Node.Rotation, camera.FieldOfView, world.ScreenWidth, world.ScreenHeight, Recording.Draws.Count);
        }

        if (_transparent.Count > 0)
        {
            _transparent.Sort(FarFirst.Instance);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            RL.BeginBlendMode(BlendMode.Alpha);
            foreach (var t in _transparent)
            {
                DrawOne(t.Mesh, t.Renderer.DrawnMaterial, t.ToWorld, blended: true);
                drawn++;
            }

            RL.EndBlendMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        DrawnMeshes = drawn;
    }

    private unsafe void DrawOne(GpuMesh gpu, Material material, in Matrix4x4 toWorld, bool blended)
    {
        _material.Maps[0].Color = ToRaylib(material.Color);
        // The shader multiplies texture by colour, so the white texture leaves an untextured
        // material's plain colour.
        _material.Maps[0].Texture = material.Texture is { } texture ? GpuTexture.Of(texture).Handle : _white;
        _shader.SetMaterial(material);
        RL.DrawMesh(gpu.Mesh, _material, Handedness.Matrix(toWorld));
        // Colour and texture are recorded by value, since the next DrawOne call overwrites the
        // shared map.
        Recording?.Draws.Add(new RecordedDraw(gpu.Mesh, Handedness.Matrix(toWorld), _material.Maps[0].Color, _material.Maps[0].Texture, material, blended));
    }

    /// <summary>
    /// System.Numerics transforms row vectors, so the first three rows are the images of the X, Y
    /// and Z axes and their lengths are the scales. Squares are compared so that one root is
    /// enough.
    /// </summary>
    private static float MaxScale(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    /// <summary>
    /// Without a SceneDrawables system the lists stay empty and _light stays null, so Draw goes on
    /// with no meshes or labels and no directional light.
    /// </summary>
    private void Collect(World world, int cullingMask)
    {
        // The scene keeps its drawables as they are enabled and disabled: no walk of the tree.
        if (world.FindSystem<SceneDrawables>() is not { } drawables)
        {
            return;
        }

        _light = drawables.MainLight;
        var meshes = drawables.MeshRenderers;
        for (var i = 0; i < meshes.Count; i++)
        {
            // Each layer is one bit of the mask: layer 3 is drawn when bit value 8 is set.
            if ((cullingMask & (1 << meshes[i].Node.Layer)) != 0)
            {
                _visible.Add(meshes[i]);
            }
        }

        var labels = drawables.Labels;
        for (var i = 0; i < labels.Count; i++)
        {
            if ((cullingMask & (1 << labels[i].Node.Layer)) != 0)
            {
                _visibleLabels.Add(labels[i]);
            }
        }
    }

    private readonly record struct Transparent(MeshRenderer Renderer, GpuMesh Mesh, Matrix4x4 ToWorld, float DistanceSquared);

    private sealed class FarFirst : IComparer<Transparent>
    {
        public static readonly FarFirst Instance = new();

        /// <summary>
        /// The operands are swapped to sort descending, so the farthest mesh is drawn first and
        /// nearer ones blend over it.
        /// </summary>
        public int Compare(Transparent a, Transparent b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    }

    /// <summary>The camera's view volume in engine space, for a cheap sphere test.</summary>
    private readonly struct View
    {
        private readonly Vector3 _right;
        private readonly Vector3 _up;
        private readonly Vector3 _forward;
        private readonly float _near;
        private readonly float _far;
        private readonly float _tanX;
        private readonly float _tanY;
        private readonly float _secX;
        private readonly float _secY;

        public View(Node node, Camera camera, int width, int height)
        {
            Eye = node.Position;
            _right = node.Right;
            _up = node.Up;
            _forward = node.Forward;
            _near = camera.NearClip;
            _far = camera.FarClip;
            // Half the view's height and width at distance 1. A 60 degree field at 16:9 gives
            // about 0.577 and 1.026. Sizes below 1 count as 1, which avoids dividing by zero.
            _tanY = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
            _tanX = _tanY * Math.Max(width, 1) / Math.Max(height, 1);
            // The secant of the half angle, from 1 + tan² = sec². It turns a sphere's radius into
            // sideways slack against a slanted side plane.
            _secX = MathF.Sqrt(1f + (_tanX * _tanX));
            _secY = MathF.Sqrt(1f + (_tanY * _tanY));
        }

        public Vector3 Eye { get; }

        /// <summary>
        /// Compares the sphere with the near and far planes, then with each pair of sides. At a 90
        /// degree field, z = 10 and radius 1 allow an offset of 10 + 1.414 = 11.414. Planes are
        /// tested separately, so a sphere just outside a corner may pass; that costs a needless
        /// draw but loses no visible mesh.
        /// </summary>
        public bool Sees(Vector3 centre, float radius)
        {
            var d = centre - Eye;
            var z = Vector3.Dot(d, _forward);
            if (z + radius < _near || z - radius > _far)
            {
                return false;
            }

            return MathF.Abs(Vector3.Dot(d, _right)) <= (z * _tanX) + (radius * _secX)
                && MathF.Abs(Vector3.Dot(d, _up)) <= (z * _tanY) + (radius * _secY);
        }
    }
}

/// <summary>One mesh as a frame drew it: what, where, how coloured, and whether blended.</summary>
internal readonly record struct RecordedDraw(Raylib_cs.Mesh Mesh, Matrix4x4 Transform, Raylib_cs.Color Color, Texture2D Texture, Material Material, bool Blended);

/// <summary>A frame's meshes in drawing order, with its camera and light.</summary>
internal sealed class RecordedFrame
{
    public List<RecordedDraw> Draws { get; } = [];

    public Raylib_cs.Color Background { get; private set; }

    public Camera3D Camera { get; private set; }

    public Vector3 LightDirection { get; private set; }

    public Vector3 LightColor { get; private set; }

    public (float Near, float Far) Clip { get; private set; }

    /// <summary>The sky as drawn, and after how many of <see cref="Draws"/>; none without one.</summary>
    public (Material Sky, Quaternion Rotation, float FieldOfView, int Width, int Height, int After)? SkyDrawn { get; private set; }

    /// <summary>The world labels drawn, and what the particles were drawn with, after the meshes.</summary>
    public List<TextLabel3D> Labels { get; } = [];

    public (int CullingMask, Vector3 Eye, Vector3 Right, Vector3 Up) Billboards { get; private set; }

    public void Sprites(List<TextLabel3D> labels, int cullingMask, Vector3 eye, Vector3 right, Vector3 up)
    {
        Labels.Clear();
        Labels.AddRange(labels);
        Billboards = (cullingMask, eye, right, up);
    }

    public void Sky(Material sky, Quaternion rotation, float fieldOfView, int width, int height, int after) =>
        SkyDrawn = (sky, rotation, fieldOfView, width, height, after);

    public void Begin(Raylib_cs.Color background, Camera3D camera, Vector3 lightDirection, Vector3 lightColor, float near, float far)
    {
        Draws.Clear();
        SkyDrawn = null;
        (Background, Camera, LightDirection, LightColor, Clip) = (background, camera, lightDirection, lightColor, (near, far));
    }
}
