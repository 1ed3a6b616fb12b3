/*
 * Draws a fixed list of pictures and writes each as a PNG. Building the list runs every drawing
 * function, so an error in one of them, such as a caption character the font lacks, stops the run
 * before any picture is written. Each drawing function makes its own Pixmap, layers shapes on it
 * from back to front and returns it. Shapes are inside tests, joined with Or and cut with Minus.
 * Icons that compute s are laid out on a fixed grid, which s scales to the requested size.
 */
using Wobble.PictureGen;
using static Wobble.PictureGen.Shapes;

// Writes the UI's pictures as PNG under content/Views/ (or the folder given): the common ones
// into Common/Texture/, each view's into <view>/Textures/. Shapes of the common pictures are white
// where the views tint them; captions use the game's UI font. The output depends on nothing but
// this code and that font.
var root = FindRepositoryRoot();
// The root is needed even when an output folder is given, since the font and the language tables
// are read from it.
var output = args.Length > 0 ? args[0] : Path.Combine(root, "content", "Views");
var font = new Glyphs(Path.Combine(root, "content", "Fonts", "UiFont.ttf"));

// Captions come from the language tables: the Chinese pictures keep their names, the English ones
// are written beside them with "_en".
var zh = Table("zh");
// Table reads root, so these calls must come after it is set.
var en = Table("en");

// The folder and name form the output path, so a duplicate pair would overwrite the earlier
// picture. Captions index the language tables directly, and a missing key throws.
var pictures = new (string Folder, string Name, Pixmap Picture)[]
{
    ("Common/Texture", "toast_bg", Plain(720, 112, 30)),
    ("Common/Texture", "panel_round", Plain(480, 320, 36)),
    ("Common/Texture", "btn_round", Button(420, 128)),
    ("Common/Texture", "bar_round", Plain(600, 44, 22)),
    ("Common/Texture", "handle_round", Handle(72)),
    ("Common/Texture", "icon_sound_on", Speaker(96, on: true)),
    ("Common/Texture", "icon_sound_off", Speaker(96, on: false)),
    ("Common/Texture", "icon_star", Star(160)),
    ("Common/Texture", "wpk_lan", ItemBack(128, 0x3A86FF, 0x1E4FB8)),
    ("Common/Texture", "wpk_zi", ItemBack(128, 0xA66CFF, 0x6A2DC4)),
    ("Common/Texture", "wpk_cheng", ItemBack(128, 0xFFA94D, 0xE8590C)),
    ("Common/Texture", "app_icon", AppIcon(64)),
    ("PauseView/Textures", "icon_resume", Resume(96)),
    ("PauseView/Textures", "icon_home", Home(96)),
    ("MainView/Textures", "logo", Caption(font, "Wobble", 860, 260, 190, 0xFFF3BF, 0xFF922B, 0x7A2E0E, 14)),
    ("MainView/Textures", "bar_bg", Pill(360, 96, 0x22335C, 0.62, 0xFFFFFF, 0.35)),
    ("MainView/Textures", "icon_gold", Coin(104)),
    ("MainView/Textures", "icon_tili", Bolt(104)),
    ("MainView/Textures", "tili_track", Pill(143, 30, 0x0D1730, 0.75, 0x000000, 0)),
    ("MainView/Textures", "tili_line", GradientPill(135, 22, 0xA9F06B, 0x37B24D)),
    ("MainView/Textures", "rank_bar_bg", Panel(960, 250, 0xFFFFFF, 0.88)),
    ("MainView/Textures", "rank_icon", Badge(136, 0x74C0FC, 0x1C7ED6)),
    ("MainView/Textures", "rank_cur", Ring(176, 0xFFE066, 0xF59F00)),
    ("MainView/Textures", "rank_lock", Padlock(64)),
    ("MainView/Textures", "sound_btn", Badge(124, 0xFFFFFF, 0xD0DCEB)),
    ("MainView/Textures", "sound_off_slash", Slash(124)),
    ("MainView/Textures", "sound_off_dim", Disc(124, 0x000000, 0.28)),
    ("MainView/Textures", "start_bg", Pill(640, 110, 0x000000, 0.35, 0xFFFFFF, 0)),
    ("RankView/Textures", "target_bg", Pill(600, 96, 0x22335C, 0.62, 0xFFFFFF, 0.35)),
    ("RankView/Textures", "score_track", Pill(470, 56, 0x0D1730, 0.7, 0xFFFFFF, 0.5)),
    ("RankView/Textures", "score_line", GradientPill(450, 40, 0xFFE066, 0xFF6B00)),
    ("RankView/Textures", "score_top", Stripes(90, 40)),
    ("RankView/Textures", "hint_hand", Hand(120)),
    ("RankView/Textures", "hint_track", SweepTrack(520, 90)),
    ("ResultView/Textures", "di_shibai", RibbonHalf(440, 180, 0x748FFC, 0x364FC7, 0x263A99)),
    ("ResultView/Textures", "di_chenggong", RibbonHalf(440, 180, 0xFFA94D, 0xF03E3E, 0xA61E1E)),
    ("ResultView/Textures", "zi_tgsb", Caption(font, zh["result.caption.fail"], 560, 150, 112, 0xFFFFFF, 0xDBE4FF, 0x1B2A6B, 9, 6)),
    ("ResultView/Textures", "zi_gxtg", Caption(font, zh["result.caption.win"], 560, 150, 112, 0xFFF9DB, 0xFFD43B, 0x862E00, 9, 6)),
    ("ResultView/Textures", "zi_tgsb_en", Caption(font, en["result.caption.fail"], 560, 150, 112, 0xFFFFFF, 0xDBE4FF, 0x1B2A6B, 9, 2)),
    ("ResultView/Textures", "zi_gxtg_en", Caption(font, en["result.caption.win"], 560, 150, 112, 0xFFF9DB, 0xFFD43B, 0x862E00, 9, 2)),
    ("ResultView/Textures", "light", Sunburst(560)),
    ("ResultView/Textures", "panel", Panel(860, 520, 0xFFFFFF, 1)),
    ("ResultView/Textures", "icon_next", NextArrow(80)),
    ("ResultView/Textures", "icon_retry", RetryArrow(80)),
    ("ResultView/Textures", "icon_relive", Heart(80)),
};

foreach (var (folder, name, picture) in pictures)
{
    var dir = Path.Combine(output, folder);
    // Does nothing when the folder exists; the files themselves are overwritten on each run.
    Directory.CreateDirectory(dir);
    var bytes = PngWriter.Encode(picture);
    File.WriteAllBytes(Path.Combine(dir, name + ".png"), bytes);
    // Invariant formatting keeps the decimal point the same under every system language.
    Console.WriteLine(FormattableString.Invariant($"{folder + "/" + name + ".png",-40} {picture.Width,4} x {picture.Height,-4} {bytes.Length / 1024.0,6:0.0} KB"));
}

// A white rounded rectangle filling the picture.
static Pixmap Plain(int w, int h, double radius)
{
    var p = new Pixmap(w, h);
    p.Fill(RoundRect(0, 0, w, h, radius), Rgba.White);
    return p;
}

// A pill with light from above and a darker lip at the bottom, so a tinted button reads as raised.
static Pixmap Button(int w, int h)
{
    var p = new Pixmap(w, h);
    // Both pills are h - 6 high and offset by 6, so the lower one shows only as a lip. At h = 128
    // the radius is 61, the face spans 0 to 122 and the lip ends at 128.
    var r = (h - 6) / 2.0;
    p.Fill(RoundRect(0, 6, w, h, r), new Rgba(0.62, 0.62, 0.62));
    p.Fill(RoundRect(0, 0, w, h - 6, r), (_, y) => Rgba.Lerp(Rgba.White, new Rgba(0.86, 0.86, 0.86), y / (h - 6)));
    return p;
}

static Pixmap Handle(int size)
{
    var p = new Pixmap(size, size);
    var c = size / 2.0;
    // Moved down 2 with a radius 2 short of half the size, the shadow ends exactly at the bottom
    // edge: for 72, 38 + 34 = 72.
    p.Fill(Circle(c, c + 2, c - 2), new Rgba(0, 0, 0, 0.25));
    p.Fill(Circle(c, c, c - 4), new Rgba(0.75, 0.75, 0.78));
    // The face is 5 pixels smaller in radius than the grey disc below it, which leaves a grey rim.
    p.Fill(Circle(c, c, c - 9), (_, y) => Rgba.Lerp(Rgba.White, new Rgba(0.9, 0.9, 0.92), y / size));
    return p;
}

// A loudspeaker with sound waves (on) or a cross (off).
static Pixmap Speaker(int size, bool on)
{
    var p = new Pixmap(size, size);
    // The coordinates below are on a 96-unit grid.
    var s = size / 96.0;
    var body = Or(
        RoundRect(12 * s, 36 * s, 30 * s, 60 * s, 3 * s),
        Polygon((28 * s, 36 * s), (50 * s, 18 * s), (50 * s, 78 * s), (28 * s, 60 * s)));
    p.Fill(body, Rgba.White);
    if (on)
    {
        p.Fill(Arc(50 * s, 48 * s, 12 * s, 19 * s, -50, 50), Rgba.White);
        p.Fill(Arc(50 * s, 48 * s, 26 * s, 33 * s, -55, 55), Rgba.White);
    }
    else
    {
        // The two strokes cross at (73, 48), level with the middle of the speaker.
        p.Fill(Stroke(62 * s, 36 * s, 84 * s, 60 * s, 4.5 * s), Rgba.White);
        p.Fill(Stroke(84 * s, 36 * s, 62 * s, 60 * s, 4.5 * s), Rgba.White);
    }

    return p;
}

// A golden star with a light rim: colourful, so its gray form is plain to see.
static Pixmap Star(int size)
{
    var p = new Pixmap(size, size);
    var c = size / 2.0;
    var outer = size * 0.48;
    // Shapes.Star needs its class name: inside this file a plain Star means the local function,
    // which hides the imported one.
    p.Fill(Shapes.Star(c, c + 4, outer, outer * 0.45), new Rgba(0.55, 0.25, 0.05, 0.35));
    p.Fill(Shapes.Star(c, c, outer, outer * 0.45), Rgba.Hex(0xFFF3BF));
    // Drawing the same star with an outer radius 8 pixels shorter leaves the light rim showing
    // around it.
    p.Fill(
        Shapes.Star(c, c, outer - 8, (outer - 8) * 0.45),
        (_, y) => Rgba.Lerp(Rgba.Hex(0xFFD43B), Rgba.Hex(0xF76707), y / size));
    return p;
}

// An item background: a rounded square with a vertical gradient and a light inner border.
static Pixmap ItemBack(int size, uint top, uint bottom)
{
    var p = new Pixmap(size, size);
    p.Fill(RoundRect(0, 0, size, size, 20), new Rgba(1, 1, 1, 0.85));
    // This gradient is opaque, so the 0.85 white stays visible only in the 5-pixel border.
    p.Fill(RoundRect(5, 5, size - 5, size - 5, 16), (_, y) => Rgba.Lerp(Rgba.Hex(top), Rgba.Hex(bottom), y / size));
    return p;
}

// A pill of one colour with a thin light rim, for bars over the 3D scene.
static Pixmap Pill(int w, int h, uint color, double alpha, uint rim, double rimAlpha)
{
    var p = new Pixmap(w, h);
    var r = h / 2.0;
    var c = Rgba.Hex(color) with { A = alpha };
    // Painting over can add alpha but not take it away: a 0.62 fill over a 0.35 rim would give
    // 0.62 + 0.35 × 0.38, about 0.75, with the rim colour showing through. The inside is therefore
    // replaced by WithAlpha instead. With no rim, one fill is enough.
    if (rimAlpha > 0)
    {
        p.Fill(RoundRect(0, 0, w, h, r), Rgba.Hex(rim) with { A = rimAlpha });
        // The radius shrinks with the inset, so the rim keeps its width round the ends: at h = 96
        // the inner pill is 90 high with radius 45.
        p.Fill(RoundRect(3, 3, w - 3, h - 3, r - 3), Rgba.Hex(color) with { A = 1 });
        return WithAlpha(p, RoundRect(3, 3, w - 3, h - 3, r - 3), c);
    }

    p.Fill(RoundRect(0, 0, w, h, r), c);
    return p;
}

// Repaints a region in a see-through colour (the rim stays opaque around it).
static Pixmap WithAlpha(Pixmap p, Func<double, double, bool> region, Rgba c)
{
    var q = new Pixmap(p.Width, p.Height);
    // Copies everything outside the region from p at the alpha it had, to 8-bit precision, so a
    // rim painted at 0.35 stays at 0.35. p itself is only read.
    q.Fill(Minus((_, _) => true, region), (x, y) =>
    {
        // The paint function gets pixel centres, so the cast turns x + 0.5 back into the pixel
        // index.
        var (r, g, b, a) = p.Bytes((int)x, (int)y);
        return new Rgba(r / 255.0, g / 255.0, b / 255.0, a / 255.0);
    });
    q.Fill(region, c);
    return q;
}

static Pixmap GradientPill(int w, int h, uint top, uint bottom)
{
    var p = new Pixmap(w, h);
    var r = h / 2.0;
    p.Fill(RoundRect(0, 0, w, h, r), (_, y) => Rgba.Lerp(Rgba.Hex(top), Rgba.Hex(bottom), y / h));
    // A highlight across the upper part. At h = 40 it spans 4.8 to 15.2 and starts 12 pixels in
    // from each end, inside the round caps.
    p.Fill(RoundRect(r * 0.6, h * 0.12, w - (r * 0.6), h * 0.38, h * 0.12), new Rgba(1, 1, 1, 0.45));
    return p;
}

// A rounded panel with a soft shadow under it.
static Pixmap Panel(int w, int h, uint color, double alpha)
{
    var p = new Pixmap(w, h);
    // The shadow reaches h while the face stops at h - 10, so the shadow shows as a strip at the
    // bottom. With alpha below 1 it also darkens the face slightly.
    p.Fill(RoundRect(4, 12, w - 4, h, 40), new Rgba(0, 0, 0, 0.18));
    p.Fill(RoundRect(0, 0, w, h - 10, 40), Rgba.Hex(color) with { A = alpha });
    return p;
}

// A round badge: white rim, gradient face, a gloss on top.
static Pixmap Badge(int size, uint top, uint bottom)
{
    var p = new Pixmap(size, size);
    var c = size / 2.0;
    p.Fill(Circle(c, c + 4, c - 4), new Rgba(0, 0, 0, 0.22));
    p.Fill(Circle(c, c, c - 4), Rgba.White);
    // 8 pixels less radius than the white disc leaves the white rim.
    p.Fill(Circle(c, c, c - 12), (_, y) => Rgba.Lerp(Rgba.Hex(top), Rgba.Hex(bottom), y / size));
    // The lower circle bites into the upper one and leaves a crescent. On the centre line it runs
    // from 0.16c to 0.35c, about 11 to 24 pixels at size 136.
    p.Fill(Minus(Circle(c, c * 0.78, c * 0.62), Circle(c, c * 1.05, c * 0.7)), new Rgba(1, 1, 1, 0.3));
    return p;
}

static Pixmap Ring(int size, uint inner, uint outer)
{
    var p = new Pixmap(size, size);
    var c = size / 2.0;
    p.Fill(Minus(Circle(c, c, c), Circle(c, c, c - 8)), new Rgba(1, 0.9, 0.4, 0.45));
    // Overlaps the faint outer band by 2 pixels so no gap shows between them. At size 176 the
    // bands span radii 80 to 88 and 70 to 82.
    p.Fill(Minus(Circle(c, c, c - 6), Circle(c, c, c - 18)), (_, y) => Rgba.Lerp(Rgba.Hex(inner), Rgba.Hex(outer), y / size));
    return p;
}

static Pixmap Disc(int size, uint color, double alpha)
{
    var p = new Pixmap(size, size);
    // The radius equals that of Badge's white disc, so at the same size this disc covers the badge
    // and leaves out its shadow; a change to one margin needs the other.
    p.Fill(Circle(size / 2.0, size / 2.0, (size / 2.0) - 4), Rgba.Hex(color) with { A = alpha });
    return p;
}

static Pixmap Slash(int size)
{
    var p = new Pixmap(size, size);
    p.Fill(Stroke(size * 0.24, size * 0.24, size * 0.76, size * 0.76, size * 0.075), Rgba.White);
    // The narrower red stroke on the same line leaves a white edge around it.
    p.Fill(Stroke(size * 0.24, size * 0.24, size * 0.76, size * 0.76, size * 0.05), Rgba.Hex(0xF03E3E));
    return p;
}

static Pixmap Coin(int size)
{
    var p = new Pixmap(size, size);
    var c = size / 2.0;
    // Shifted down 3 with a radius 3 short of half, this disc shows as a dark lower edge that ends
    // at the picture's bottom.
    p.Fill(Circle(c, c + 3, c - 3), Rgba.Hex(0xB8650A));
    p.Fill(Circle(c, c, c - 3), (_, y) => Rgba.Lerp(Rgba.Hex(0xFFE066), Rgba.Hex(0xF59F00), y / size));
    // An engraved ring 5 pixels wide, at radii 34 to 39 for size 104.
    p.Fill(Minus(Circle(c, c, c - 13), Circle(c, c, c - 18)), Rgba.Hex(0xE67700) with { A = 0.8 });
    p.Fill(Shapes.Star(c, c + 2, c * 0.42, c * 0.2), Rgba.Hex(0xFFF9DB));
    return p;
}

static Pixmap Bolt(int size)
{
    var p = new Pixmap(size, size);
    var c = size / 2.0;
    var s = size / 100.0;
    p.Fill(Circle(c, c + 3, c - 3), Rgba.Hex(0x2B8A3E));
    p.Fill(Circle(c, c, c - 3), (_, y) => Rgba.Lerp(Rgba.Hex(0x8CE99A), Rgba.Hex(0x2F9E44), y / size));
    // The corners are on a 100-unit grid and listed in order round the outline.
    p.Fill(Polygon((58 * s, 14 * s), (28 * s, 56 * s), (48 * s, 56 * s), (40 * s, 88 * s), (74 * s, 42 * s), (54 * s, 42 * s)), Rgba.Hex(0xFFF3BF));
    return p;
}

static Pixmap Padlock(int size)
{
    // Taller than wide: 64 gives 73.6, cut to 73, just enough for the body that ends at 72.
    var p = new Pixmap(size, (int)(size * 1.15));
    var s = size / 64.0;
    // The outer and inner shapes both end at 44, so the shackle is open below; the body, painted
    // next from 30 down, hides its ends.
    p.Fill(Minus(RoundRect(16 * s, 4 * s, 48 * s, 44 * s, 16 * s), RoundRect(23 * s, 11 * s, 41 * s, 44 * s, 9 * s)), Rgba.Hex(0xADB5BD));
    p.Fill(RoundRect(6 * s, 30 * s, 58 * s, 72 * s, 9 * s), (_, y) => Rgba.Lerp(Rgba.Hex(0x868E96), Rgba.Hex(0x495057), y / (72 * s)));
    p.Fill(Circle(32 * s, 48 * s, 6 * s), Rgba.Hex(0x212529));
    p.Fill(RoundRect(29 * s, 50 * s, 35 * s, 62 * s, 2 * s), Rgba.Hex(0x212529));
    return p;
}

// A white pointing hand with a dark edge, finger up: the drag hint sweeps it left and right.
static Pixmap Hand(int size)
{
    var s = size / 100.0;
    var p = new Pixmap(size, (int)(size * 1.3));
    // Builds the whole hand as one shape with each part grown by g. Being a single shape, it has
    // no seams where the fingers overlap.
    Func<double, double, bool> Parts(double g) => Or(
        RoundRect((38 - g) * s, (6 - g) * s, (58 + g) * s, (74 + g) * s, (9 + g) * s),
        RoundRect((55 - g) * s, (44 - g) * s, (73 + g) * s, (84 + g) * s, (8 + g) * s),
        RoundRect((69 - g) * s, (50 - g) * s, (86 + g) * s, (88 + g) * s, (7 + g) * s),
        RoundRect((24 - g) * s, (58 - g) * s, (84 + g) * s, (122 + g) * s, (18 + g) * s),
        Stroke(32 * s, 92 * s, 12 * s, 64 * s, (8 + g) * s));
    // The grown hand goes first and the plain one on top, which leaves a dark edge about 5 units
    // wide. The grown outline spans 1 to 127 of the picture's 130 units, so a wider edge would be
    // cut off.
    p.Fill(Parts(5), Rgba.Hex(0x1B2A4A));
    p.Fill(Parts(0), (_, y) => Rgba.Lerp(Rgba.White, Rgba.Hex(0xDDE6F2), y / p.Height));
    p.Fill(RoundRect(42 * s, 10 * s, 54 * s, 22 * s, 5 * s), Rgba.Hex(0xF8D9C8));
    return p;
}

// A faint pill with an arrow head at each end: the way the hand sweeps.
static Pixmap SweepTrack(int w, int h)
{
    var p = new Pixmap(w, h);
    var mid = h / 2.0;
    // The bar starts at 0.6h while the arrow heads reach in to 0.75h, so they overlap and no gap
    // opens between them.
    p.Fill(RoundRect(h * 0.6, mid - 6, w - (h * 0.6), mid + 6, 6), new Rgba(1, 1, 1, 0.7));
    p.Fill(Polygon((0, mid), (h * 0.75, mid - (h * 0.42)), (h * 0.75, mid + (h * 0.42))), new Rgba(1, 1, 1, 0.85));
    p.Fill(Polygon((w, mid), (w - (h * 0.75), mid - (h * 0.42)), (w - (h * 0.75), mid + (h * 0.42))), new Rgba(1, 1, 1, 0.85));
    return p;
}

// Soft diagonal stripes that tile side by side, the scrolling shine of the score line.
static Pixmap Stripes(int w, int h)
{
    var p = new Pixmap(w, h);
    // The pattern repeats every 45 pixels, 18 of them painted. It joins side by side only when the
    // width is a multiple of 45, as 90 is.
    p.Fill((x, y) => (((x + y) % 45) + 45) % 45 < 18, new Rgba(1, 1, 1, 0.42));
    return p;
}

// The left half of a ribbon banner; the right half is the same picture mirrored.
static Pixmap RibbonHalf(int w, int h, uint top, uint bottom, uint fold)
{
    var p = new Pixmap(w, h);
    // The tail, in fixed pixels: its left edge is notched in to x = 36. It goes first because the
    // band covers it from x = 60.
    p.Fill(Polygon((0, 60), (90, 60), (90, h), (0, h), (36, h - 60)), Rgba.Hex(fold));
    p.Fill(Polygon((70, h - 22), (90, h), (90, h - 22)), Rgba.Hex(fold) with { A = 1 });
    // Runs 40 pixels past the right edge, so the rounded corners fall outside and the picture ends
    // in a straight cut where the mirrored half joins.
    p.Fill(RoundRect(60, 10, w + 40, h - 22, 18), (_, y) => Rgba.Lerp(Rgba.Hex(top), Rgba.Hex(bottom), y / h));
    p.Fill(RoundRect(60, 10, w + 40, 24, 7), new Rgba(1, 1, 1, 0.35));
    return p;
}

// Words in the UI font: a gradient face over a dark outline and a drop shadow.
static Pixmap Caption(Glyphs font, string text, int w, int h, double size, uint top, uint bottom, uint outline, double thickness, double spacing = 0)
{
    var p = new Pixmap(w, h);

    // Longer words (English) are set smaller, so the outline and shadow stay inside the picture.
    var room = w - (2 * thickness) - 12;
    if (font.Width(text, size, spacing) is var width && width > room)
    {
        // With no spacing, width is proportional to size: a 1000-pixel line at size 190 and room
        // 820 is set at 155.8. Shorter text is not enlarged.
        size *= room / width;
    }

    var mask = font.Render(text, size, w, h, spacing);
    var grown = mask.Grown(thickness);
    // Shadow, outline and face must be painted in this order, since each covers part of the one
    // before. Shadow and outline share one grown mask, which is costly to build.
    p.Fill(grown.Shifted(6), new Rgba(0, 0, 0, 0.3));
    p.Fill(grown.Inside, Rgba.Hex(outline));
    // The gradient runs over the middle half of the picture, where the letters sit: at h = 150
    // from 37.5 to 112.5. Clamping is needed because Lerp would run past the end colours.
    p.Fill(mask.Inside, (_, y) => Rgba.Lerp(Rgba.Hex(top), Rgba.Hex(bottom), Math.Clamp((y - (h * 0.25)) / (h * 0.5), 0, 1)));
    return p;
}

static Pixmap Sunburst(int size)
{
    var p = new Pixmap(size, size);
    var c = size / 2.0;
    p.Fill(
        (x, y) =>
        {
            // Atan2 gives -180 to 180 degrees; adding 360 keeps the value positive, so the
            // remainder below is never negative.
            var a = (Math.Atan2(y - c, x - c) * 180 / Math.PI) + 360;
            var d = Math.Sqrt(((x - c) * (x - c)) + ((y - c) * (y - c)));
            // One ray every 30 degrees, 14 wide, makes 12 rays.
            return d < c && a % 30 < 14;
        },
        (x, y) =>
        {
            var d = Math.Sqrt(((x - c) * (x - c)) + ((y - c) * (y - c))) / c;
            // Alpha falls evenly from 0.55 at the centre to 0 at the rim, so the rays have no hard
            // outer end.
            return new Rgba(1, 0.93, 0.55, 0.55 * (1 - d));
        });
    p.Fill(Circle(c, c, c * 0.45), (x, y) =>
    {
        var d = Math.Sqrt(((x - c) * (x - c)) + ((y - c) * (y - c))) / (c * 0.45);
        return new Rgba(1, 0.97, 0.75, 0.5 * (1 - d));
    });
    return p;
}

static Pixmap NextArrow(int size)
{
    var p = new Pixmap(size, size);
    var s = size / 80.0;
    p.Fill(Polygon((14 * s, 12 * s), (40 * s, 40 * s), (14 * s, 68 * s)), Rgba.White);
    // Starts at 38, before the first triangle's tip at 40, so the two heads touch.
    p.Fill(Polygon((38 * s, 12 * s), (66 * s, 40 * s), (38 * s, 68 * s)), Rgba.White);
    return p;
}

static Pixmap RetryArrow(int size)
{
    var p = new Pixmap(size, size);
    var c = size / 2.0;
    // The arc covers 330 of the 360 degrees, which leaves the ring open.
    p.Fill(Arc(c, c + 2, c * 0.5, c * 0.78, -150, 180), Rgba.White);
    p.Fill(Polygon((c * 0.96, c * 0.05), (c * 1.5, c * 0.42), (c * 0.96, c * 0.8)), Rgba.White);
    return p;
}

static Pixmap Heart(int size)
{
    var p = new Pixmap(size, size);
    var s = size / 80.0;
    // Two circles form the lobes and a triangle the point; its top corners lie just inside the
    // circles' outer sides at 10 and 70.
    p.Fill(Or(Circle(26 * s, 30 * s, 16 * s), Circle(54 * s, 30 * s, 16 * s), Polygon((11 * s, 36 * s), (69 * s, 36 * s), (40 * s, 70 * s))), Rgba.White);
    return p;
}

// The window's icon: the jelly, a soft green drop with two eyes, on a clear ground.
static Pixmap AppIcon(int size)
{
    var p = new Pixmap(size, size);
    var s = size / 64.0;
    p.Fill(RoundRect(6 * s, 14 * s, 58 * s, 60 * s, 22 * s), (_, y) => Rgba.Lerp(Rgba.Hex(0x8CE99A), Rgba.Hex(0x2F9E44), y / size));
    p.Fill(Circle(24 * s, 34 * s, 5 * s), Rgba.White);
    p.Fill(Circle(40 * s, 34 * s, 5 * s), Rgba.White);
    // The pupils sit one unit right of and below the centres of the whites, so the eyes look
    // slightly down and to the side.
    p.Fill(Circle(25 * s, 35 * s, 2.5 * s), Rgba.Hex(0x212529));
    p.Fill(Circle(41 * s, 35 * s, 2.5 * s), Rgba.Hex(0x212529));
    p.Fill(Circle(20 * s, 22 * s, 4 * s), new Rgba(1, 1, 1, 0.6));
    return p;
}

// A play triangle: resume.
static Pixmap Resume(int size)
{
    var p = new Pixmap(size, size);
    var s = size / 96.0;
    p.Fill(Polygon((30 * s, 18 * s), (78 * s, 48 * s), (30 * s, 78 * s)), Rgba.White);
    return p;
}

// A house: back to the menu.
static Pixmap Home(int size)
{
    var p = new Pixmap(size, size);
    var s = size / 96.0;
    // The wall starts 2 units above the roof's base so the two parts overlap.
    var house = Or(
        Polygon((48 * s, 14 * s), (84 * s, 46 * s), (12 * s, 46 * s)),
        RoundRect(22 * s, 44 * s, 74 * s, 82 * s, 4 * s));
    // The door is cut out, not painted, so whatever lies behind the icon shows through. It ends at
    // 82 with the wall, which leaves it open at the ground.
    p.Fill(Minus(house, RoundRect(40 * s, 58 * s, 56 * s, 82 * s, 2 * s)), Rgba.White);
    return p;
}

// Reads one language's captions from under root; a missing file throws before any picture is
// drawn.
Dictionary<string, string> Table(string code)
{
    var path = Path.Combine(root, "content", "Lang", code + ".txt");
    return Wobble.Engine.StringTable.Parse(File.ReadAllText(path), "Lang/" + code);
}

static string FindRepositoryRoot()
{
    // Climbs from the current directory to the first folder that holds the solution file. Parent
    // is null at the top of the drive, which ends the loop and leads to the exception.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Wobble.slnx")))
        {
            return dir.FullName;
        }
    }

    throw new InvalidOperationException("Run from inside the repository, or name the output folder.");
}
