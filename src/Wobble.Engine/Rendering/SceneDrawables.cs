namespace Wobble.Engine;

/// <summary>
/// What the renderer draws, kept up to date by the components themselves as they are enabled and
/// disabled: cameras, lights, mesh renderers and world labels. Drawing a frame then never walks
/// the scene; only the main camera and light, when there are several, are chosen by scene order.
/// </summary>
public sealed class SceneDrawables : IWorldSystem
{
    private readonly List<Camera> _cameras = [];
    private readonly List<Light> _lights = [];
    private readonly List<MeshRenderer> _meshes = [];
    private readonly List<TextLabel3D> _labels = [];

    /// <summary>The first enabled camera in scene order, or none.</summary>
    public Camera? MainCamera => First(_cameras);

    /// <summary>The first enabled light in scene order, or none.</summary>
    public Light? MainLight => First(_lights);

    /// <summary>Enabled mesh renderers on active nodes, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshes;

    /// <summary>Enabled world labels on active nodes, in no particular order.</summary>
    public IReadOnlyList<TextLabel3D> Labels => _labels;

    internal void Add(Camera camera) => _cameras.Add(camera);

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(Light light) => _lights.Add(light);

    internal void Remove(Light light) => _lights.Remove(light);

    internal void Add(MeshRenderer renderer) => Add(_meshes, renderer);

    internal void Remove(MeshRenderer renderer) => Remove(_meshes, renderer);

    internal void Add(TextLabel3D label) => Add(_labels, label);

    internal void Remove(TextLabel3D label) => Remove(_labels, label);

    // A course holds hundreds of these: each knows its slot, and leaving swaps the last one in.
    private static void Add<T>(List<T> list, T item)
        where T : Component
    {
        if (item.DrawableSlot >= 0)
        {
            return;
        }

        item.DrawableSlot = list.Count;
        list.Add(item);
    }

    private static void Remove<T>(List<T> list, T item)
        where T : Component
    {
        var slot = item.DrawableSlot;
        if (slot < 0)
        {
            return;
        }

        var last = list[^1];
        list[slot] = last;
        last.DrawableSlot = slot;
        list.RemoveAt(list.Count - 1);
        item.DrawableSlot = -1;
    }

    private static T? First<T>(List<T> list)
        where T : Component
    {
        if (list.Count <= 1)
        {
            return list.Count == 0 ? null : list[0];
        }

        var first = list[0];
        for (var i = 1; i < list.Count; i++)
        {
            if (SceneOrder.Before(list[i], first))
            {
                first = list[i];
            }
        }

        return first;
    }
}
