/*
 * Copies a node tree in two passes inside one World.Construct call. CopyTree first builds the
 * nodes and empty components, recording each original and its copy in a shared map. Clone then
 * fills the component members through CopyValue, which looks up node and component references in
 * that map. The first pass must be complete before the second starts, since a member may refer to
 * a node built later in the walk.
 */
using System.Collections;

namespace Wobble.Engine;

/// <summary>
/// Copies a live node with its subtree and components (pools and toasts copy scene nodes).
/// Members that point into the copied subtree point into the copy; lists and plain data are
/// copied deeply; resources and anything outside the subtree are shared.
/// </summary>
public static class NodeCloner
{
    /// <summary>
    /// Copies <paramref name="original"/> under <paramref name="parent"/> (none: a root), keeping its
    /// local placement. Every creation call of the copy has run when this returns.
    /// </summary>
    public static Node Clone(Node original, Node? parent = null)
    {
        // The parent's world wins, so a copy can be made in a different world from the original's.
        var world = parent?.World ?? original.World;
        // Keys are compared by identity, so an Equals override on a component cannot merge two
        // originals into one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var components = new List<(Component From, Component To)>();
        return world.Construct(() =>
        {
            var copy = CopyTree(original, world, map, components);
            copy.SetParent(parent, worldPositionStays: false);
            foreach (var (from, to) in components)
            {
                foreach (var member in ComponentTypes.Members(from.GetType()).Values)
                {
                    var value = ComponentTypes.GetValue(member, from);
                    ComponentTypes.SetValue(member, to, CopyValue(value, map));
                }
            }

            return copy;
        });
    }

    /// <summary>
    /// Recursively builds the copy of one node and adds its live components to the list in the
    /// order Clone fills them.
    /// </summary>
    private static Node CopyTree(Node node, World world, Dictionary<object, object> map, List<(Component, Component)> components)
    {
        var copy = new Node(world, node.Name)
        {
            Tag = node.Tag,
            Layer = node.Layer,
            LocalPosition = node.LocalPosition,
            LocalRotation = node.LocalRotation,
            LocalScale = node.LocalScale,
        };
        map[node] = copy;
        foreach (var component in node.Components)
        {
            // A dead component gets no map entry, so a member that refers to it keeps the original
            // reference.
            if (!component.IsAlive)
            {
                continue;
            }

            var c = copy.AddComponent(component.GetType());
            map[component] = c;
            components.Add((component, c));
        }

        foreach (var child in node.Children)
        {
            if (child.IsAlive)
            {
                CopyTree(child, world, map, components).SetParent(copy, worldPositionStays: false);
            }
        }

        // Copies the node's own flag, so a node that is off only because of an ancestor stays on
        // in itself.
        copy.SetActive(node.ActiveSelf);
        return copy;
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2072", Justification = Reflected.BaseTypesKept)]
    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            // Structs come back whole: a node reference inside one is not looked up and still
            // points at the original.
            case null or string or ValueType:
                return value;
            case Node or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
                var arrayCopy = Array.CreateInstanceFromArrayType(array.GetType(), array.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    arrayCopy.SetValue(CopyValue(array.GetValue(i), map), i);
                }

                return arrayCopy;
            // Only List<T> itself matches; other collections fall to the default case. Lists are
            // not put in the map, so one list held by two members becomes two.
            case IList list when list.GetType().IsGenericType && list.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var listCopy = TemplateLists.New(list.GetType());
                foreach (var item in list)
                {
                    listCopy.Add(CopyValue(item, map));
                }

                return listCopy;
            // A copied handler still calls the target it had on the original.
            case Delegate:
                return value;
            default:
                return IsPlainData(value) ? CopyObject(value, map) : value;
        }
    }

    /// <summary>
    /// Plain data has no resource path or loader, has a public parameterless constructor, and is
    /// marked Serializable on its own class, not through a base. Anything else is shared.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Reflected.BaseTypesKept)]
    private static bool IsPlainData(object value) =>
        Resources.PathOf(value) is null && !Resources.IsResourceType(value.GetType())
        && value.GetType().GetConstructor(Type.EmptyTypes) is not null
        && value.GetType().IsDefined(typeof(SerializableAttribute), inherit: false);

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2072", Justification = Reflected.BaseTypesKept)]
    private static object CopyObject(object value, Dictionary<object, object> map)
    {
        // IsPlainData has already established the constructor this call needs.
        var copy = Activator.CreateInstance(value.GetType())!;
        foreach (var member in ComponentTypes.Members(value.GetType()).Values)
        {
            ComponentTypes.SetValue(member, copy, CopyValue(ComponentTypes.GetValue(member, value), map));
        }

        return copy;
    }
}
