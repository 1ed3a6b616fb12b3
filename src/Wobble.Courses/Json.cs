/*
 * Builds template data as System.Text.Json nodes and turns the finished tree into indented text.
 * Node assembles a tree of named objects from components made by Comp or Mesh and from child
 * nodes, with coordinates and colours rounded through R as they go in. Write then walks the tree
 * recursively and picks a one-line or an indented layout from what a container holds. A JsonNode
 * accepts only one parent, so an array or object passed to Node or Comp must be freshly built, not
 * already attached elsewhere.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;

namespace Wobble.Courses;

/// <summary>Small builders for template JSON and a writer that keeps number arrays on one line.</summary>
public static class Json
{
    /// <summary>
    /// Why the course builders may fill <see cref="JsonArray"/>s through its generic Add (which
    /// collection expressions and initialisers call): every value they add is a JsonNode, a number,
    /// a text or a flag, none of which needs reflection to be written.
    /// </summary>
    public const string OnlyNodesAndPrimitives = "Only JsonNodes and primitive values are added, which need no reflection.";

    public static JsonArray V(Vector3 v) => new(R(v.X), R(v.Y), R(v.Z));

    public static JsonArray V(float x, float y, float z) => new(R(x), R(y), R(z));

    /// <summary>
    /// Rounds to three decimals, the same precision Scalar prints. A tiny negative such as -0.0004
    /// rounds to negative zero, which equals 0f, so the comparison swaps it for plain zero and the
    /// text shows 0, not -0.
    /// </summary>
    public static float R(float v)
    {
        var r = MathF.Round(v, 3);
        return r == 0f ? 0f : r;
    }

    public static JsonObject Ref(string path) => new() { ["ref"] = path };

    public static JsonArray Colour(float r, float g, float b, float a = 1f) => [R(r), R(g), R(b), R(a)];

    /// <summary>A node: name, then the placement given, then tag, layer, active, components, children.</summary>
    public static JsonObject Node(
        string name,
        Vector3? position = null,
        Vector3? rotation = null,
        Vector3? scale = null,
        string? tag = null,
        bool? active = null,
        JsonArray? components = null,
        JsonArray? children = null,
        string? template = null)
    {
        // JsonObject keeps insertion order and Write follows it, so the order of these assignments
        // is the order of keys in the text.
        var node = new JsonObject();
        if (template is not null)
        {
            node["template"] = template;
        }

        node["name"] = name;
        if (tag is not null)
        {
            node["tag"] = tag;
        }

        // Only null leaves the key out; an explicit false is written.
        if (active is not null)
        {
            node["active"] = active;
        }

        // The default is tested before rounding: (0.0004, 0, 0) is not Zero, so it is still
        // written, as [0, 0, 0].
        if (position is { } p && p != Vector3.Zero)
        {
            node["position"] = V(p);
        }

        if (rotation is { } r && r != Vector3.Zero)
        {
            node["rotation"] = V(r);
        }

        if (scale is { } s && s != Vector3.One)
        {
            node["scale"] = V(s);
        }

        if (components is { Count: > 0 })
        {
            node["components"] = components;
        }

        if (children is { Count: > 0 })
        {
            node["children"] = children;
        }

        return node;
    }

    public static JsonObject Comp(string type, params (string Key, JsonNode? Value)[] fields)
    {
        var c = new JsonObject { ["type"] = type };
        foreach (var (key, value) in fields)
        {
            // Assigning through the indexer lets a repeated key replace the earlier value, where
            // Add would throw. A null value stays as a member and is written as null.
            c[key] = value;
        }

        return c;
    }

    public static JsonObject Mesh(string shape, string material) =>
        Comp("MeshRenderer", ("Shape", shape), ("SharedMaterial", material));

    public static string Write(JsonNode node)
    {
        var sb = new StringBuilder();
        Write(sb, node, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    private static void Write(StringBuilder sb, JsonNode? node, int depth)
    {
        switch (node)
        {
            case null:
                sb.Append("null");
                break;
            case JsonObject o:
                if (o.Count == 0)
                {
                    sb.Append("{}");
                    break;
                }

                // Up to two plain values share a line, as in { "ref": "x" }. A null member is no
                // JsonValue, so it fails this test, which keeps the cast below valid.
                if (o.Count <= 2 && o.All(p => p.Value is JsonValue))
                {
                    sb.Append("{ ").AppendJoin(", ", o.Select(p => Quote(p.Key) + ": " + Scalar((JsonValue)p.Value!))).Append(" }");
                    break;
                }

                sb.Append("{\n");
                var i = 0;
                foreach (var (key, value) in o)
                {
                    Indent(sb, depth + 1).Append(Quote(key)).Append(": ");
                    Write(sb, value, depth + 1);
                    sb.Append(++i < o.Count ? ",\n" : "\n");
                }

                Indent(sb, depth).Append('}');
                break;
            case JsonArray a:
                if (a.Count == 0)
                {
                    sb.Append("[]");
                    break;
                }

                // Plain values, or arrays of them, stay on one line, as in [[0, 1], [2, 3]]. Inner
                // arrays that pass here also pass in their own call, so the recursion adds no line
                // breaks. A null, an object or deeper nesting gives the indented form.
                if (a.All(e => e is JsonValue || (e is JsonArray inner && inner.All(x => x is JsonValue))))
                {
                    sb.Append('[');
                    for (var k = 0; k < a.Count; k++)
                    {
                        if (k > 0)
                        {
                            sb.Append(", ");
                        }

                        Write(sb, a[k], depth + 1);
                    }

                    sb.Append(']');
                    break;
                }

                sb.Append("[\n");
                for (var k = 0; k < a.Count; k++)
                {
                    Indent(sb, depth + 1);
                    Write(sb, a[k], depth + 1);
                    sb.Append(k + 1 < a.Count ? ",\n" : "\n");
                }

                Indent(sb, depth).Append(']');
                break;
            case JsonValue v:
                sb.Append(Scalar(v));
                break;
        }
    }

    /// <summary>
    /// A value created from an int fails the float test and reaches its own branch. The invariant
    /// culture keeps the decimal point a point, and 2.50 prints as 2.5. Texts and other types fall
    /// through to the library's own JSON form.
    /// </summary>
    private static string Scalar(JsonValue v)
    {
        if (v.TryGetValue<float>(out var f))
        {
            return f.ToString("0.###", CultureInfo.InvariantCulture);
        }

        if (v.TryGetValue<int>(out var n))
        {
            return n.ToString(CultureInfo.InvariantCulture);
        }

        if (v.TryGetValue<bool>(out var b))
        {
            return b ? "true" : "false";
        }

        return v.ToJsonString();
    }

    /// <summary>
    /// Going through JsonValue escapes quotes and control characters in keys just as Scalar does
    /// for text values.
    /// </summary>
    private static string Quote(string s) => JsonValue.Create(s).ToJsonString();

    private static StringBuilder Indent(StringBuilder sb, int depth) => sb.Append(' ', depth * 2);
}
