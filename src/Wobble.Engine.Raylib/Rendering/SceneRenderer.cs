using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Wobble.Engine.Raylib;

/// <summary>
/// Draws the main camera's view of the scene: clears to the camera's background, then every
/// active <see cref="MeshRenderer"/> on the camera's layers, lit by the first enabled
/// <see cref="Light"/>. Call inside BeginDrawing/EndDrawing.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private static readonly Raylib_cs.Color NoCamera = new(24, 24, 28, 255);

    private readonly LitShader _shader = new();
    private readonly ShapeModels _models;
    private readonly List<MeshRenderer> _visible = [];
    private Light? _light;

    public SceneRenderer() => _models = new ShapeModels(_shader.Shader);

    public void Draw(World world)
    {
        var camera = world.FindMainCamera();
        if (camera is null || !camera.Node.ActiveInHierarchy)
        {
            RL.ClearBackground(NoCamera);
            return;
        }

        RL.ClearBackground(ToRaylib(Color.FromVector4(camera.BackgroundColor)));
        Collect(world, camera.CullingMask);

        var node = camera.Node;
        var position = Handedness.Point(node.Position);
        var view = new Camera3D
        {
            Position = position,
            Target = Handedness.Point(node.Position + node.Forward),
            Up = Handedness.Point(node.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };

        var lightDirection = new Vector3(0f, -1f, 0f);
        var lightColor = Vector3.Zero;
        if (_light is not null)
        {
            lightDirection = Vector3.Normalize(Handedness.Point(_light.Node.Forward));
            lightColor = new Vector3(_light.Color.R, _light.Color.G, _light.Color.B) * _light.Intensity;
        }

        _shader.SetFrame(lightDirection, lightColor, position);
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        RL.BeginMode3D(view);
        foreach (var renderer in _visible)
        {
            var (model, local) = _models.For(renderer.Shape);
            model.Transform = Handedness.Matrix(local * renderer.Node.LocalToWorld);
            RL.DrawModel(model, Vector3.Zero, 1f, ToRaylib(renderer.Color));
        }

        RL.EndMode3D();
        _visible.Clear();
        _light = null;
    }

    public void Dispose()
    {
        _models.Dispose();
        _shader.Dispose();
    }

    private static Raylib_cs.Color ToRaylib(Color c) =>
        new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    private void Collect(World world, int cullingMask)
    {
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Collect(roots[i], cullingMask);
        }
    }

    private void Collect(Node node, int cullingMask)
    {
        if (!node.ActiveSelf || !node.IsAlive)
        {
            return;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer { Enabled: true } renderer when (cullingMask & (1 << node.Layer)) != 0:
                    _visible.Add(renderer);
                    break;
                case Light { Enabled: true } light when _light is null:
                    _light = light;
                    break;
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            Collect(node.GetChild(i), cullingMask);
        }
    }
}
