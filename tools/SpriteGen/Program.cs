using System.Numerics;
using Rotorline.Tools.SpriteGen;
using static Rotorline.Tools.SpriteGen.Painter;

// Draws the game's UI icons at twice the size they are shown (256x256 for a 128-unit icon) into assets/sprites,
// and every drone's icon from the drone's own model (the catalogue is read from the assets folder above it).
// Usage: dotnet run --project tools/SpriteGen -- [output folder] [--sheet contact-sheet.png]
string output = Path.Combine("assets", "sprites");
string? sheetPath = null;
for (int a = 0; a < args.Length; a++)
{
    if (args[a] == "--sheet" && a + 1 < args.Length) sheetPath = args[++a];
    else output = args[a];
}
var drawn = new List<Painter>();
Directory.CreateDirectory(output);

var outline = Rgba.Hex(0x1B2238);
const int S = 256;

var icons = new Dictionary<string, Action<Painter>>
{
    ["DollarCoin"] = p => Coin(p, Rgba.Hex(0x7CF08A), Rgba.Hex(0x22A645), Rgba.Hex(0x178034), g => Glyphs.Dollar(g, 128, 128, 120)),
    ["GoldCoin"] = p => Coin(p, Rgba.Hex(0xFFE45C), Rgba.Hex(0xF2A81D), Rgba.Hex(0xC27A0E), g =>
    {
        g.Outlined(Polygon(StarPoints(128, 132, 62, 26)), Rgba.Hex(0xFFF6C8), Rgba.Hex(0xA8650A), 6);
    }),
    ["XPStarWithText"] = p =>
    {
        var star = Polygon(StarPoints(128, 138, 106, 52));
        p.Outlined(Round(star, 10), Vertical(Rgba.Hex(0xC58CFF), Rgba.Hex(0x6A2BD9), 10, 250), outline, 8);
        Glyphs.Text(p, "XP", 128, 146, 60, Rgba.Hex(0xFFFFFF), outline);
    },
    ["TickMarkIcon"] = p =>
    {
        var tick = Stroke(40, new(40, 134), new(104, 196), new(218, 62));
        p.Outlined(tick, Vertical(Rgba.Hex(0x8CFF7A), Rgba.Hex(0x1FB83A), 60, 200), outline, 10);
    },
    ["XMarkIcon"] = p =>
    {
        var x = Union(Stroke(42, new(54, 54), new(202, 202)), Stroke(42, new(202, 54), new(54, 202)));
        p.Outlined(x, Vertical(Rgba.Hex(0xFF7A6E), Rgba.Hex(0xD91E2A), 40, 220), outline, 10);
    },
    ["BatteryIcon"] = p =>
    {
        p.Outlined(RoundedBox(100, 14, 156, 44, 8), Rgba.Hex(0xB8C2D6), outline, 8);
        p.Outlined(RoundedBox(62, 34, 194, 244, 22), Rgba.Hex(0xEEF3FF), outline, 9);
        for (int i = 0; i < 4; i++)
        {
            float y0 = 58 + i * 46;
            var c = i == 0 ? Rgba.Hex(0xB6FF9A) : Rgba.Hex(0x45D65A);
            p.Fill(RoundedBox(80, y0, 176, y0 + 36, 8), c);
        }
    },
    ["SunnyIcon"] = p => Sun(p, 128, 128, 62, 112),
    ["CloudyIcon"] = p =>
    {
        Sun(p, 164, 92, 38, 66);
        Cloud(p, 0, 30, Rgba.Hex(0xFFFFFF), Rgba.Hex(0xC9D6EA));
    },
    ["NightIcon"] = p =>
    {
        var moon = Subtract(Circle(120, 132, 96), Circle(170, 100, 82));
        p.Outlined(moon, Vertical(Rgba.Hex(0xFFF3A8), Rgba.Hex(0xF5C542), 30, 230), outline, 8);
        foreach (var (x, y, r) in new[] { (196f, 176f, 22f), (212f, 52f, 16f), (160f, 214f, 12f) })
            p.Outlined(Polygon(StarPoints(x, y, r, r * 0.45f)), Rgba.Hex(0xFFFFFF), outline, 5);
    },
    ["ExclamationMark"] = p =>
    {
        p.Outlined(Circle(128, 128, 112), Vertical(Rgba.Hex(0xFFB347), Rgba.Hex(0xF0561D), 16, 240), outline, 8);
        p.Fill(Stroke(36, new(128, 62), new(128, 142)), Rgba.Hex(0xFFFFFF));
        p.Fill(Circle(128, 190, 20), Rgba.Hex(0xFFFFFF));
    },
    ["EmptyIcon"] = p =>
    {
        p.Fill(Circle(128, 128, 110), new Rgba(0.55f, 0.62f, 0.75f, 0.45f));
        var ring = Subtract(Circle(128, 128, 116), Circle(128, 128, 100));
        // Dashes: keep the ring where the angle falls in alternate twelfths.
        Shape dashes = q =>
        {
            float a = MathF.Atan2(q.Y - 128, q.X - 128) * 180f / MathF.PI + 180f;
            float phase = a % 30f;
            float gap = MathF.Min(phase, 30f - phase) - 7f; // distance in degrees from the dash edge
            return MathF.Max(ring(q), -gap * 1.9f);
        };
        p.Fill(dashes, Rgba.Hex(0xE6ECF7));
    },
    ["DollarStack"] = p =>
    {
        for (int i = 0; i < 4; i++)
        {
            float y = 188 - i * 34;
            p.Outlined(Ellipse(128, y + 12, 104, 40), Rgba.Hex(0x178034), outline, 7);
            p.Fill(Ellipse(128, y, 104, 40), Rgba.Hex(0x5FD872));
            p.Fill(Ellipse(128, y, 82, 28), Rgba.Hex(0x3DBE57));
        }
        Glyphs.Dollar(p, 128, 86, 52);
    },
    ["GoldBarStack"] = p =>
    {
        void Bar(float cx, float y)
        {
            var bar = Polygon(new(cx - 56, y + 48), new(cx - 38, y), new(cx + 38, y), new(cx + 56, y + 48));
            p.Outlined(Round(bar, 4), Vertical(Rgba.Hex(0xFFEA7A), Rgba.Hex(0xE39B14), y, y + 48), outline, 7);
            p.Fill(Polygon(new(cx - 30, y + 10), new(cx + 30, y + 10), new(cx + 26, y + 20), new(cx - 26, y + 20)), Rgba.Hex(0xFFF7C9, 0.8f));
        }
        Bar(72, 186);
        Bar(184, 186);
        Bar(128, 130);
        Bar(128, 74);
    },
    ["ClassCIcon"] = p => Badge(p, "C", Rgba.Hex(0xF0A35E), Rgba.Hex(0xA8561E)),
    ["ClassBIcon"] = p => Badge(p, "B", Rgba.Hex(0xE9EEF7), Rgba.Hex(0x8E9AB3)),
    ["ClassAIcon"] = p => Badge(p, "A", Rgba.Hex(0xFFE45C), Rgba.Hex(0xE09A12)),
    ["ClassSIcon"] = p => Badge(p, "S", Rgba.Hex(0xFF6FD8), Rgba.Hex(0x7B2BE2)),
    ["LockIcon"] = p =>
    {
        var shackle = Stroke(30, Arc(128, 104, 58, 180, 360));
        var legs = Union(Stroke(30, new(70, 104), new(70, 132)), Stroke(30, new(186, 104), new(186, 132)));
        p.Outlined(Union(shackle, legs), Vertical(Rgba.Hex(0xE6ECF7), Rgba.Hex(0x9AA6BE), 40, 140), outline, 9);
        p.Outlined(RoundedBox(38, 118, 218, 238, 26), Vertical(Rgba.Hex(0xFFD45C), Rgba.Hex(0xE08A12), 118, 238), outline, 9);
        p.Fill(Union(Circle(128, 166, 17), Stroke(14, new(128, 170), new(128, 206))), Rgba.Hex(0x5A3A0A));
    },
    ["ArrowLeftIcon"] = p => p.Outlined(Stroke(40, new(158, 44), new(78, 128), new(158, 212)), Rgba.Hex(0xFFFFFF), outline, 9),
    ["ArrowDownIcon"] = p => p.Outlined(Polygon(new(40, 70), new(216, 70), new(128, 200)), Rgba.Hex(0xFFFFFF), outline, 9),
    ["ArrowRightIcon"] = p => p.Outlined(Stroke(40, new(98, 44), new(178, 128), new(98, 212)), Rgba.Hex(0xFFFFFF), outline, 9),
};

foreach (var (name, draw) in icons)
{
    var painter = new Painter(S, S);
    draw(painter);
    Save(name, painter);
}

// Plain shapes for panels and widgets.
var white = new Rgba(1f, 1f, 1f);
var square = new Painter(64, 64);
square.Fill(RoundedBox(0, 0, 64, 64, 0), white);
Save("WhiteSquare", square);
var panel = new Painter(128, 128);
panel.Fill(RoundedBox(0.5f, 0.5f, 127.5f, 127.5f, 36), white);
Save("RoundedPanel", panel);
var circle = new Painter(S, S);
circle.Fill(Circle(128, 128, 127), white);
Save("Circle", circle);
// Every drone's icon, drawn from its own model (see DroneIcons), named by its id.
string catalogue = Path.Combine(output, "..", "Data", "DronesDataXML.xml");
int droneIcons = 0;
if (File.Exists(catalogue))
{
    foreach (var (id, rgba) in DroneIcons.Draw(File.ReadAllText(catalogue)))
    {
        Png.Write(Path.Combine(output, id + ".png"), 256, 256, rgba);
        var icon = new Painter(256, 256);
        icon.Load(rgba);
        drawn.Add(icon);
        droneIcons++;
    }
}
else
{
    Console.WriteLine($"No drone catalogue at {Path.GetFullPath(catalogue)}: the drone icons were not drawn.");
}
File.WriteAllText(Path.Combine(output, "slices.txt"), "# nine-slice borders in pixels: name left bottom right top\nRoundedPanel 44 44 44 44\n");
Console.WriteLine($"{icons.Count + 3 + droneIcons} sprites written to {Path.GetFullPath(output)}");
if (sheetPath != null) WriteSheet(sheetPath);
return 0;

void Save(string name, Painter p)
{
    Png.Write(Path.Combine(output, name + ".png"), p.Width, p.Height, p.ToBytes());
    drawn.Add(p);
}

// All sprites side by side on two backgrounds, for checking them by eye.
void WriteSheet(string path)
{
    const int cell = 264, cols = 5;
    int rows = (drawn.Count + cols - 1) / cols;
    var sheet = new byte[cols * cell * rows * cell * 4];
    int width = cols * cell;
    for (int i = 0; i < sheet.Length / 4; i++)
    {
        int x = i % width, y = i / width;
        bool light = (x / cell + y / cell) % 2 == 0;
        sheet[i * 4] = (byte)(light ? 70 : 120);
        sheet[i * 4 + 1] = (byte)(light ? 110 : 170);
        sheet[i * 4 + 2] = (byte)(light ? 170 : 220);
        sheet[i * 4 + 3] = 255;
    }
    for (int n = 0; n < drawn.Count; n++)
    {
        var src = drawn[n].ToBytes();
        int w = drawn[n].Width, h = drawn[n].Height;
        int ox = (n % cols) * cell + 4, oy = (n / cols) * cell + 4;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int s4 = (y * w + x) * 4, d4 = ((oy + y) * width + ox + x) * 4;
            float a = src[s4 + 3] / 255f;
            for (int c = 0; c < 3; c++) sheet[d4 + c] = (byte)(src[s4 + c] * a + sheet[d4 + c] * (1 - a));
        }
    }
    Png.Write(path, width, rows * cell, sheet);
}

// Rounds a shape's corners by growing it.
static Shape Round(Shape s, float r) => q => s(q) - r;

void Coin(Painter p, Rgba light, Rgba mid, Rgba dark, Action<Painter> face)
{
    p.Outlined(Circle(128, 134, 110), dark, outline, 7);
    p.Fill(Circle(128, 124, 110), Vertical(light, mid, 14, 234));
    p.Fill(Subtract(Circle(128, 124, 88), Circle(128, 124, 80)), new Rgba(1f, 1f, 1f, 0.55f));
    face(p);
}

void Sun(Painter p, float cx, float cy, float r, float rays)
{
    var shapes = new List<Shape>();
    for (int i = 0; i < 8; i++)
    {
        float a = i * MathF.PI / 4f;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        shapes.Add(Stroke(r * 0.32f, new Vector2(cx, cy) + dir * (r * 1.25f), new Vector2(cx, cy) + dir * rays));
    }
    p.Outlined(Union(shapes.ToArray()), Rgba.Hex(0xFFC21F), outline, 7);
    p.Outlined(Circle(cx, cy, r), Vertical(Rgba.Hex(0xFFF07A), Rgba.Hex(0xFFB01F), cy - r, cy + r), outline, 8);
}

void Cloud(Painter p, float dx, float dy, Rgba top, Rgba bottom)
{
    var cloud = Union(
        Circle(86 + dx, 130 + dy, 46),
        Circle(136 + dx, 104 + dy, 60),
        Circle(186 + dx, 136 + dy, 42),
        RoundedBox(40 + dx, 126 + dy, 226 + dx, 184 + dy, 29));
    p.Outlined(cloud, Vertical(top, bottom, 60 + dy, 190 + dy), outline, 8);
}

void Badge(Painter p, string letter, Rgba light, Rgba dark)
{
    var shield = Polygon(new(128, 10), new(232, 48), new(220, 160), new(128, 246), new(36, 160), new(24, 48));
    p.Outlined(shield, Vertical(light, dark, 10, 246), outline, 9);
    p.Fill(Subtract(Grow(shield, -14), Grow(shield, -22)), new Rgba(1f, 1f, 1f, 0.5f));
    Glyphs.Text(p, letter, 128, 122, 112, Rgba.Hex(0xFFFFFF), outline);
}
