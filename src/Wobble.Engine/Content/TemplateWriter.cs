/*
 * Walks a live node tree and writes it as indented JSON in the form TemplateReader accepts.
 * WriteNode writes a node's own settings, its components and then its children, and WriteMembers
 * writes those members of a component or data object that differ from a newly made instance. The
 * root travels through every call, because references are written as paths from it and members
 * pointing outside it are left out. WriteMembers, WriteValue and Same call one another, so nested
 * data is compared and written by the same rules. No state is kept between calls.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Wobble.Engine;

/// <summary>
/// Writes a node tree as a template file, the inverse of the reader. Tools build content in code
/// (courses, test fixtures) and commit what this writes. Members equal to a new component's
/// defaults are left out, so files stay short.
/// </summary>
public static class TemplateWriter
{
    public static string Write(Node root)
    {
        var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, as that flushes its last bytes.
        // The relaxed encoder leaves accented letters and quotes such as ' readable instead of
        // escaping them.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            WriteNode(writer, root, root);
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private static void WriteNode(Utf8JsonWriter w, Node node, Node root)
    {
        w.WriteStartObject();
        w.WriteString("name", node.Name);
        // From here on a key is written only when it differs from the default. Each default tested
        // must equal what a node gets when the key is absent, or the value changes on reading
        // back.
        if (node.Tag != Node.Untagged)
        {
            w.WriteString("tag", node.Tag);
        }

        if (node.Layer != 0)
        {
            w.WriteNumber("layer", node.Layer);
        }

        if (!node.ActiveSelf)
        {
            w.WriteBoolean("active", false);
        }

        if (node.LocalPosition != Vector3.Zero)
        {
            WriteVector(w, "position", node.LocalPosition);
        }

        if (!IsIdentity(node.LocalRotation))
        {
            // Stored as Euler degrees, the form the reader expects.
            WriteVector(w, "rotation", Rounded(node.LocalEulerAngles));
        }

        if (node.LocalScale != Vector3.One)
        {
            WriteVector(w, "scale", node.LocalScale);
        }

        if (node.Components.Count > 0)
        {
            w.WriteStartArray("components");
            foreach (var component in node.Components)
            {
                WriteComponent(w, component, root);
            }

            w.WriteEndArray();
        }

        if (node.ChildCount > 0)
        {
            w.WriteStartArray("children");
            foreach (var child in node.Children)
            {
                WriteNode(w, child, root);
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    private static void WriteComponent(Utf8JsonWriter w, Component component, Node root)
    {
        var type = component.GetType();
        w.WriteStartObject();
        // The short name is used only if looking it up leads back to this very type. Otherwise the
        // full name is written, with the nested-type mark replaced: Game.Door+Panel becomes
        // Game.Door.Panel.
        var simple = ComponentTypes.Find(type.Name, out _) == type;
        w.WriteString("type", simple ? type.Name : type.FullName!.Replace('+', '.'));
        // The new instance only supplies defaults and is put on no node. The type needs a public
        // parameterless constructor, or this throws.
        WriteMembers(w, component, Activator.CreateInstance(type)!, root);
        w.WriteEndObject();
    }

    private static void WriteMembers(Utf8JsonWriter w, object target, object defaults, Node root)
    {
        foreach (var (name, member) in ComponentTypes.Members(target.GetType()))
        {
            var value = ComponentTypes.GetValue(member, target);
            var fallback = ComponentTypes.GetValue(member, defaults);
            // CanWrite must come first: Same turns the value into JSON, and WriteRef cannot handle
            // a node outside the root.
            if (!CanWrite(value, ComponentTypes.MemberType(member), root) || Same(value, fallback, root))
            {
                continue;
            }

            w.WritePropertyName(name);
            WriteValue(w, value, root);
        }
    }

    /// <summary>
    /// Tells whether a member's value can be expressed in the file. A node or component must lie
    /// within the written tree, and a destroyed component is ruled out before its node is asked
    /// for. A member of a resource type needs a value with a path, so a resource made in code is
    /// left out.
    /// </summary>
    private static bool CanWrite(object? value, Type type, Node root) => value switch
    {
        null => !type.IsValueType,
        Node n => IsInside(n, root),
        Component c => c.IsAlive && IsInside(c.Node, root),
        _ when Resources.IsResourceType(type) => Resources.PathOf(value) is not null,
        _ => true,
    };

    /// <summary>
    /// Compares by written form, so two separate lists with equal items count as the same, as do
    /// rotations that round to the same angles. Null equals only null.
    /// </summary>
    private static bool Same(object? a, object? b, Node root)
    {
        if (a is null || b is null)
        {
            return a is null && b is null;
        }

        return ToJson(a, root) == ToJson(b, root);
    }

    private static string ToJson(object value, Node root)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            WriteValue(writer, value, root);
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Picks the JSON form from the value's runtime type, mirroring ReadValue. Flags enums come out
    /// as "A, B", which the reader parses. NaN and infinity have no JSON number, so the writer
    /// throws on them.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2072", Justification = Reflected.BaseTypesKept)]
    private static void WriteValue(Utf8JsonWriter w, object? value, Node root)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case int i:
                w.WriteNumberValue(i);
                break;
            case long l:
                w.WriteNumberValue(l);
                break;
            case float f:
                w.WriteNumberValue(f);
                break;
            case double d:
                w.WriteNumberValue(d);
                break;
            case Enum e:
                w.WriteStringValue(e.ToString());
                break;
            case Vector2 v:
                WriteNumbers(w, v.X, v.Y);
                break;
            case Vector3 v:
                WriteNumbers(w, v.X, v.Y, v.Z);
                break;
            case Vector4 v:
                WriteNumbers(w, v.X, v.Y, v.Z, v.W);
                break;
            case Quaternion q:
                var euler = Rounded(MathUtil.ToEulerDegrees(q));
                WriteNumbers(w, euler.X, euler.Y, euler.Z);
                break;
            case Color c:
                w.WriteStringValue("#" + c.ToHex());
                break;
            case Node n:
                WriteRef(w, n, root);
                break;
            case Component c:
                // Only the node's path is written; the reader finds the component by the member's
                // declared type.
                WriteRef(w, c.Node, root);
                break;
            // Covers arrays and List<T> alike; each item is written by its own runtime type.
            case IList list:
                w.WriteStartArray();
                foreach (var item in list)
                {
                    WriteValue(w, item, root);
                }

                w.WriteEndArray();
                break;
            default:
                // An object with a resource path is written as that path; anything else becomes an
                // object of the members that differ from a new instance.
                if (Resources.PathOf(value) is { } path)
                {
                    w.WriteStringValue(path);
                    break;
                }

                w.WriteStartObject();
                WriteMembers(w, value, Activator.CreateInstance(value.GetType())!, root);
                w.WriteEndObject();
                break;
        }
    }

    /// <summary>
    /// Writes the path from the root down, without the root's own name: Wheel under Body gives
    /// "Body/Wheel", and the root itself gives an empty path, which the reader resolves to the
    /// root. The node must be inside the root, or the climb runs past the top.
    /// </summary>
    private static void WriteRef(Utf8JsonWriter w, Node node, Node root)
    {
        var parts = new List<string>();
        for (var n = node; n != root; n = n.Parent!)
        {
            parts.Add(n.Name);
        }

        // The climb collects names from the node upwards, while the path reads downwards.
        parts.Reverse();
        w.WriteStartObject();
        w.WriteString("ref", string.Join('/', parts));
        w.WriteEndObject();
    }

    /// <summary>
    /// The root counts as inside itself; climbing past a node without a parent means outside.
    /// </summary>
    private static bool IsInside(Node node, Node root)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n == root)
            {
                return true;
            }
        }

        return false;
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WritePropertyName(name);
        WriteNumbers(w, v.X, v.Y, v.Z);
    }

    private static void WriteNumbers(Utf8JsonWriter w, params ReadOnlySpan<float> values)
    {
        w.WriteStartArray();
        foreach (var v in values)
        {
            w.WriteNumberValue(v);
        }

        w.WriteEndArray();
    }

    /// <summary>
    /// Three decimals hide the noise of converting a quaternion to angles, so 44.99999 is written
    /// as 45.
    /// </summary>
    private static Vector3 Rounded(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    /// <summary>
    /// W is the cosine of half the angle for a unit quaternion, and q and -q are the same rotation,
    /// so W near -1 counts too. The tolerance treats turns under about 0.16 degrees as none.
    /// </summary>
    private static bool IsIdentity(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-6f;
}
