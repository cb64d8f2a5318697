/*
 * Generates the sprite files in one run from top to bottom. The icons table maps file names to
 * drawing actions; a loop gives each action a fresh canvas and passes the result to Save. Panel
 * shapes, the drone icons and the broken glass follow, then a text file of nine-slice borders. The
 * finished canvases gather in drawn, which supplies the final count and the optional contact
 * sheet, so the sheet has to come last. The local functions at the end hold the motifs and share
 * the output folder and outline colour.
 */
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
    // The extra step past the value keeps the sheet's path from being taken as the output folder.
    // When several folders are given the last one wins.
    if (args[a] == "--sheet" && a + 1 < args.Length) sheetPath = args[++a];
    else output = args[a];
}
var drawn = new List<Painter>();
// Must come before the first save, because creating a file does not create its folder. An existing
// folder is left as it is.
Directory.CreateDirectory(output);

var outline = Rgba.Hex(0x1B2238);
// The drawings below use plain numbers for a canvas of 256 with its centre at 128, so changing
// this alone would crop or pad them, not scale them.
const int S = 256;

// The key becomes the file name. Each action paints from back to front on a transparent canvas, so
// moving a line changes what covers what. Nothing is drawn until the loop below runs the actions.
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
        // Rounding and outline both add to the size: the top tip at 138 - 106 = 32 moves up to 22
        // and then to 14, still on the canvas.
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
        // Joined before outlining, so the dark line runs round the cross and not through its
        // middle.
        var x = Union(Stroke(42, new(54, 54), new(202, 202)), Stroke(42, new(202, 54), new(54, 202)));
        p.Outlined(x, Vertical(Rgba.Hex(0xFF7A6E), Rgba.Hex(0xD91E2A), 40, 220), outline, 10);
    },
    ["BatteryIcon"] = p =>
    {
        p.Outlined(RoundedBox(100, 14, 156, 44, 8), Rgba.Hex(0xB8C2D6), outline, 8);
        // Painted after the terminal, whose lower edge at 44 disappears behind the case starting
        // at 34.
        p.Outlined(RoundedBox(62, 34, 194, 244, 22), Rgba.Hex(0xEEF3FF), outline, 9);
        for (int i = 0; i < 4; i++)
        {
            // Bars start at 58, 104, 150 and 196. At 36 high they leave gaps of 10, and the last
            // ends at 232, inside the case that ends at 244. The top bar is the paler one.
            float y0 = 58 + i * 46;
            var c = i == 0 ? Rgba.Hex(0xB6FF9A) : Rgba.Hex(0x45D65A);
            p.Fill(RoundedBox(80, y0, 176, y0 + 36, 8), c);
        }
    },
    ["SunnyIcon"] = p => Sun(p, 128, 128, 62, 112),
    ["CloudyIcon"] = p =>
    {
        // The sun goes first so that the cloud hides its lower part.
        Sun(p, 164, 92, 38, 66);
        Cloud(p, 0, 30, Rgba.Hex(0xFFFFFF), Rgba.Hex(0xC9D6EA));
    },
    ["NightIcon"] = p =>
    {
        // The second circle bites out the upper right and leaves a crescent. The outline grows
        // from the finished difference, so it follows the inner curve too.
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
            // Adding 180 brings the angle into 0 to 360, which keeps the remainder below from
            // going negative.
            float a = MathF.Atan2(q.Y - 128, q.X - 128) * 180f / MathF.PI + 180f;
            float phase = a % 30f;
            // Positive for phases between 7 and 23 degrees, so the ring gets twelve dashes of 16
            // degrees with gaps of 14 between them.
            float gap = MathF.Min(phase, 30f - phase) - 7f; // distance in degrees from the dash edge
            // One degree at the ring's middle radius of 108 is about 1.9 pixels, so the factor
            // turns degrees into the pixel distance that anti-aliasing needs. The sign is swapped
            // because inside must be negative.
            return MathF.Max(ring(q), -gap * 1.9f);
        };
        p.Fill(dashes, Rgba.Hex(0xE6ECF7));
    },
    ["DollarStack"] = p =>
    {
        for (int i = 0; i < 4; i++)
        {
            // Runs from the bottom note at 188 up to the top one at 86, each covering part of the
            // one below. The dollar sign is centred on that last height.
            float y = 188 - i * 34;
            // The dark ellipse sits 12 lower, so the strip the lighter one leaves uncovered looks
            // like the side of the pile.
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
            // Rounding adds 4 above and below. Rows are 56 apart and bars 48 high, so the grown
            // bars just meet: 130 + 48 + 4 = 186 - 4 = 182.
            p.Outlined(Round(bar, 4), Vertical(Rgba.Hex(0xFFEA7A), Rgba.Hex(0xE39B14), y, y + 48), outline, 7);
            p.Fill(Polygon(new(cx - 30, y + 10), new(cx + 30, y + 10), new(cx + 26, y + 20), new(cx - 26, y + 20)), Rgba.Hex(0xFFF7C9, 0.8f));
        }
        Bar(72, 186);
        Bar(184, 186);
        Bar(128, 130);
        Bar(128, 74);
    },
    ["DroneIcon"] = p =>
    {
        // A racing drone from above: crossed arms, four rotor discs, a body with a lit nose.
        var arms = Union(Stroke(24, new(62, 62), new(194, 194)), Stroke(24, new(194, 62), new(62, 194)));
        p.Outlined(arms, Rgba.Hex(0x5B6C8F), outline, 7);
        foreach (var (x, y) in new[] { (62f, 62f), (194f, 62f), (62f, 194f), (194f, 194f) })
        {
            // The opaque outline disc underneath hides the arm ends, and the translucent fill
            // mixes with its dark colour: red becomes 0.75 * 0.55 + 0.106 * 0.45, about 0.46.
            p.Outlined(Circle(x, y, 46), new Rgba(0.75f, 0.88f, 1f, 0.55f), outline, 6);
            p.Fill(Subtract(Circle(x, y, 40), Circle(x, y, 33)), new Rgba(1f, 1f, 1f, 0.7f));
            p.Outlined(Circle(x, y, 11), Rgba.Hex(0xD9E2F2), outline, 5);
        }
        // Comes after the arms and rotors so that the body covers the crossing.
        p.Outlined(RoundedBox(96, 86, 160, 170, 22), Vertical(Rgba.Hex(0x7FD0FF), Rgba.Hex(0x2F7FD6), 86, 170), outline, 8);
        p.Fill(RoundedBox(112, 96, 144, 112, 7), Rgba.Hex(0xFFB347));
    },
    ["GearIcon"] = p =>
    {
        var teeth = new List<Shape> { Circle(128, 128, 84) };
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Teeth start at 70, well inside the disc of 84, so no notch shows at the joint. Their
            // round ends reach 102 + 19 = 121 from the centre.
            teeth.Add(Stroke(38, new Vector2(128, 128) + dir * 70, new Vector2(128, 128) + dir * 102));
        }
        // The hole is part of the shape and not a disc painted on top, so its middle stays
        // transparent. The outline narrows it from a radius of 34 to 26.
        var gear = Subtract(Union(teeth.ToArray()), Circle(128, 128, 34));
        p.Outlined(gear, Vertical(Rgba.Hex(0xDDE6F5), Rgba.Hex(0x8493B3), 20, 236), outline, 8);
        p.Fill(Subtract(Circle(128, 128, 60), Circle(128, 128, 50)), new Rgba(1f, 1f, 1f, 0.45f));
    },
    ["MapIcon"] = p =>
    {
        // A folded map of three panels and a pin on the route.
        var panels = new[]
        {
            Polygon(new(26, 62), new(94, 38), new(94, 206), new(26, 230)),
            Polygon(new(94, 38), new(162, 62), new(162, 230), new(94, 206)),
            Polygon(new(162, 62), new(230, 38), new(230, 206), new(162, 230)),
        };
        // One backing for the joined panels gives a single border; outlining them one by one would
        // draw dark lines along the folds.
        p.Fill(Grow(Union(panels), 8), outline);
        p.Fill(panels[0], Rgba.Hex(0x9BE38F));
        p.Fill(panels[1], Rgba.Hex(0x7CCB72));
        p.Fill(panels[2], Rgba.Hex(0x9BE38F));
        p.Fill(Stroke(9, new(48, 196), new(92, 150), new(132, 170), new(176, 118)), new Rgba(1f, 1f, 1f, 0.85f));
        // The triangle's top corners are 28 from the middle, while the circle is about 30 wide to
        // each side at that height, so they stay hidden inside it.
        var pin = Union(Circle(180, 84, 34), Polygon(new(152, 100), new(208, 100), new(180, 150)));
        p.Outlined(pin, Vertical(Rgba.Hex(0xFF7A6E), Rgba.Hex(0xD91E2A), 50, 150), outline, 7);
        p.Fill(Circle(180, 84, 13), Rgba.Hex(0xFFFFFF));
    },
    ["PowerIcon"] = p =>
    {
        p.Outlined(Circle(128, 128, 112), Vertical(Rgba.Hex(0xFF8A7A), Rgba.Hex(0xD42B3A), 16, 240), outline, 8);
        // The arc spans 290 degrees and leaves 70 open, centred on straight up, where the upright
        // stroke passes through.
        var ring = Stroke(26, Arc(128, 136, 62, -55, 235));
        p.Fill(ring, Rgba.Hex(0xFFFFFF));
        p.Fill(Stroke(26, new(128, 50), new(128, 126)), Rgba.Hex(0xFFFFFF));
    },
    // A gold star with a light rim: the rating prompt's badge.
    ["StarIcon"] = p =>
    {
        var star = Round(Polygon(StarPoints(128, 136, 114, 50)), 12);
        p.Outlined(star, Vertical(Rgba.Hex(0xFFE45C), Rgba.Hex(0xF29A12), 20, 240), outline, 9);
        p.Fill(Round(Polygon(StarPoints(128, 136, 70, 31)), 6), Rgba.Hex(0xFFF6C8, 0.55f));
    },
    // A screen with a play triangle: the battery's video offer.
    ["VideoIcon"] = p =>
    {
        p.Outlined(RoundedBox(22, 52, 234, 204, 26), Vertical(Rgba.Hex(0x7FD0FF), Rgba.Hex(0x2F7FD6), 52, 204), outline, 9);
        p.Fill(RoundedBox(40, 70, 216, 186, 16), new Rgba(1f, 1f, 1f, 0.18f));
        p.Outlined(Round(Polygon(new(104, 84), new(104, 172), new(176, 128)), 6), Rgba.Hex(0xFFFFFF), outline, 7);
    },
    ["ClassCIcon"] = p => Badge(p, "C", Rgba.Hex(0xF0A35E), Rgba.Hex(0xA8561E)),
    ["ClassBIcon"] = p => Badge(p, "B", Rgba.Hex(0xE9EEF7), Rgba.Hex(0x8E9AB3)),
    ["ClassAIcon"] = p => Badge(p, "A", Rgba.Hex(0xFFE45C), Rgba.Hex(0xE09A12)),
    ["ClassSIcon"] = p => Badge(p, "S", Rgba.Hex(0xFF6FD8), Rgba.Hex(0x7B2BE2)),
    ["LockIcon"] = p =>
    {
        // With y down, 180 to 360 degrees is the upper half. It ends at x = 128 - 58 = 70 and 128
        // + 58 = 186, exactly where the legs begin.
        var shackle = Stroke(30, Arc(128, 104, 58, 180, 360));
        var legs = Union(Stroke(30, new(70, 104), new(70, 132)), Stroke(30, new(186, 104), new(186, 132)));
        p.Outlined(Union(shackle, legs), Vertical(Rgba.Hex(0xE6ECF7), Rgba.Hex(0x9AA6BE), 40, 140), outline, 9);
        // Painted over the legs, whose ends would otherwise show below the body's top edge at 118.
        p.Outlined(RoundedBox(38, 118, 218, 238, 26), Vertical(Rgba.Hex(0xFFD45C), Rgba.Hex(0xE08A12), 118, 238), outline, 9);
        p.Fill(Union(Circle(128, 166, 17), Stroke(14, new(128, 170), new(128, 206))), Rgba.Hex(0x5A3A0A));
    },
    ["ArrowLeftIcon"] = p => p.Outlined(Stroke(40, new(158, 44), new(78, 128), new(158, 212)), Rgba.Hex(0xFFFFFF), outline, 9),
    ["ArrowDownIcon"] = p => p.Outlined(Polygon(new(40, 70), new(216, 70), new(128, 200)), Rgba.Hex(0xFFFFFF), outline, 9),
    ["ArrowRightIcon"] = p => p.Outlined(Stroke(40, new(98, 44), new(178, 128), new(98, 212)), Rgba.Hex(0xFFFFFF), outline, 9),
    // A gold cup on a dark plinth: the achievement banner's icon.
    ["TrophyIcon"] = p =>
    {
        // The gradient is tied to canvas heights, so the stem, handles and bowl that share it
        // shade as one piece of metal.
        var gold = Vertical(Rgba.Hex(0xFFE45C), Rgba.Hex(0xE09A12), 30, 170);
        p.Outlined(RoundedBox(70, 206, 186, 240, 8), Rgba.Hex(0x3A4566), outline, 8);
        p.Outlined(RoundedBox(112, 160, 144, 210, 4), gold, outline, 8);
        // The left arc is the left half of a circle and the right arc the right half. Their inner
        // ends vanish under the cup, which is painted later.
        var handles = Union(Stroke(16, Arc(72, 82, 36, 90, 270)), Stroke(16, Arc(184, 82, 36, -90, 90)));
        p.Outlined(handles, gold, outline, 7);
        var cup = Union(RoundedBox(62, 34, 194, 60, 8), Ellipse(128, 60, 66, 108));
        // The ellipse reaches from -48 to 168, so the box cuts it off level with the rim at 34 and
        // leaves only the bowl.
        p.Outlined(Intersect(cup, RoundedBox(40, 34, 216, 168, 0)), gold, outline, 8);
        p.Fill(Polygon(StarPoints(128, 92, 30, 13)), Rgba.Hex(0xFFF6C8));
    },
    // The mystery box, shut: a purple crate with a gold ribbon and bow on its lid and a question mark.
    ["MysteryBoxIcon"] = p => MysteryBox(p, open: false),
    // The same box with its lid thrown back and light pouring out.
    ["MysteryBoxOpen"] = p => MysteryBox(p, open: true),
    // A target with a dart in the bull: the objectives.
    ["ObjectivesIcon"] = p =>
    {
        var red = Vertical(Rgba.Hex(0xFF7A6E), Rgba.Hex(0xD91E2A), 40, 240);
        p.Outlined(Circle(120, 140, 100), red, outline, 8);
        // The rings are full discs, each covering the middle of the one before, so they must go
        // from largest to smallest.
        p.Fill(Circle(120, 140, 72), Rgba.Hex(0xFFFFFF));
        p.Fill(Circle(120, 140, 46), red);
        p.Fill(Circle(120, 140, 20), Rgba.Hex(0xFFFFFF));
        p.Outlined(Stroke(14, new(124, 136), new(206, 54)), Rgba.Hex(0x3A4566), outline, 5);
        var fletch = Union(Polygon(new(194, 40), new(226, 22), new(216, 62)), Polygon(new(220, 66), new(238, 34), new(198, 44)));
        p.Outlined(fletch, Vertical(Rgba.Hex(0x8CFF7A), Rgba.Hex(0x1FB83A), 20, 70), outline, 5);
    },
    // A pilot in a helmet and goggles: the profile.
    ["ProfileIcon"] = p =>
    {
        var disc = Circle(128, 128, 112);
        p.Outlined(disc, Vertical(Rgba.Hex(0x7FD0FF), Rgba.Hex(0x2F7FD6), 16, 240), outline, 8);
        // Shrinking the disc by 4 keeps the shoulders clear of its edge. The ellipse starts at 240
        // - 72 = 168, and the part below the disc is cut away.
        p.Fill(Intersect(Ellipse(128, 240, 92, 72), Grow(disc, -4)), Vertical(Rgba.Hex(0xFFB347), Rgba.Hex(0xE0780E), 170, 240));
        p.Outlined(Circle(128, 116, 50), Rgba.Hex(0xF2C29B), outline, 7);
        // A circle slightly larger than the head, cut flat at 100. The goggles painted next run
        // from 88 to 118 and cover that cut edge.
        p.Outlined(Intersect(Circle(128, 110, 58), RoundedBox(60, 40, 196, 100, 0)), Vertical(Rgba.Hex(0xFFFFFF), Rgba.Hex(0xC9D6EA), 52, 100), outline, 7);
        p.Outlined(RoundedBox(80, 88, 176, 118, 14), Rgba.Hex(0x1B2238), outline, 4);
        p.Fill(Union(Circle(106, 103, 9), Circle(150, 103, 9)), Rgba.Hex(0x7FD0FF));
    },
    // A house with a door: back to the main menu.
    ["HomeIcon"] = p =>
    {
        var roof = Round(Polygon(new(128, 26), new(236, 122), new(20, 122)), 8);
        var body = RoundedBox(52, 112, 204, 230, 10);
        var chimney = RoundedBox(160, 44, 190, 110, 4);
        // Joining the three parts first removes the lines where the roof and chimney meet the
        // walls.
        p.Outlined(Union(roof, body, chimney), Vertical(Rgba.Hex(0xFFFFFF), Rgba.Hex(0xD6E2F4), 26, 230), outline, 9);
        p.Fill(RoundedBox(104, 150, 152, 230, 8), Rgba.Hex(0xFF9C1C));
    },
    // A play triangle with rounded corners.
    ["PlayIcon"] = p => p.Outlined(Round(Polygon(new(70, 40), new(70, 216), new(218, 128)), 14), Vertical(Rgba.Hex(0xFFFFFF), Rgba.Hex(0xE2EAF6), 40, 216), outline, 9),
    // A loop that never ends: the endless runs.
    ["EndlessIcon"] = p =>
    {
        // A lemniscate: the figure of eight lying down.
        var points = new Vector2[73];
        for (int i = 0; i < points.Length; i++)
        {
            // There are 72 steps of 5 degrees, and the last point repeats the first to close the
            // loop. At 0 the curve is at its right end, x = 228; at 90 degrees the divisor is 2
            // and both offsets are zero, which is the crossing in the centre.
            float t = i * MathF.Tau / (points.Length - 1), d = 1f + MathF.Sin(t) * MathF.Sin(t);
            points[i] = new Vector2(128 + 100 * MathF.Cos(t) / d, 128 + 100 * MathF.Sin(t) * MathF.Cos(t) / d);
        }
        p.Outlined(Stroke(30, points), Vertical(Rgba.Hex(0x7FD0FF), Rgba.Hex(0x2F7FD6), 70, 186), outline, 9);
    },
    // Three cards side by side, the middle one forward: the list of levels.
    ["LevelsIcon"] = p =>
    {
        var side = Vertical(Rgba.Hex(0xB8C8E4), Rgba.Hex(0x7F93B8), 70, 200);
        p.Outlined(RoundedBox(14, 74, 86, 196, 14), side, outline, 8);
        p.Outlined(RoundedBox(170, 74, 242, 196, 14), side, outline, 8);
        // The middle card spans 66 to 190 and covers 20 pixels of each side card, so it goes last.
        p.Outlined(RoundedBox(66, 40, 190, 222, 18), Vertical(Rgba.Hex(0xFFC35C), Rgba.Hex(0xF0781D), 40, 222), outline, 9);
        p.Fill(Circle(128, 112, 34), new Rgba(1f, 1f, 1f, 0.9f));
        p.Fill(RoundedBox(96, 168, 160, 184, 6), new Rgba(1f, 1f, 1f, 0.9f));
    },
    // The customization tabs. A brush with wet pink paint and a drop falling from it: the paint.
    ["PaintIcon"] = p =>
    {
        p.Outlined(Stroke(34, new(222, 34), new(156, 100)), Vertical(Rgba.Hex(0x7FD0FF), Rgba.Hex(0x2F7FD6), 34, 100), outline, 8);
        p.Outlined(Stroke(58, new(158, 98), new(132, 124)), Vertical(Rgba.Hex(0xE6ECF7), Rgba.Hex(0x9AA6BE), 80, 150), outline, 8);
        var bristles = Round(Polygon(new(104, 108), new(148, 152), new(112, 196), new(52, 204), new(60, 144)), 6);
        p.Outlined(bristles, Vertical(Rgba.Hex(0xFF8FE0), Rgba.Hex(0xD6269E), 108, 204), outline, 8);
        p.Fill(Stroke(9, new(96, 132), new(72, 170)), new Rgba(1f, 1f, 1f, 0.55f));
        // The triangle's base corners are 13 from the middle, inside the circle's 13.7 at that
        // height, so the drop has no shoulders.
        var drop = Union(Circle(60, 232, 15), Polygon(new(47, 226), new(73, 226), new(60, 204)));
        p.Outlined(drop, Rgba.Hex(0xD6269E), outline, 6);
    },
    // A lit bulb with rays: the lights.
    ["LightsIcon"] = p =>
    {
        for (int i = 0; i < 5; i++)
        {
            // Gives -150, -120, -90, -60 and -30 degrees, a fan over the top with none beside or
            // under the bulb.
            float a = (-150f + i * 30f) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.Outlined(Stroke(16, new Vector2(128, 112) + dir * 84, new Vector2(128, 112) + dir * 108), Rgba.Hex(0xFFF6C8), outline, 6);
        }
        var glass = Union(Circle(128, 112, 64), Polygon(new(84, 146), new(172, 146), new(158, 188), new(98, 188)));
        p.Outlined(glass, Vertical(Rgba.Hex(0xFFF7C9), Rgba.Hex(0xFFC21F), 48, 188), outline, 8);
        p.Fill(Stroke(7, new(110, 190), new(110, 128), new(119, 118), new(128, 128), new(137, 118), new(146, 128), new(146, 190)), Rgba.Hex(0xD9780E));
        p.Fill(Stroke(10, Arc(128, 112, 44, 200, 250)), new Rgba(1f, 1f, 1f, 0.8f));
        // Covers the filament's lower ends, which run to 190, past the base's top edge at 186.
        p.Outlined(RoundedBox(96, 186, 160, 234, 10), Vertical(Rgba.Hex(0xE6ECF7), Rgba.Hex(0x8493B3), 186, 234), outline, 8);
        p.Fill(Stroke(7, new(102, 202), new(154, 202)), Rgba.Hex(0x5B6C8F));
        p.Fill(Stroke(7, new(102, 218), new(154, 218)), Rgba.Hex(0x5B6C8F));
    },
    // A name plate with letters on it: the nameplate.
    ["NameplateIcon"] = p =>
    {
        p.Outlined(RoundedBox(14, 58, 242, 198, 26), Vertical(Rgba.Hex(0xFFFFFF), Rgba.Hex(0xD6E2F4), 58, 198), outline, 9);
        p.Fill(RoundedBox(34, 74, 222, 86, 6), Rgba.Hex(0x7FD0FF));
        // At this height the three letters and two gaps take about 166 pixels, so they fit inside
        // the plate's 228. Longer text is not shrunk to fit.
        Glyphs.Text(p, "ABC", 128, 144, 56, Rgba.Hex(0x2F7FD6), outline);
    },
    // Soft white rays from the centre, tinted by the reward behind it.
    ["Rays"] = p =>
    {
        var rays = new List<Shape>();
        for (int i = 0; i < 12; i++)
        {
            // Wedges come every 30 degrees and reach 7.5 to either side, so rays and gaps are
            // equally wide.
            float a = i * MathF.Tau / 12f, w = MathF.Tau / 48f;
            rays.Add(Polygon(new Vector2(128, 128),
                new Vector2(128 + 180 * MathF.Cos(a - w), 128 + 180 * MathF.Sin(a - w)),
                new Vector2(128 + 180 * MathF.Cos(a + w), 128 + 180 * MathF.Sin(a + w))));
        }
        // The wedges run past the canvas edge on purpose: the circle of 126 trims their straight
        // ends round. The small disc fills the middle where the points meet.
        var glow = Union(Intersect(Union(rays.ToArray()), Circle(128, 128, 126)), Circle(128, 128, 44));
        // Fully opaque up to 12.8 pixels from the centre, then fading to about 0.12 at the trimmed
        // edge.
        p.Fill(glow, q => new Rgba(1f, 1f, 1f, Math.Clamp(1.1f - Vector2.Distance(q, new Vector2(128, 128)) / 128f, 0f, 1f)));
    },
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
// The outermost pixel centres lie half a pixel inside the box, which is just enough for full
// coverage, so the square is opaque right to its border.
square.Fill(RoundedBox(0, 0, 64, 64, 0), white);
Save("WhiteSquare", square);
var panel = new Painter(128, 128);
// Inset by half a pixel, so the outermost centres fall on the edge and get half coverage, which
// gives the sides a soft border.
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
    // The pictures arrive as finished bytes and are written directly, each needing 256 * 256 * 4
    // of them. They are loaded into a canvas only to be counted and shown on the contact sheet.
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
    // A missing catalogue is reported but does not stop the run, and the exit code stays 0.
    Console.WriteLine($"No drone catalogue at {Path.GetFullPath(catalogue)}: the drone icons were not drawn.");
}
// Cracks running out from an impact near the middle, drawn over the screen when the drone crashes.
var glass = new Painter(640, 360);
// The fixed seed repeats the same cracks on each run. The cracks are one joined shape, so the
// translucent white and dark edge do not build up where lines cross.
glass.Outlined(Cracks(new Vector2(352, 168), new Random(0xC4A5)), new Rgba(1f, 1f, 1f, 0.9f), new Rgba(0.05f, 0.08f, 0.14f, 0.55f), 2.5f);
glass.Fill(Circle(352, 168, 10), new Rgba(1f, 1f, 1f, 0.8f));
Save("BrokenGlass", glass);
// The borders of 44 must stay larger than the panel's corner radius of 36 plus its half-pixel
// inset, or stretching would distort the curves. Change them together.
File.WriteAllText(Path.Combine(output, "slices.txt"), "# nine-slice borders in pixels: name left bottom right top\nRoundedPanel 44 44 44 44\n");
Console.WriteLine($"{drawn.Count} sprites written to {Path.GetFullPath(output)}");
if (sheetPath != null) WriteSheet(sheetPath);
return 0;

// Files are written at once and the canvas is kept for the sheet, so the order of calls is the
// order of pictures there.
void Save(string name, Painter p)
{
    Png.Write(Path.Combine(output, name + ".png"), p.Width, p.Height, p.ToBytes());
    drawn.Add(p);
}

// All sprites side by side on two backgrounds, for checking them by eye.
void WriteSheet(string path)
{
    // A cell holds a sprite of 256 with a margin of 4 on each side.
    const int cell = 264, cols = 5;
    // Rounds up, so 41 sprites take 9 rows and 40 take 8.
    int rows = (drawn.Count + cols - 1) / cols;
    var sheet = new byte[cols * cell * rows * cell * 4];
    int width = cols * cell;
    for (int i = 0; i < sheet.Length / 4; i++)
    {
        int x = i % width, y = i / width;
        // Cells alternate like a chessboard, with the deeper blue where column plus row is even.
        // The sheet is opaque from here on, which is why the blending below leaves its alpha
        // alone.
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
        // Sprites larger than a cell (the broken glass) are shown shrunk by whole steps.
        int stride = (Math.Max(w, h) + cell - 9) / (cell - 8);
        int ox = (n % cols) * cell + 4, oy = (n / cols) * cell + 4;
        for (int y = 0; y < h / stride; y++)
        for (int x = 0; x < w / stride; x++)
        {
            // Takes one source pixel from each block of stride by stride without averaging, so
            // thin lines may look broken on the sheet when shrunk. The loop limits round down,
            // which keeps the reads inside the source.
            int s4 = (y * stride * w + x * stride) * 4, d4 = ((oy + y) * width + ox + x) * 4;
            float a = src[s4 + 3] / 255f;
            // Blends straight colour over the opaque background; the cast drops the fraction.
            for (int c = 0; c < 3; c++) sheet[d4 + c] = (byte)(src[s4 + c] * a + sheet[d4 + c] * (1 - a));
        }
    }
    Png.Write(path, width, rows * cell, sheet);
}

// Rays from the impact that fork once or twice on their way out, and a broken ring of short cross cracks.
static Shape Cracks(Vector2 centre, Random rng)
{
    var lines = new List<Shape>();
    const int rays = 13;
    for (int i = 0; i < rays; i++)
    {
        // Each ray starts within the first 60% of its own slot of about 27.7 degrees, so two
        // neighbours begin at least 11 degrees apart.
        float angle = (i + (float)rng.NextDouble() * 0.6f) * MathF.Tau / rays;
        var at = centre;
        float length = 0f;
        float width = 3.2f;
        // Length is measured along the bends. On the glass canvas the corner farthest from the
        // impact is about 401 away, so 520 leaves room for bending. With steps of 40 to 100 a ray
        // has 6 to 13 pieces.
        while (length < 520f)
        {
            float step = 40f + (float)rng.NextDouble() * 60f;
            // Turns by at most 0.25 radians, about 14 degrees, either way, and the turns add up
            // from piece to piece.
            angle += ((float)rng.NextDouble() - 0.5f) * 0.5f;
            var next = at + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * step;
            lines.Add(Stroke(width, at, next));
            if (rng.NextDouble() < 0.35)
            {
                // A fork leaves at 0.5 to 1 radian to a random side. It is a single short stroke
                // of 30 to 80 pixels and does not grow further.
                float fork = angle + (rng.NextDouble() < 0.5 ? -1f : 1f) * (0.5f + (float)rng.NextDouble() * 0.5f);
                lines.Add(Stroke(width * 0.7f, next, next + new Vector2(MathF.Cos(fork), MathF.Sin(fork)) * (30f + (float)rng.NextDouble() * 50f)));
            }
            at = next;
            length += step;
            // Tapers from 3.2 through 2.72 and 2.31, and stays at 1.4 from the seventh piece on,
            // so the far ends remain visible.
            width = MathF.Max(1.4f, width * 0.85f);
        }
    }
    foreach (float radius in new[] { 46f, 110f })
    {
        for (int i = 0; i < rays; i++)
        {
            // Leaves out about three chords in ten, which breaks up the ring.
            if (rng.NextDouble() < 0.3) continue;
            // A chord covers 60 to 90% of its slot, and its two ends get separate radii within 10%
            // of the nominal one, so the ring looks jagged.
            float a0 = i * MathF.Tau / rays + (float)rng.NextDouble() * 0.1f, a1 = a0 + MathF.Tau / rays * (0.6f + (float)rng.NextDouble() * 0.3f);
            float r0 = radius * (0.9f + (float)rng.NextDouble() * 0.2f), r1 = radius * (0.9f + (float)rng.NextDouble() * 0.2f);
            lines.Add(Stroke(1.8f, centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0, centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1));
        }
    }
    return Union(lines.ToArray());
}

// Rounds a shape's corners by growing it.
static Shape Round(Shape s, float r) => q => s(q) - r;

void Coin(Painter p, Rgba light, Rgba mid, Rgba dark, Action<Painter> face)
{
    // The dark disc lies 10 lower than the light one, and the crescent left showing at the bottom
    // reads as the coin's thickness.
    p.Outlined(Circle(128, 134, 110), dark, outline, 7);
    p.Fill(Circle(128, 124, 110), Vertical(light, mid, 14, 234));
    p.Fill(Subtract(Circle(128, 124, 88), Circle(128, 124, 80)), new Rgba(1f, 1f, 1f, 0.55f));
    // The face gets the same canvas and coordinates, and comes last so that it lies on top of the
    // ring.
    face(p);
}

void Sun(Painter p, float cx, float cy, float r, float rays)
{
    var shapes = new List<Shape>();
    for (int i = 0; i < 8; i++)
    {
        float a = i * MathF.PI / 4f;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // A ray starts at 1.25 times the radius, and rays is its end measured from the centre, not
        // its length. For a radius of 62 that is 77.5 to 112, so rays should stay above 1.25 * r.
        shapes.Add(Stroke(r * 0.32f, new Vector2(cx, cy) + dir * (r * 1.25f), new Vector2(cx, cy) + dir * rays));
    }
    p.Outlined(Union(shapes.ToArray()), Rgba.Hex(0xFFC21F), outline, 7);
    // Follows the rays so that the disc's outline covers their inner ends.
    p.Outlined(Circle(cx, cy, r), Vertical(Rgba.Hex(0xFFF07A), Rgba.Hex(0xFFB01F), cy - r, cy + r), outline, 8);
}

void Cloud(Painter p, float dx, float dy, Rgba top, Rgba bottom)
{
    // The puffs and the flat base merge into one silhouette. Its box is 58 high with a radius of
    // 29, so the ends are half circles. The gradient moves with dy, keeping the shading fixed to
    // the cloud.
    var cloud = Union(
        Circle(86 + dx, 130 + dy, 46),
        Circle(136 + dx, 104 + dy, 60),
        Circle(186 + dx, 136 + dy, 42),
        RoundedBox(40 + dx, 126 + dy, 226 + dx, 184 + dy, 29));
    p.Outlined(cloud, Vertical(top, bottom, 60 + dy, 190 + dy), outline, 8);
}

void MysteryBox(Painter p, bool open)
{
    var purple = Vertical(Rgba.Hex(0xC58CFF), Rgba.Hex(0x6A2BD9), 110, 236);
    var gold = Vertical(Rgba.Hex(0xFFE45C), Rgba.Hex(0xE09A12), 60, 236);
    if (open)
    {
        // The lid stands open behind the box, its inside towards us; light pours up from the crate.
        var lid = Polygon(new(52, 100), new(204, 100), new(218, 52), new(66, 52));
        p.Outlined(Round(lid, 6), Vertical(Rgba.Hex(0x5A22B8), Rgba.Hex(0x7E3FE0), 52, 100), outline, 7);
        p.Fill(Polygon(new(117, 100), new(139, 100), new(146, 52), new(124, 52)), gold);
        // The ellipse is cut at 112, the top of the crate, so light shows only above it. Alpha
        // falls from 0.9 at the opening to 0 at 116 pixels away.
        p.Fill(Intersect(Ellipse(128, 112, 116, 112), RoundedBox(0, 0, 256, 112, 0)),
            q => new Rgba(1f, 0.95f, 0.62f, Math.Clamp(1f - Vector2.Distance(q, new Vector2(128, 112)) / 116f, 0f, 1f) * 0.9f));
    }
    // Shared by both states and painted between the lid parts: the open lid and its light must lie
    // behind the crate, while the opening or closed lid below must cover its top.
    p.Outlined(RoundedBox(44, 112, 212, 236, 14), purple, outline, 8);
    p.Fill(RoundedBox(60, 126, 196, 134, 4), new Rgba(1f, 1f, 1f, 0.35f));
    if (open)
    {
        p.Outlined(RoundedBox(40, 102, 216, 124, 10), Rgba.Hex(0x3B137E), outline, 7);
        p.Fill(RoundedBox(56, 106, 200, 114, 4), new Rgba(1f, 0.96f, 0.7f, 0.9f));
        foreach (var (x, y, r) in new[] { (70f, 46f, 16f), (188f, 40f, 20f), (130f, 18f, 13f) })
            p.Outlined(Polygon(StarPoints(x, y, r, r * 0.42f)), Rgba.Hex(0xFFFFFF), outline, 4);
    }
    else
    {
        // The closed lid is 12 wider than the crate on each side and overlaps its top by 12, which
        // hides the join.
        p.Outlined(RoundedBox(32, 78, 224, 124, 12), Vertical(Rgba.Hex(0xD9B0FF), Rgba.Hex(0x8A4BE8), 78, 124), outline, 8);
        p.Outlined(RoundedBox(112, 78, 144, 124, 4), gold, outline, 5);
        var bow = Union(Ellipse(98, 58, 30, 18), Ellipse(158, 58, 30, 18));
        p.Outlined(bow, gold, outline, 6);
        // The two bow loops touch at x = 128, and the knot covers that point.
        p.Outlined(Circle(128, 66, 14), gold, outline, 5);
    }
    Glyphs.Text(p, "?", 128, 176, 76, Rgba.Hex(0xFFFFFF), outline);
}

void Badge(Painter p, string letter, Rgba light, Rgba dark)
{
    var shield = Polygon(new(128, 10), new(232, 48), new(220, 160), new(128, 246), new(36, 160), new(24, 48));
    p.Outlined(shield, Vertical(light, dark, 10, 246), outline, 9);
    p.Fill(Subtract(Grow(shield, -14), Grow(shield, -22)), new Rgba(1f, 1f, 1f, 0.5f));
    Glyphs.Text(p, letter, 128, 122, 112, Rgba.Hex(0xFFFFFF), outline);
}
