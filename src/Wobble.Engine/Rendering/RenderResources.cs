using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Wobble.Engine;

/// <summary>
/// Makes <c>Resources.Load&lt;Material&gt;("Materials/Road")</c> read content/Materials/Road.mat:
/// a JSON object with an optional "Name", "Color" ("#RRGGBB[AA]" or [r, g, b(, a)]), "Texture"
/// (the resource path of a PNG picture), "Floats"
/// (name → number) and "Colors" (name → colour). Loaded materials are shared: every renderer
/// that names the path gets the same one.
/// </summary>
public static class RenderResources
{
    /// <summary>Registers the material loader; harmless to call again.</summary>
    public static void Register() => Resources.RegisterLoader(".mat", static (path, file) => ReadMaterial(path, File.ReadAllText(file), Resources.RelativeName(file)));

    /// <summary>Reads a material from its JSON text; <paramref name="source"/> names the file in errors.</summary>
    /// <exception cref="ContentException">The text is not a material.</exception>
    public static Material ReadMaterial(string name, string json, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new ContentException($"{source}: line {(ex.LineNumber ?? 0) + 1}: malformed JSON.", ex);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new ContentException($"{source}: expected a material object.");
            }

            var material = new Material { Name = name };
            foreach (var property in root.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "Name":
                        material.Name = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString()! : throw Bad(source, "Name", "a string");
                        break;
                    case "Color":
                        material.Color = ReadColor(property.Value, source, "Color");
                        break;
                    case "Texture":
                        var path = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString()! : throw Bad(source, "Texture", "a resource path");
                        material.Texture = Resources.Load<UI.Texture>(path) ?? throw new ContentException($"{source}: Texture: there is no picture at '{path}'.");
                        break;
                    case "Floats":
                        foreach (var f in Entries(property.Value, source, "Floats"))
                        {
                            material.SetFloat(f.Name, f.Value.ValueKind == JsonValueKind.Number ? (float)f.Value.GetDouble() : throw Bad(source, $"Floats.{f.Name}", "a number"));
                        }

                        break;
                    case "Colors":
                        foreach (var c in Entries(property.Value, source, "Colors"))
                        {
                            material.SetColor(c.Name, ReadColor(c.Value, source, $"Colors.{c.Name}"));
                        }

                        break;
                    default:
                        throw new ContentException($"{source}: a material has no '{property.Name}' (it has Name, Color, Texture, Floats, Colors).");
                }
            }

            return material;
        }
    }

    private static JsonElement.ObjectEnumerator Entries(JsonElement e, string source, string place) =>
        e.ValueKind == JsonValueKind.Object ? e.EnumerateObject() : throw Bad(source, place, "an object of names and values");

    private static Color ReadColor(JsonElement e, string source, string place)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            return Color.TryParseHex(e.GetString()!, out var c) ? c : throw Bad(source, place, "a colour (#RRGGBB or #RRGGBBAA)");
        }

        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            Span<float> v = [0f, 0f, 0f, 1f];
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                v[i++] = item.ValueKind == JsonValueKind.Number ? (float)item.GetDouble() : throw Bad(source, place, "numbers");
            }

            return new Color(v[0], v[1], v[2], v[3]);
        }

        throw Bad(source, place, "a colour (#RRGGBB[AA] or [r, g, b(, a)])");
    }

    private static ContentException Bad(string source, string place, string expected) => new($"{source}: {place}: expected {expected}.");

    // Runs before any code of the engine, so no caller can reach Resources without the loader.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Registering a loader has no side effect outside the engine.")]
    internal static void RegisterOnLoad() => Register();
}
