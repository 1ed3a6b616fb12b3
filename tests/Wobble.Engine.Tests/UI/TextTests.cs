/*
 * Tests how Text lays out and colours its characters, what mesh it makes, how mesh modifiers and
 * outlines change that mesh, and how a Font builds its atlases. Label builds a label in a new UI
 * fixture, and expected sizes are mostly worked out from the shipped font's own metrics, so they
 * follow the font. In a label's mesh a character is a quad of four vertices, so character i starts
 * at vertex 4 × i, and its two triangles take six indices. A changed property shows in the mesh
 * and in LineCount after the next GetMesh call.
 */
using System.Numerics;
using Wobble.Engine.UI;

namespace Wobble.Engine.Tests.UI;

[Collection(ProcessWide.Name)]
public sealed class TextTests
{
    /// <summary>
    /// The box sits at 0, 0, so vertex positions can be compared directly with its width and
    /// height. The default size of 20 is the one passed to GetAdvance throughout.
    /// </summary>
    private static Text Label(string value, float width = 400, float height = 100, int size = 20)
    {
        var ui = new UiFixture();
        var text = UiFixture.With<Text>(UiFixture.Box(ui.CanvasNode, "t", 0, 0, width, height));
        text.FontSize = size;
        text.Value = value;
        return text;
    }

    /// <summary>
    /// Fails with a clear message when the content is missing, instead of a null reference
    /// somewhere inside a test.
    /// </summary>
    private static Font UiFont => Font.Default ?? throw new InvalidOperationException("the UI font is missing from content/");

    /// <summary>Moves the vertices of character g by g × 2 to the right, writing back only the quad's own corners.</summary>
    private sealed class Spacing : Component, IMeshModifier
    {
        public List<UIVertex> Stream { get; } = [];

        public void ModifyMesh(VertexHelper vh)
        {
            vh.GetUIVertexStream(Stream);
            // Starts at the second character, since the first would move by 0.
            for (var i = 6; i < Stream.Count; i++)
            {
                var g = i / 6;
                var v = Stream[i];
                v.Position.X += 2 * g;
                var k = i % 6;
                // Six entries cover four corners: 0, 1 and 2 are corners 0 to 2, entry 4 is corner
                // 3, and entries 3 and 5 repeat corners 2 and 0. For i = 10, g is 1 and k is 4, so
                // vertex 7 is written, moved by 2.
                if (k < 3)
                {
                    vh.SetUIVertex(v, (4 * g) + k);
                }
                else if (k == 4)
                {
                    vh.SetUIVertex(v, (4 * g) + 3);
                }
            }
        }
    }

    [Fact]
    public void ACounterSetFromCharactersIsDrawnAsItsStringWouldBeAndAllocatesNothing()
    {
        var text = Label("");
        var shown = Label("");
        text.ReserveChars(8);
        void Show(long n)
        {
            Span<char> digits = stackalloc char[8];
            // Format returns the number of digits written, and only that part of the buffer is
            // passed on.
            text.SetValue(digits[..Format(n, digits)]);
        }

        // Warm: the first calls compile, and the mesh's lists reach their size.
        Show(99999);
        _ = text.GetMesh();
        // Counts this thread only, so work on other threads cannot disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 0; n < 300; n++)
        {
            Show(n * 37);
            _ = text.GetMesh();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The same as a string gives; a string set after characters, and the other way, replace them.
        Show(1234);
        shown.Value = "1234";
        Assert.Equal("1234", text.Value);
        Assert.Equal(Stream(shown.GetMesh()), Stream(text.GetMesh()));
        text.Value = "-7";
        Assert.Equal("-7", text.Value);
        Show(56);
        Assert.Equal("56", text.Value);
        // Two characters of four vertices; quads left over from a longer value would show here.
        Assert.Equal(8, text.GetMesh().CurrentVertCount);

        // Writes straight into the span without making a string. A number that does not fit gives
        // length 0, an empty label.
        static int Format(long n, Span<char> into) => n.TryFormat(into, out var written, provider: System.Globalization.CultureInfo.InvariantCulture) ? written : 0;
    }

    [Fact]
    public void AModifierGetsSixEntriesPerCharacterAndItsMovesAreDrawn()
    {
        var text = Label("ab c\nd");
        var spacing = text.Node.AddComponent<Spacing>();
        var mesh = text.GetMesh();

        // a, b, space, c, d: the line break has no quad.
        Assert.Equal(30, spacing.Stream.Count);
        for (var q = 0; q < 5; q++)
        {
            // The two triangles of a quad share a diagonal: entry 3 repeats entry 2, and entry 5
            // repeats entry 0.
            Assert.Equal(spacing.Stream[(q * 6) + 2].Position, spacing.Stream[(q * 6) + 3].Position);
            Assert.Equal(spacing.Stream[q * 6].Position, spacing.Stream[(q * 6) + 5].Position);
        }

        var advanceA = UiFont.GetAdvance('a', 20);
        Assert.Equal(0f, mesh.Vertices[0].Position.X, 3);
        // Vertices 4 and 5 are the left edge of b, which starts after a and is moved by 1 × 2.
        Assert.Equal(advanceA + 2, mesh.Vertices[4].Position.X, 3);
        Assert.Equal(advanceA + 2, mesh.Vertices[5].Position.X, 3);
        Assert.Equal(8f, mesh.Vertices[16].Position.X, 3); // d starts its line at 0, moved 4 × 2
    }

    [Fact]
    public void AnOutlineDrawsTheLabelAgainBeneathItselfInEightShiftedCopiesOfItsColour()
    {
        var text = Label("ab");
        text.Color = new Color(1, 1, 1, 0.5f);
        var plain = Stream(text.GetMesh());
        var outline = text.Node.AddComponent<Outline>();
        outline.Distance = 3f;
        outline.EffectColor = new Color(0, 0, 0, 0.8f);

        var drawn = Stream(text.GetMesh());

        // Copies first, so the label is drawn over its edge; the label itself last, unchanged.
        var n = plain.Count;
        Assert.Equal(9 * n, drawn.Count);
        Assert.Equal(plain, drawn.Skip(8 * n));
        // Rounded, so that float noise cannot make one shift count as two.
        var shifts = new HashSet<Vector3>();
        for (var k = 0; k < 8; k++)
        {
            // The shift is taken from a copy's first vertex, and all its other vertices must have
            // moved by the same amount.
            var shift = drawn[k * n].Position - plain[0].Position;
            shifts.Add(new Vector3(MathF.Round(shift.X, 3), MathF.Round(shift.Y, 3), 0f));
            for (var i = 0; i < n; i++)
            {
                Assert.True(Vector3.Distance(plain[i].Position + shift, drawn[(k * n) + i].Position) < 1e-3f);
                // The effect's alpha is multiplied by the label's: 0.8 × 0.5 = 0.4.
                Assert.Equal(new Color(0, 0, 0, 0.4f), drawn[(k * n) + i].Color);
            }
        }

        Assert.Equal(8, shifts.Count);
        // The larger of the two offsets must be the distance, so both (3, 0) and (3, 3) would
        // pass: the copies lie on a square, not a circle.
        Assert.All(shifts, s => Assert.Equal(3f, MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)), 3));

        outline.Enabled = false;
        Assert.Equal(plain, Stream(text.GetMesh()));
    }

    /// <summary>
    /// Follows the indices to the vertices, so two meshes compare equal when they draw the same
    /// triangles in the same order.
    /// </summary>
    private static List<UIVertex> Stream(VertexHelper mesh) =>
        Enumerable.Range(0, mesh.CurrentIndexCount).Select(i => mesh.Vertices[mesh.Indices[i]]).ToList();

    [Fact]
    public void ColourMarkupColoursItsCharactersAndNests()
    {
        var text = Label("a<color=#FF0000FF>b<color=#00FF00>c</color>d</color>e<b>f</b><foo>");
        text.Color = new Color(1, 1, 1, 0.5f);
        var mesh = text.GetMesh();

        // Counts characters as drawn, without the tags: c is character 2 and starts at vertex 8. A
        // tag sets the colour while the label's alpha still applies, and d turns red again once
        // the inner tag closes.
        Color At(int character) => mesh.Vertices[character * 4].Color;
        Assert.Equal(new Color(1, 1, 1, 0.5f), At(0));
        Assert.Equal(new Color(1, 0, 0, 0.5f), At(1));
        Assert.Equal(new Color(0, 1, 0, 0.5f), At(2));
        Assert.Equal(new Color(1, 0, 0, 0.5f), At(3));
        Assert.Equal(new Color(1, 1, 1, 0.5f), At(4));

        // a b c d e f, then an unknown tag shown as it is written.
        Assert.Equal((6 + 5) * 4, mesh.CurrentVertCount);

        text.RichText = false;
        // With markup off, every character of the tags gets a quad too.
        Assert.Equal(text.Value.Length * 4, text.GetMesh().CurrentVertCount);
    }

    [Fact]
    public void PreferredSizeMeasuresTheTextWithTheFontsMetrics()
    {
        var font = UiFont;
        // The descender lies below the baseline and is negative, so subtracting it adds its depth.
        // Font units are then scaled to size 20. A text of n lines is n - 1 line steps plus this
        // height.
        var oneLine = (font.Ascender - font.Descender) / (float)font.UnitsPerEm * 20;
        var lineStep = font.LineHeightFor(20);

        var mixed = Label("体力 Go");
        Assert.Equal(font.GetAdvance('体', 20) + font.GetAdvance('力', 20) + font.GetAdvance(' ', 20) + font.GetAdvance('G', 20) + font.GetAdvance('o', 20), mixed.PreferredWidth, 3);
        Assert.Equal(20f, font.GetAdvance('体', 20), 3);
        Assert.Equal(oneLine, mixed.PreferredHeight, 3);

        var twoLines = Label("ab\ncdef");
        // The widest line decides, here the second.
        Assert.Equal(font.GetAdvance('c', 20) + font.GetAdvance('d', 20) + font.GetAdvance('e', 20) + font.GetAdvance('f', 20), twoLines.PreferredWidth, 3);
        Assert.Equal(lineStep + oneLine, twoLines.PreferredHeight, 3);

        // Chinese text wraps between any two characters, but a closing mark never starts a line:
        // 体力 / 不 / 足， / 请等 / 待.
        var wrapped = Label("体力不足，请等待", width: 50);
        // A width of 50 holds two characters of 20. 不足， would take 60, so 不 stands alone and 足
        // moves down with its comma. That makes five lines, hence four steps.
        Assert.Equal((4 * lineStep) + oneLine, wrapped.PreferredHeight, 3);
        // The preferred width ignores wrapping: eight characters of 20, although the box is only
        // 50 wide.
        Assert.Equal(160f, wrapped.PreferredWidth, 3);
    }

    [Fact]
    public void WordsWrapAtSpacesAndLinesAlign()
    {
        var font = UiFont;
        var text = Label("hello world", width: 70, height: 200);
        text.Alignment = TextAnchor.UpperRight;
        var mesh = text.GetMesh();

        Assert.Equal(2, text.LineCount);
        var world = font.GetAdvance('w', 20) + font.GetAdvance('o', 20) + font.GetAdvance('r', 20) + font.GetAdvance('l', 20) + font.GetAdvance('d', 20);
        // The space at the break keeps its quad, so w is character 6, not 5. Aligned right, its
        // line starts at the box width less the width of the word.
        Assert.Equal(70 - world, mesh.Vertices[6 * 4].Position.X, 3); // 'w' after "hello" and the space
        var top = mesh.Vertices.Max(v => v.Position.Y);
        Assert.Equal(200f, top, 3);

        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        mesh = text.GetMesh();
        Assert.Equal(1, text.LineCount);
        var min = mesh.Vertices.Min(v => v.Position.X);
        var max = mesh.Vertices.Max(v => v.Position.X);
        // Without wrapping the single line is wider than the box and must stick out equally on
        // both sides of its middle, 70 / 2.
        Assert.Equal(35f, (min + max) / 2, 3);
        Assert.Equal(100f, (mesh.Vertices.Min(v => v.Position.Y) + mesh.Vertices.Max(v => v.Position.Y)) / 2, 3);
    }

    [Fact]
    public void LinesBelowTheRectangleAreCutButTheFirstStays()
    {
        // At size 20 a height of 30 has room for one line but not for two. LineCount gives the
        // lines kept, not those in the text.
        var text = Label("a\nb\nc", height: 30);
        text.GetMesh();
        Assert.Equal(1, text.LineCount);

        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.GetMesh();
        Assert.Equal(3, text.LineCount);
    }

    [Fact]
    public void TheShippedFontHasEveryCharacterTheGameWrites()
    {
        var font = UiFont;
        var root = Path.GetDirectoryName(Resources.ContentRoot)!;
        // The line break that ends the file is not a character to look up. Runes are used so that
        // a surrogate pair counts as one character.
        var listed = File.ReadAllText(Path.Combine(root, "tools", "font", "chars.txt")).TrimEnd('\n');
        Assert.All(listed.EnumerateRunes(), r => Assert.True(font.HasCharacter(r.Value), $"'{r}' is listed but not in the font"));

        // Wide characters in the game's sources and content must be in the font: regenerate it with tools/font/make_ui_font.py.
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        var files = Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Resources.ContentRoot, "*.json", SearchOption.AllDirectories));
        foreach (var file in files)
        {
            foreach (var r in File.ReadAllText(file).EnumerateRunes())
            {
                if (r.Value >= 0x2E80 && !font.HasCharacter(r.Value))
                {
                    // Gathered instead of failing at the first, so one run names every missing
                    // character and its file.
                    missing.Add($"{r} in {Path.GetFileName(file)}");
                }
            }
        }

        Assert.Empty(missing);
    }

    [Fact]
    public void AnAtlasHoldsPlainAndExpectedCharactersAndIsRemadeOnlyForOneItLacks()
    {
        // A font of its own: the shared one keeps its atlases for the other tests.
        var world = new World();
        var asked = new List<(int Size, int[] Characters)>();
        // Stands in for the real atlas drawing and records each request. The glyph quads are empty
        // because only the set of characters held matters here.
        world.Host.FontAtlases = (_, size, characters) =>
        {
            asked.Add((size, [.. characters]));
            return new FontAtlas(size, new Texture(1, 1), characters.ToDictionary(c => c, _ => default(GlyphQuad)));
        };
        var font = Font.Load(Path.Combine(Resources.ContentRoot, "Fonts", "UiFont.ttf"));
        font.Expect("中文");
        static List<int> Codes(string s) => [.. s.EnumerateRunes().Select(r => r.Value)];

        var first = font.GetAtlas(20, Codes("Level 12"));
        Assert.NotNull(first);
        var made = Assert.Single(asked);
        // Neither character is in "Level 12": 中 comes from Expect and ~ from the plain characters
        // that are added anyway.
        Assert.Contains('中', made.Characters);
        Assert.Contains('~', made.Characters);
        Assert.True(made.Characters.Length < font.Codepoints.Count / 2, $"{made.Characters.Length} of {font.Codepoints.Count} characters drawn");

        // Held, or not in the font at all: the same atlas.
        Assert.Same(first, font.GetAtlas(20, Codes("文 A?")));
        // A character the font lacks must not cause a new atlas, or each call with it would make
        // another.
        Assert.Same(first, font.GetAtlas(20, Codes("\u0001 😀")));
        Assert.Single(asked);

        // One the font has but the atlas lacks: made again with it and all it held.
        var grown = font.GetAtlas(20, Codes("每日"));
        Assert.NotSame(first, grown);
        Assert.Equal(2, asked.Count);
        // The first argument is the larger set: the second atlas must hold everything the first
        // one did.
        Assert.Subset(asked[1].Characters.ToHashSet(), made.Characters.ToHashSet());
        Assert.Contains('每', asked[1].Characters);
        Assert.Same(grown, font.GetAtlas(20, Codes("每")));

        // Another size has its own.
        Assert.NotSame(grown, font.GetAtlas(24, []));
        Assert.Equal(24, asked[^1].Size);
    }
}
