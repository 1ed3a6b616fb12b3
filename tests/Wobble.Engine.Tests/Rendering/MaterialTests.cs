/*
 * Checks how materials are shared, copied, tweened and loaded from content, and how scene render
 * settings are applied. A renderer draws the shared material until its Material is read, which
 * gives it a copy of its own. RenderSettings, Resources and Material.Default are static, so what
 * one test does to them can reach another; the class belongs to a named xUnit collection, whose
 * tests do not run in parallel with each other. The _world field is created anew for each test and
 * has to exist before nodes are made or tweens are stepped.
 */
using Wobble.Tests;

namespace Wobble.Engine.Tests.Rendering;

[Collection(ProcessWide.Name)]
public sealed class MaterialTests
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new();

    [Fact]
    public void Renderers_share_a_material_until_one_asks_for_its_own_copy()
    {
        var shared = new Material { Color = Color.Red };
        shared.SetFloat("_Glossiness", 0.5f);
        var a = new Node("a").AddComponent<MeshRenderer>();
        var b = new Node("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material is what makes the copy. From then on SharedMaterial returns that copy
        // too, so it no longer leads back to the material a was given.
        var own = a.Material;
        own.Color = Color.Blue;
        own.SetFloat("_Glossiness", 0.9f);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Same(own, a.DrawnMaterial);
        Assert.True(a.HasOwnMaterial);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(0.5f, shared.GetFloat("_Glossiness"));
        Assert.Same(shared, b.DrawnMaterial);

        // Changing the shared one still reaches b, but no longer a.
        shared.Color = Color.Green;
        Assert.Equal(Color.Green, b.DrawnMaterial.Color);
        Assert.Equal(Color.Blue, a.DrawnMaterial.Color);

        // Giving a a shared material again drops its copy.
        a.SharedMaterial = shared;
        Assert.False(a.HasOwnMaterial);
        Assert.Same(shared, a.DrawnMaterial);
    }

    [Fact]
    public void A_renderer_without_a_material_copies_the_default_one_and_leaves_it_alone()
    {
        var renderer = new Node("r").AddComponent<MeshRenderer>();
        Assert.Same(Material.Default, renderer.DrawnMaterial);

        // Reading Material copies here as well, so the black goes to the renderer's copy and the
        // default, which other renderers may be drawing, stays white.
        renderer.Material.Color = Color.Black;

        Assert.Equal(Color.White, Material.Default.Color);
        Assert.Equal(Color.Black, renderer.DrawnMaterial.Color);
    }

    [Fact]
    public void Named_properties_read_back_their_values_or_a_fallback_and_are_copied()
    {
        var m = new Material();
        Assert.Equal(0f, m.GetFloat("_Exposure"));
        Assert.Equal(1f, m.GetFloat("_Exposure", 1f));
        // Reading with a fallback stores nothing, so the property is still absent after the two
        // reads above.
        Assert.False(m.HasFloat("_Exposure"));

        m.SetFloat("_Exposure", 0.35f);
        m.SetColor("_HorizonColor", Color.Yellow);
        m.Texture = new Engine.UI.Texture(1, 1);
        // Copied before the exposure changes to 2, so the copy must keep 0.35: the values are
        // duplicated, while the texture stays the same object.
        var copy = new Material(m);
        m.SetFloat("_Exposure", 2f);

        Assert.Equal(2f, m.GetFloat("_Exposure", 1f));
        Assert.Equal(0.35f, copy.GetFloat("_Exposure"));
        Assert.Equal(Color.Yellow, copy.GetColor("_HorizonColor"));
        Assert.Same(m.Texture, copy.Texture);
        // Property names are case-sensitive.
        Assert.False(m.HasFloat("_exposure"));
    }

    [Fact]
    public void A_colour_tween_on_a_material_ends_on_its_colour_and_a_float_tween_drives_the_sky_exposure()
    {
        var material = new Material { Color = Color.White };
        var sky = new Material();
        sky.SetFloat(MaterialProperties.Exposure, 1f);
        material.TweenColor(Color.Red, 0.5f).SetEase(Ease.Linear);
        Tween.To(() => sky.GetFloat(MaterialProperties.Exposure), v => sky.SetFloat(MaterialProperties.Exposure, v), 0.2f, 1f).SetEase(Ease.Linear);

        // 15 frames of 1/60 s are 0.25 s, half of the colour tween. Going linearly from white to
        // red, green has dropped from 1 to 0.5 while red stays at 1.
        Step(15);
        Assert.Equal(0.5f, material.Color.G, 1e-3f);
        Assert.Equal(1f, material.Color.R);

        // This makes 60 frames, or 1 s: the exposure tween is just done, and the colour tween,
        // over since 0.5 s, must have stayed on its end value.
        Step(45);
        Assert.Equal(Color.Red, material.Color);
        Assert.Equal(0.2f, sky.GetFloat(MaterialProperties.Exposure), 1e-5f);
    }

    [Fact]
    public void A_material_file_loads_once_and_is_shared_while_an_inline_one_is_made_per_copy()
    {
        // The two children show both ways to give a material: by path, without the extension, and
        // as an inline object. The sky file also uses both colour notations, hex text and an array
        // of numbers.
        using var content = new TempContent()
            .Add("Materials/Sky.mat", """{ "Color": "#4080FF", "Floats": { "_Exposure": 0.6 }, "Colors": { "_HorizonColor": [1, 1, 1] } }""")
            .Add("Thing.json", """
                {
                  "name": "Thing",
                  "children": [
                    { "name": "Shared", "components": [ { "type": "MeshRenderer", "SharedMaterial": "Materials/Sky" } ] },
                    { "name": "Inline", "components": [ { "type": "MeshRenderer", "Shape": "Sphere", "SharedMaterial": { "Color": "#FF0000" } } ] }
                  ]
                }
                """);

        var template = Resources.Load<Template>("Thing")!;
        var first = template.Instantiate();
        var second = template.Instantiate();
        MeshRenderer R(Node root, string name) => root.Find(name)!.GetComponent<MeshRenderer>()!;

        var sky = R(first, "Shared").SharedMaterial!;
        // The path leads to one cached object, whether it is reached through either instance or by
        // loading it directly. A change to it would therefore show in all of them.
        Assert.Same(sky, R(second, "Shared").SharedMaterial);
        Assert.Same(sky, Resources.Load<Material>("Materials/Sky"));
        Assert.Equal(Color.ParseHex("#4080FF"), sky.Color);
        Assert.Equal(0.6f, sky.GetFloat(MaterialProperties.Exposure), 1e-6f);
        Assert.Equal(Color.White, sky.GetColor(MaterialProperties.HorizonColor));

        var inline = R(first, "Inline").SharedMaterial!;
        Assert.Equal(Color.Red, inline.Color);
        // An inline material has no path to be shared by, so each instantiation builds its own.
        Assert.NotSame(inline, R(second, "Inline").SharedMaterial);
    }

    /// <summary>
    /// One row per kind of fault: a root that is not an object, an unknown key, a bad colour, a bad
    /// value inside a group, cut-off JSON and a missing picture. For a nested value the message
    /// gives the whole path, as in Floats._Exposure.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "expected a material object")]
    [InlineData("""{ "Colour": "#FFFFFF" }""", "has no 'Colour'")]
    [InlineData("""{ "Color": "red" }""", "Color: expected a colour")]
    [InlineData("""{ "Floats": { "_Exposure": "bright" } }""", "Floats._Exposure: expected a number")]
    [InlineData("""{ "Color": "#FFFFFF", """, "malformed JSON")]
    [InlineData("""{ "Texture": "Pictures/Nowhere" }""", "no picture at 'Pictures/Nowhere'")]
    public void A_bad_material_file_is_refused_naming_the_file_and_the_fault(string text, string fault)
    {
        using var content = new TempContent().Add("Materials/Bad.mat", text);

        var error = Assert.Throws<ContentException>(() => Resources.Load<Material>("Materials/Bad"));

        // The message must name the file with its extension, although Load was called without it.
        Assert.Contains("Materials/Bad.mat", error.Message);
        Assert.Contains(fault, error.Message);
    }

    [Fact]
    public void A_render_environment_sets_the_scene_fog_and_sky_when_it_wakes()
    {
        var world = new World();
        var sky = new Material();
        var node = new Node(world, "env");
        var env = node.AddComponent<RenderEnvironment>();
        env.Fog = true;
        env.FogColor = Color.Gray;
        env.Skybox = sky;
        // The values are set after the component was added, and this call carries them into the
        // static RenderSettings.
        env.Apply();

        Assert.True(RenderSettings.Fog);
        Assert.Equal(Color.Gray, RenderSettings.FogColor);
        Assert.Same(sky, RenderSettings.Skybox);

        // The next game starts with the default scene again.
        _ = new World();
        // Creating a World resets the static settings, so fog and sky do not leak from one game
        // into the next.
        Assert.False(RenderSettings.Fog);
        Assert.Null(RenderSettings.Skybox);
    }

    /// <summary>
    /// Advances by whole frames of 1/60 s, so elapsed tween time is frames / 60.
    /// </summary>
    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _world.Step(Frame);
        }
    }
}
