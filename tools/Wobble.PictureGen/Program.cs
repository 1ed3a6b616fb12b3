using Wobble.PictureGen;
using static Wobble.PictureGen.Shapes;

// Writes the UI's pictures as PNG under content/ (or the content folder given): the common ones
// into Views/Common/Texture/, a view's own into Views/NAME/Textures/. Shapes are white where the
// views tint them; the output depends on nothing but this code.
var content = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "content");
const string Common = "Views/Common/Texture";
const string Pause = "Views/PauseView/Textures";

var pictures = new (string Folder, string Name, Pixmap Picture)[]
{
    (Common, "toast_bg", Plain(720, 112, 30)),
    (Common, "panel_round", Plain(480, 320, 36)),
    (Common, "btn_round", Button(420, 128)),
    (Common, "bar_round", Plain(600, 44, 22)),
    (Common, "handle_round", Handle(72)),
    (Common, "icon_sound_on", Speaker(96, on: true)),
    (Common, "icon_sound_off", Speaker(96, on: false)),
    (Common, "icon_star", Star(160)),
    (Common, "wpk_lan", ItemBack(128, 0x3A86FF, 0x1E4FB8)),
    (Common, "wpk_zi", ItemBack(128, 0xA66CFF, 0x6A2DC4)),
    (Common, "wpk_cheng", ItemBack(128, 0xFFA94D, 0xE8590C)),
    (Common, "app_icon", AppIcon(64)),
    (Pause, "icon_resume", Resume(96)),
    (Pause, "icon_home", Home(96)),
};

foreach (var (folder, name, picture) in pictures)
{
    var output = Path.Combine(content, folder.Replace('/', Path.DirectorySeparatorChar));
    Directory.CreateDirectory(output);
    var bytes = PngWriter.Encode(picture);
    File.WriteAllBytes(Path.Combine(output, name + ".png"), bytes);
    Console.WriteLine(FormattableString.Invariant($"{name + ".png",-20} {picture.Width,4} x {picture.Height,-4} {bytes.Length / 1024.0,6:0.0} KB"));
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
    var r = (h - 6) / 2.0;
    p.Fill(RoundRect(0, 6, w, h, r), new Rgba(0.62, 0.62, 0.62));
    p.Fill(RoundRect(0, 0, w, h - 6, r), (_, y) => Rgba.Lerp(Rgba.White, new Rgba(0.86, 0.86, 0.86), y / (h - 6)));
    return p;
}

static Pixmap Handle(int size)
{
    var p = new Pixmap(size, size);
    var c = size / 2.0;
    p.Fill(Circle(c, c + 2, c - 2), new Rgba(0, 0, 0, 0.25));
    p.Fill(Circle(c, c, c - 4), new Rgba(0.75, 0.75, 0.78));
    p.Fill(Circle(c, c, c - 9), (_, y) => Rgba.Lerp(Rgba.White, new Rgba(0.9, 0.9, 0.92), y / size));
    return p;
}

// A loudspeaker with sound waves (on) or a cross (off).
static Pixmap Speaker(int size, bool on)
{
    var p = new Pixmap(size, size);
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
    p.Fill(Shapes.Star(c, c + 4, outer, outer * 0.45), new Rgba(0.55, 0.25, 0.05, 0.35));
    p.Fill(Shapes.Star(c, c, outer, outer * 0.45), Rgba.Hex(0xFFF3BF));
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
    p.Fill(RoundRect(5, 5, size - 5, size - 5, 16), (_, y) => Rgba.Lerp(Rgba.Hex(top), Rgba.Hex(bottom), y / size));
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
    var house = Or(
        Polygon((48 * s, 14 * s), (84 * s, 46 * s), (12 * s, 46 * s)),
        RoundRect(22 * s, 44 * s, 74 * s, 82 * s, 4 * s));
    p.Fill(Minus(house, RoundRect(40 * s, 58 * s, 56 * s, 82 * s, 2 * s)), Rgba.White);
    return p;
}

static string FindRepositoryRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Wobble.slnx")))
        {
            return dir.FullName;
        }
    }

    throw new InvalidOperationException("Run from inside the repository, or name the output folder.");
}
