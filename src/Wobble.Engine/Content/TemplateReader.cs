/*
 * Turns the JSON text of a template into a tree of NodeSpec objects whose member values are kept
 * as ValueSpec descriptions, not live objects. Both public entry points end in the private Read,
 * which checks the encoding, parses the text and walks it recursively: ReadNode reads components
 * and children, ReadMembers matches keys to members, and ReadValue picks a form by the member's
 * type. One reader instance serves one text and collects the references it meets, which
 * CheckReferences resolves only once the whole tree exists. Reading from a file also keeps a stack
 * of paths per thread, so that a template that includes itself fails with an error instead of
 * recursing.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Wobble.Engine;

/// <summary>Reads and checks a template file. Every error names the file and the place in it.</summary>
internal sealed class TemplateReader
{
    /// <summary>
    /// Names compare exactly, case included. A key that ReadNode learns to read must be added here
    /// too, or files that use it are rejected.
    /// </summary>
    private static readonly HashSet<string> NodeKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template"];

    /// <summary>
    /// These go beyond strict JSON, so hand-written templates may hold comments and a comma after
    /// the last item.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // Templates being read on this thread, to catch one that includes itself.
    [ThreadStatic]
    private static Stack<string>? _reading;

    /// <summary>
    /// Used only in error messages; for a template made from text this is the given name, not a
    /// file on disk.
    /// </summary>
    private readonly string _file;
    /// <summary>
    /// Filled by ReadValue and checked at the end, because a reference may name a node that comes
    /// later in the text. Scope is the node its path starts from.
    /// </summary>
    private readonly List<(NodeSpec Scope, ValueSpec Value, string Place)> _references = [];

    private TemplateReader(string file) => _file = file;

    /// <summary>
    /// Reads a template from disk. The path identifies the template in the self-inclusion check,
    /// while the file is what gets opened.
    /// </summary>
    public static Template Read(string path, string file)
    {
        // An initializer on a thread-static field runs for one thread only, so each thread makes
        // its stack on first use.
        _reading ??= new Stack<string>();
        // If a includes b and b includes a, the stack holds a and b when a is asked for again. A
        // stack lists its newest entry first, so it is reversed to print 'a' > 'b'.
        if (_reading.Contains(path))
        {
            throw new ContentException($"{Resources.RelativeName(file)}: the template includes itself through '{string.Join("' > '", _reading.Reverse())}'.");
        }

        _reading.Push(path);
        try
        {
            return Read(path, file, File.ReadAllBytes(file));
        }
        finally
        {
            // Popped on failure as well; a path left behind would make the next read of that
            // template on this thread look like a self-inclusion.
            _reading.Pop();
        }
    }

    /// <summary>A template from text made in memory; <paramref name="name"/> stands for the file in its errors.</summary>
    public static Template ReadText(string path, string name, string text) => Read(path, name, System.Text.Encoding.UTF8.GetBytes(text));

    private static Template Read(string path, string file, byte[] bytes)
    {
        // The JSON reader checks the text only when a string is read, and then not as a content error.
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            throw new ContentException($"{Resources.RelativeName(file)}: the file is not UTF-8 text.");
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, Options);
        }
        catch (JsonException ex)
        {
            // The exception counts lines and columns from zero, so both get one added. The column
            // counts bytes, so it runs ahead of the visible character after non-ASCII text.
            throw new ContentException(
                $"{Resources.RelativeName(file)}: line {(ex.LineNumber ?? 0) + 1}, column {(ex.BytePositionInLine ?? 0) + 1}: malformed JSON.", ex);
        }

        // The elements are readable only until the document is disposed, so the tree must hold
        // converted values and no JsonElement.
        using (doc)
        {
            var reader = new TemplateReader(file);
            // The root gets no scope, which makes ReadNode use the root itself as the scope for
            // the whole tree.
            var root = reader.ReadNode(doc.RootElement, "/", scope: null);
            reader.CheckReferences();
            return new Template(path, file, root);
        }
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so callers can write "?? throw" and keep the
    /// compiler's flow checks. It adds the closing full stop, so messages are passed without one.
    /// </summary>
    private ContentException Error(string place, string message) => new($"{Resources.RelativeName(_file)}: at {place}: {message}.");

    /// <summary>
    /// Reads one node and, through recursion, its subtree. The place of a node ends in a slash: the
    /// root is "/", and the second child of a root named Car is "/Car/children[1]/".
    /// </summary>
    private NodeSpec ReadNode(JsonElement e, string place, NodeSpec? scope)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Error(place, "expected a node object");
        }

        var spec = new NodeSpec { Place = place };
        // Checked before anything is read, so a misspelled key is an error and not a setting that
        // silently has no effect.
        foreach (var property in e.EnumerateObject())
        {
            if (!NodeKeys.Contains(property.Name))
            {
                throw Error(place, $"unknown node key '{property.Name}' (known: {string.Join(", ", NodeKeys)})");
            }
        }

        // An absent name is allowed only on a node that copies a template, which then goes by the
        // name of the template's root (see NameOf).
        spec.Name = e.TryGetProperty("name", out var name) ? ReadString(name, place + "name") : "";
        var label = spec.Name.Length > 0 ? spec.Name : "?";
        if (e.TryGetProperty("template", out var nested))
        {
            // Keeps a node's components and children coming from one source, which Find and
            // HasComponent count on when they choose between the nested root's lists and the
            // node's own.
            if (e.TryGetProperty("components", out _) || e.TryGetProperty("children", out _))
            {
                throw Error(place, "a node that copies a template cannot add components or children");
            }

            var nestedPath = ReadString(nested, place + "template");
            CheckResourcePath(nestedPath, place + "template");
            // Loaded while the outer template is being read, so a missing one is reported at the
            // place that asks for it.
            spec.Nested = Resources.Load<Template>(nestedPath) ?? throw Error(place + "template", $"no template at '{nestedPath}'");
        }
        else if (spec.Name.Length == 0)
        {
            throw Error(place, "a node needs a \"name\"");
        }

        // True only at the root; every descendant receives the same scope, so reference paths
        // start at the root however deep the reference stands.
        scope ??= spec;
        if (e.TryGetProperty("tag", out var tag))
        {
            spec.Tag = ReadString(tag, place + "tag");
        }

        if (e.TryGetProperty("layer", out var layer))
        {
            // Convert throws on anything but a whole number, JSON null included, so the cast never
            // meets a null. Then 31 passes and 32 is refused.
            var value = (int)Convert(layer, typeof(int), place + "layer")!;
            spec.Layer = value is >= 0 and < 32 ? value : throw Error(place + "layer", $"layer {value} is outside 0..31");
        }

        if (e.TryGetProperty("active", out var active))
        {
            spec.Active = (bool)Convert(active, typeof(bool), place + "active")!;
        }

        if (e.TryGetProperty("position", out var position))
        {
            spec.Position = (Vector3)Convert(position, typeof(Vector3), place + "position")!;
        }

        if (e.TryGetProperty("rotation", out var rotation))
        {
            // Written as three Euler angles in degrees; Convert makes the quaternion.
            spec.Rotation = (Quaternion)Convert(rotation, typeof(Quaternion), place + "rotation")!;
        }

        if (e.TryGetProperty("scale", out var scale))
        {
            spec.Scale = (Vector3)Convert(scale, typeof(Vector3), place + "scale")!;
        }

        if (e.TryGetProperty("components", out var components))
        {
            var i = 0;
            foreach (var c in ExpectArray(components, place + "components"))
            {
                spec.Components.Add(ReadComponent(c, $"{place}{label}/components[{i++}]", scope));
            }
        }

        if (e.TryGetProperty("children", out var children))
        {
            var i = 0;
            foreach (var child in ExpectArray(children, place + "children"))
            {
                spec.Children.Add(ReadNode(child, $"{place}{label}/children[{i++}]/", scope));
            }
        }

        return spec;
    }

    /// <summary>
    /// Resolves the type name first, then reads the other keys as members of that type. The type's
    /// name joins the place, as in "/Car/components[0](Light)", so errors inside show which
    /// component is meant.
    /// </summary>
    private ComponentSpec ReadComponent(JsonElement e, string place, NodeSpec scope)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var typeName))
        {
            throw Error(place, "expected a component object with a \"type\"");
        }

        var name = ReadString(typeName, place + ".type");
        var type = ComponentTypes.Find(name, out var error) ?? throw Error(place, error!);
        place = $"{place}({type.Name})";
        return new ComponentSpec(type, place, ReadMembers(e, type, place, scope, skip: "type"));
    }

    /// <summary>
    /// Pairs each key with a settable member of the type, in the order of the text. The skip key is
    /// passed over: "type" for a component, nothing for plain data, where a member may itself be
    /// called "type". A key written twice gives two entries.
    /// </summary>
    private List<(MemberInfo, ValueSpec)> ReadMembers(JsonElement e, Type type, string place, NodeSpec scope, string? skip)
    {
        var members = ComponentTypes.Members(type);
        var result = new List<(MemberInfo, ValueSpec)>();
        foreach (var property in e.EnumerateObject())
        {
            if (property.Name == skip)
            {
                continue;
            }

            if (!members.TryGetValue(property.Name, out var member))
            {
                throw Error(place, $"{type.Name} has no settable field or property '{property.Name}'");
            }

            var memberPlace = $"{place}.{property.Name}";
            result.Add((member, ReadValue(property.Value, ComponentTypes.MemberType(member), memberPlace, scope)));
        }

        return result;
    }

    /// <summary>
    /// Chooses the form of a value from the declared type, not from the JSON. The order of the
    /// tests matters: components and resources can also look like plain data, so they must be
    /// caught before that test.
    /// </summary>
    private ValueSpec ReadValue(JsonElement e, Type type, string place, NodeSpec scope)
    {
        // Null is settled here for all types: an int member refuses it, while an int?, a
        // reference, a resource or a list takes it as a literal null.
        if (e.ValueKind == JsonValueKind.Null)
        {
            return type.IsValueType && Nullable.GetUnderlyingType(type) is null
                ? throw Error(place, $"{type.Name} cannot be null")
                : new LiteralValue(null);
        }

        if (type == typeof(Node) || typeof(Component).IsAssignableFrom(type))
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("ref", out var refPath) || refPath.ValueKind != JsonValueKind.String)
            {
                throw Error(place, "expected a reference {\"ref\": \"path/from/root\"}");
            }

            // A component reference also keeps the member's type, since its path names only the
            // node; the type selects the component on it.
            ValueSpec value = type == typeof(Node)
                ? new NodeRefValue(refPath.GetString()!, place)
                : new ComponentRefValue(refPath.GetString()!, type, place);
            _references.Add((scope, value, place));
            return value;
        }

        // A resource given inline as an object (a material of its own) is built like plain data below.
        if (Resources.IsResourceType(type) && !(e.ValueKind == JsonValueKind.Object && IsPlainData(type)))
        {
            var path = ReadString(e, place);
            CheckResourcePath(path, place);
            // Only the existence of the resource is checked here; the value keeps the path and
            // type, not the resource.
            return Resources.Exists(type, path) ? new ResourceValue(path, type) : throw Error(place, $"no {type.Name} at '{path}'");
        }

        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            // Arrays and lists share one form and differ only in where the element type is found.
            // Elements go back through ReadValue, so lists of references, resources or plain data
            // work, with places such as "points[2]".
            var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var items = new List<ValueSpec>();
            var i = 0;
            foreach (var item in ExpectArray(e, place))
            {
                items.Add(ReadValue(item, elementType, $"{place}[{i++}]", scope));
            }

            return new ArrayValue(type, elementType, items);
        }

        if (e.ValueKind == JsonValueKind.Object && IsPlainData(type))
        {
            return new ObjectValue(type, ReadMembers(e, type, place, scope, skip: null));
        }

        // What remains is a literal. A plain data type given as something other than an object
        // also lands here, and Convert refuses it.
        return new LiteralValue(Convert(e, type, place));
    }

    /// <summary>
    /// Decides whether a type may be written as an object of members. Types with a short form of
    /// their own (text, numbers, enums, vectors, rotations, colours) are excluded. A class must be
    /// concrete with a public parameterless constructor, since an instance has to exist before its
    /// members are set.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Reflected.BaseTypesKept)]
    private static bool IsPlainData(Type type) =>
        type != typeof(string) && !type.IsPrimitive && !type.IsEnum
        && type != typeof(Vector2) && type != typeof(Vector3) && type != typeof(Vector4)
        && type != typeof(Quaternion) && type != typeof(Color)
        && (type.IsValueType || (type.IsClass && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null));

    /// <summary>Converts a literal JSON value to <paramref name="type"/>.</summary>
    private object? Convert(JsonElement e, Type type, string place)
    {
        // A nullable type converts as the type inside it; ReadValue has already dealt with null.
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        try
        {
            if (underlying == typeof(string))
            {
                return ReadString(e, place);
            }

            if (underlying == typeof(bool))
            {
                return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Error(place, "expected true or false");
            }

            if (underlying.IsEnum)
            {
                if (e.ValueKind == JsonValueKind.Number)
                {
                    return Enum.ToObject(underlying, e.GetInt64());
                }

                var text = ReadString(e, place);
                // Flags enums take combinations ("FreezeRotationX, FreezeRotationZ").
                var isFlags = underlying.IsDefined(typeof(FlagsAttribute), inherit: false);
                // Enum.TryParse also accepts digits and comma-separated names. For a flags enum,
                // text that is just an integer is refused; for other enums the result must be a
                // defined value, which stops combinations that match no member.
                return Enum.TryParse(underlying, text, ignoreCase: false, out var parsed)
                    && (isFlags ? !int.TryParse(text, out _) : Enum.IsDefined(underlying, parsed!))
                    ? parsed
                    : throw Error(place, $"'{text}' is not a {underlying.Name} (one of {string.Join(", ", Enum.GetNames(underlying))})");
            }

            if (underlying == typeof(int))
            {
                // Both 2.5 and 3000000000 fail here, the first for its fraction and the second for
                // not fitting in 32 bits.
                return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw Error(place, "expected a whole number");
            }

            if (underlying == typeof(long))
            {
                return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l) ? l : throw Error(place, "expected a whole number");
            }

            if (underlying == typeof(float) || underlying == typeof(double))
            {
                var d = e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw Error(place, "expected a number");
                // The float is tested after narrowing: 1e300 is a finite double but an infinite
                // float. Without the cast to object both branches would become double, and a float
                // member would be handed a boxed double.
                return underlying == typeof(float) ? (object)Finite((float)d, place) : Finite(d, place);
            }

            if (underlying == typeof(Vector2))
            {
                var v = Numbers(e, place, 2);
                return new Vector2(v[0], v[1]);
            }

            if (underlying == typeof(Vector3))
            {
                var v = Numbers(e, place, 3);
                return new Vector3(v[0], v[1], v[2]);
            }

            if (underlying == typeof(Vector4))
            {
                var v = Numbers(e, place, 4);
                return new Vector4(v[0], v[1], v[2], v[3]);
            }

            if (underlying == typeof(Quaternion))
            {
                var v = Numbers(e, place, 3);
                // Three angles in degrees, not the four quaternion components; TemplateWriter
                // writes the same form.
                return MathUtil.FromEulerDegrees(new Vector3(v[0], v[1], v[2]));
            }

            if (underlying == typeof(Color))
            {
                if (e.ValueKind == JsonValueKind.String)
                {
                    return Color.TryParseHex(e.GetString()!, out var c) ? c : throw Error(place, $"'{e.GetString()}' is not a colour (#RRGGBB or #RRGGBBAA)");
                }

                // Three numbers get a fourth of 1, so [1, 0.5, 0] reads as 1, 0.5, 0, 1. Any other
                // length goes to Numbers, which insists on four.
                var v = e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3 ? [.. Numbers(e, place, 3), 1f] : Numbers(e, place, 4);
                return new Color(v[0], v[1], v[2], v[3]);
            }
        }
        catch (InvalidOperationException)
        {
            // The kinds are tested before the values are read, so this mainly covers text
            // JsonElement cannot decode, such as an escape for half a surrogate pair.
            throw Error(place, $"expected a {underlying.Name}");
        }

        throw Error(place, $"values of type {underlying.Name} cannot be written in a template");
    }

    /// <summary>
    /// Demands exactly the given count, each a number that stays finite as a float. Errors name the
    /// array's place, not the index.
    /// </summary>
    private float[] Numbers(JsonElement e, string place, int count)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
        {
            throw Error(place, $"expected an array of {count} numbers");
        }

        var result = new float[count];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            result[i++] = item.ValueKind == JsonValueKind.Number ? Finite((float)item.GetDouble(), place) : throw Error(place, $"expected an array of {count} numbers");
        }

        return result;
    }

    // A number too large for its field reads as infinity, which no position, size or speed can be.
    private double Finite(double value, string place) =>
        double.IsFinite(value) ? value : throw Error(place, "the number is too large");

    private float Finite(float value, string place) =>
        float.IsFinite(value) ? value : throw Error(place, "the number is too large");

    private string ReadString(JsonElement e, string place) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Error(place, "expected a string");

    private JsonElement.ArrayEnumerator ExpectArray(JsonElement e, string place) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw Error(place, "expected an array");

    /// <summary>
    /// Turns the path check's ArgumentException into a content error with a place. The full stop is
    /// trimmed because Error adds its own.
    /// </summary>
    private void CheckResourcePath(string path, string place)
    {
        try
        {
            Resources.CheckPath(path);
        }
        catch (ArgumentException ex)
        {
            throw Error(place, ex.Message.TrimEnd('.'));
        }
    }

    /// <summary>Checks that every reference names a node of this template (and a component on it).</summary>
    private void CheckReferences()
    {
        foreach (var (scope, value, place) in _references)
        {
            // ReadValue adds only these two kinds to the list, so the cast holds.
            var path = value is NodeRefValue n ? n.Path : ((ComponentRefValue)value).Path;
            var target = Find(scope, path) ?? throw Error(place, $"no node at '{path}' in this template");
            if (value is ComponentRefValue c && !HasComponent(target, c.Type))
            {
                throw Error(place, $"the node '{path}' has no {c.Type.Name}");
            }
        }
    }

    /// <summary>
    /// Walks down from the scope by child name and gives null when a step has no match. Empty parts
    /// and "." stay in place, so "", "." and "/" all mean the scope itself. Of siblings with the
    /// same name, the first wins.
    /// </summary>
    private static NodeSpec? Find(NodeSpec scope, string path)
    {
        var node = scope;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".")
            {
                continue;
            }

            // A node that copies a template has no children of its own, so the walk continues
            // among those of the template's root.
            var children = node.Nested?.Root.Children ?? node.Children;
            node = children.FirstOrDefault(c => NameOf(c) == part);
            if (node is null)
            {
                return null;
            }
        }

        return node;
    }

    /// <summary>
    /// A name given on the copying node overrides that of the template's root.
    /// </summary>
    private static string NameOf(NodeSpec spec) => spec.Name.Length > 0 || spec.Nested is null ? spec.Name : spec.Nested.Root.Name;

    /// <summary>
    /// Accepts derived types, so a reference declared as a base class is met by a subclass on the
    /// node.
    /// </summary>
    private static bool HasComponent(NodeSpec spec, Type type) =>
        (spec.Nested?.Root.Components ?? spec.Components).Any(c => type.IsAssignableFrom(c.Type));
}
