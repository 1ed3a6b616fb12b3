using System.Numerics;
using System.Reflection;

namespace Wobble.Engine;

/// <summary>
/// A node tree read from one JSON file under content/ (a level, a view, a character, a scene),
/// copied into the world with <see cref="Instantiate"/>. Everything in the file is checked when it
/// is loaded, so a bad file fails once, with its name and the place inside it.
/// </summary>
public sealed class Template
{
    internal Template(string path, string file, NodeSpec root)
    {
        Path = path;
        File = file;
        Root = root;
    }

    /// <summary>
    /// A template made in memory (a course composed by the game), checked as a file's would be;
    /// its errors name <paramref name="path"/> under the content folder. It may use templates of
    /// the content folder.
    /// </summary>
    public static Template FromText(string path, string text) =>
        TemplateReader.ReadText(path, System.IO.Path.Combine(Resources.ContentRoot, path), text);

    /// <summary>The resource path it was loaded from.</summary>
    public string Path { get; }

    internal string File { get; }

    internal NodeSpec Root { get; }

    /// <summary>
    /// Copies the template under <paramref name="parent"/> (none: a root of the current world),
    /// keeping the template's own local placement. Every creation call of the copy has run when
    /// this returns.
    /// </summary>
    public Node Instantiate(Node? parent = null)
    {
        var world = parent?.World ?? World.Current;
        return world.Construct(() =>
        {
            var pending = new List<Pending>();
            var root = Build(Root, world, pending, scope: null);
            try
            {
                root.SetParent(parent, worldPositionStays: false);
                foreach (var p in pending)
                {
                    foreach (var (member, value) in p.Spec.Members)
                    {
                        ComponentTypes.SetValue(member, p.Component, Resolve(value, p.Scope));
                    }
                }

                // Checked once every field of the copy is set, before any creation call uses them.
                foreach (var p in pending)
                {
                    if (p.Component is IContentCheck check && check.CheckContent() is { } problem)
                    {
                        throw new ContentException($"{Resources.RelativeName(File)}: at {p.Spec.Place}: {problem}.");
                    }
                }
            }
            catch (ContentException)
            {
                root.Destroy();
                throw;
            }
            catch (Exception ex) when (ex is TargetInvocationException or ArgumentException or InvalidOperationException)
            {
                root.Destroy();
                var inner = ex is TargetInvocationException { InnerException: { } i } ? i : ex;
                throw new ContentException($"{Resources.RelativeName(File)}: could not set up a copy: {inner.Message}", inner);
            }

            return root;
        });
    }

    /// <summary>
    /// Loads into the resource cache every resource the template names (pictures, sounds, other
    /// templates), so a later copy finds them read; a start reads ahead this way while the window opens.
    /// </summary>
    /// <exception cref="ContentException">One of them is damaged.</exception>
    public void LoadResources() => LoadResources(Root);

    private static void LoadResources(NodeSpec spec)
    {
        if (spec.Nested is { } nested)
        {
            LoadResources(nested.Root);
        }

        foreach (var component in spec.Components)
        {
            foreach (var (_, value) in component.Members)
            {
                LoadResources(value);
            }
        }

        foreach (var child in spec.Children)
        {
            LoadResources(child);
        }
    }

    private static void LoadResources(ValueSpec value)
    {
        switch (value)
        {
            case ResourceValue r:
                _ = Resources.Load(r.Type, r.Path);
                break;
            case ArrayValue a:
                a.Items.ForEach(LoadResources);
                break;
            case ObjectValue o:
                foreach (var (_, member) in o.Members)
                {
                    LoadResources(member);
                }

                break;
        }
    }

    private static Node Build(NodeSpec spec, World world, List<Pending> pending, Node? scope)
    {
        Node node;
        if (spec.Nested is { } nested)
        {
            // A nested template resolves its own references from its own root.
            node = Build(nested.Root, world, pending, scope: null);
            if (spec.Name.Length > 0)
            {
                node.Name = spec.Name;
            }
        }
        else
        {
            node = new Node(world, spec.Name);
            scope ??= node;
            foreach (var componentSpec in spec.Components)
            {
                var component = node.AddComponent(componentSpec.Type);
                pending.Add(new Pending(component, componentSpec, scope));
            }

            foreach (var childSpec in spec.Children)
            {
                Build(childSpec, world, pending, scope).SetParent(node, worldPositionStays: false);
            }
        }

        if (spec.Tag is { } tag)
        {
            node.Tag = tag;
        }

        if (spec.Layer is { } layer)
        {
            node.Layer = layer;
        }

        if (spec.Position is { } position)
        {
            node.LocalPosition = position;
        }

        if (spec.Rotation is { } rotation)
        {
            node.LocalRotation = rotation;
        }

        if (spec.Scale is { } scale)
        {
            node.LocalScale = scale;
        }

        if (spec.Active is { } active)
        {
            node.SetActive(active);
        }

        return node;
    }

    private static object? Resolve(ValueSpec value, Node scope) => value switch
    {
        LiteralValue literal => literal.Value,
        NodeRefValue r => FindNode(scope, r.Path),
        ComponentRefValue r => FindNode(scope, r.Path).GetComponent(r.Type),
        ResourceValue r => Resources.Load(r.Type, r.Path),
        ArrayValue a => a.Build(item => Resolve(item, scope)),
        ObjectValue o => o.Build(item => Resolve(item, scope)),
        _ => null,
    };

    private static Node FindNode(Node scope, string path) =>
        path is "" or "." ? scope : scope.Find(path) ?? throw new InvalidOperationException($"no node at '{path}'");

    private readonly record struct Pending(Component Component, ComponentSpec Spec, Node Scope);
}

/// <summary>
/// A component whose fields can hold values that parse but cannot be right (a length of 0). A
/// template copy asks it once its fields are set and fails, naming the file and the place.
/// </summary>
public interface IContentCheck
{
    /// <summary>What is wrong with the fields, in a few words, or none.</summary>
    string? CheckContent();
}

internal sealed class NodeSpec
{
    public string Name { get; set; } = "";

    public string Place { get; set; } = "";

    public string? Tag { get; set; }

    public int? Layer { get; set; }

    public bool? Active { get; set; }

    public Vector3? Position { get; set; }

    public Quaternion? Rotation { get; set; }

    public Vector3? Scale { get; set; }

    public Template? Nested { get; set; }

    public List<ComponentSpec> Components { get; } = [];

    public List<NodeSpec> Children { get; } = [];
}

internal sealed record ComponentSpec([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Reflected.Members)][property: System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Reflected.Members)] Type Type, string Place, List<(MemberInfo Member, ValueSpec Value)> Members);

internal abstract record ValueSpec;

internal sealed record LiteralValue(object? Value) : ValueSpec;

internal sealed record NodeRefValue(string Path, string Place) : ValueSpec;

internal sealed record ComponentRefValue(string Path, Type Type, string Place) : ValueSpec;

internal sealed record ResourceValue(string Path, Type Type) : ValueSpec;

internal sealed record ArrayValue(Type CollectionType, Type ElementType, List<ValueSpec> Items) : ValueSpec
{
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2072", Justification = Reflected.BaseTypesKept)]
    public object Build(Func<ValueSpec, object?> resolve)
    {
        if (CollectionType.IsArray)
        {
            var array = System.Array.CreateInstanceFromArrayType(CollectionType, Items.Count);
            for (var i = 0; i < Items.Count; i++)
            {
                array.SetValue(resolve(Items[i]), i);
            }

            return array;
        }

        var list = TemplateLists.New(CollectionType);
        foreach (var item in Items)
        {
            list.Add(resolve(item));
        }

        return list;
    }
}

internal sealed record ObjectValue(Type Type, List<(MemberInfo Member, ValueSpec Value)> Members) : ValueSpec
{
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2072", Justification = Reflected.BaseTypesKept)]
    public object Build(Func<ValueSpec, object?> resolve)
    {
        var instance = Activator.CreateInstance(Type)!;
        foreach (var (member, value) in Members)
        {
            ComponentTypes.SetValue(member, instance, resolve(value));
        }

        return instance;
    }
}
