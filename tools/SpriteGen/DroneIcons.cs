using System.Numerics;
using System.Xml;
using Rotorline.Engine;
using Rotorline.Game;

namespace Rotorline.Tools.SpriteGen;

/// <summary>
/// Draws each catalogue drone's icon from the drone's own model: the game's template is built exactly as the
/// game builds it (class silhouette, paint, the default light set), then its meshes are drawn flat-shaded from
/// the front left and above, four samples a pixel, and outlined like the other icons. A change to a model or
/// to the catalogue is one run of the tool away from its icon.
/// </summary>
internal static class DroneIcons
{
    private const int Size = 256;
    private const int Samples = 4;
    private const int Big = Size * Samples;
    private const float Margin = 18f;
    private const float OutlineWidth = 7f;

    private static readonly Vector3 GlowColour = new(0.56f, 0.74f, 0.98f);
    private static readonly Vector3 SkyAmbient = new(0.62f, 0.70f, 0.85f);
    private static readonly Vector3 GroundAmbient = new(0.38f, 0.34f, 0.30f);
    private static readonly Vector3 SunColour = new(1f, 0.96f, 0.88f);
    private static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.35f));

    /// <summary>One icon (256x256 RGBA bytes) per drone of the catalogue document, with its id.</summary>
    public static List<(string Id, byte[] Rgba)> Draw(string catalogueText)
    {
        var icons = new List<(string, byte[])>();
        foreach (var drone in ReadLooks(catalogueText))
        {
            var template = DroneTemplates.Build(drone.Id, drone.Class, drone.Paint);
            ShowDefaultLights(template, drone);
            icons.Add((drone.Id, Render(template)));
        }
        return icons;
    }

    private readonly record struct Looks(string Id, DroneData.DroneClass Class, Color Paint, string LightType, Color? LightColour);

    // Id, class and paint as the game's templates read them; the default light set from the same document.
    private static List<Looks> ReadLooks(string text)
    {
        var looks = new List<Looks>();
        var doc = new XmlDocument { XmlResolver = null };
        doc.LoadXml(text);
        var byId = new Dictionary<string, XmlElement>(StringComparer.Ordinal);
        foreach (XmlNode node in doc.DocumentElement!.ChildNodes)
            if (node is XmlElement e && e["ID"]?.InnerText.Trim() is { Length: > 0 } id) byId.TryAdd(id, e);
        foreach (var (id, cls, paint) in DroneTemplates.ReadCatalogue(text))
        {
            var e = byId[id];
            string type = e["DefLightType"]?.InnerText.Trim() ?? "None";
            bool preconfigured = e["DefLightColorType"]?.InnerText.Trim() == "Preconfigured";
            Color? colour = preconfigured ? null : VOK_Utilities.hexToColor(e["DefLightColor"]?.InnerText.Trim() ?? VOK_Utilities.colorToHex(paint));
            looks.Add(new Looks(id, cls, paint, type, colour));
        }
        return looks;
    }

    private static void ShowDefaultLights(GameObject drone, Looks looks)
    {
        string? setName = looks.LightType switch
        {
            "Normal" => "LightsNormal",
            "Strobes" => "LightsStrobes",
            _ => null,
        };
        if (setName == null) return;
        var set = drone.Transform.Find("Controller/" + setName);
        if (set == null) return;
        set.GameObject.SetActive(true);
        if (looks.LightColour is not Color colour) return;
        foreach (var lamp in set.GameObject.GetComponentsInChildren<MeshRenderer>(true)) lamp.Color = colour;
    }

    private struct Triangle
    {
        public Vector3 A, B, C;
        public Vector4 Colour;
        public float Depth;
    }

    private static byte[] Render(GameObject drone)
    {
        // Seen from the front left and above: the nose (+z) turned a little towards the viewer's left.
        float yaw = 215f * MathF.PI / 180f, pitch = 48f * MathF.PI / 180f;
        var forward = Vector3.Normalize(new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)));
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);

        var solid = new List<Triangle>();
        var clear = new List<Triangle>();
        foreach (var renderer in drone.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (!IsShown(renderer.GameObject) || renderer.Mesh is not { } mesh) continue;
            var world = renderer.Transform.LocalToWorld;
            var positions = mesh.Positions;
            var indices = mesh.Indices;
            var c = renderer.Color;
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                var a = Vector3.Transform(positions[indices[i]], world);
                var b = Vector3.Transform(positions[indices[i + 1]], world);
                var d = Vector3.Transform(positions[indices[i + 2]], world);
                var normal = Vector3.Cross(b - a, d - a);
                if (normal.LengthSquared() < 1e-12f) continue;
                normal = Vector3.Normalize(normal);
                // Outward faces wind clockwise seen from outside in this left-handed world: the cross product points in.
                normal = -normal;
                var shade = Shade(new Vector3(c.R, c.G, c.B), normal, renderer.Emission);
                var tri = new Triangle
                {
                    A = Project(a, right, up, forward),
                    B = Project(b, right, up, forward),
                    C = Project(d, right, up, forward),
                    Colour = new Vector4(shade, c.A),
                };
                tri.Depth = (tri.A.Z + tri.B.Z + tri.C.Z) / 3f;
                (c.A >= 0.99f ? solid : clear).Add(tri);
            }
        }

        // Fit the drawing into the icon, leaving room for the outline.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var t in solid.Concat(clear))
        {
            foreach (var p in new[] { t.A, t.B, t.C })
            {
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        var extent = max - min;
        float scale = (Big - 2f * (Margin + OutlineWidth) * Samples) / MathF.Max(extent.X, extent.Y);
        var centre = (min + max) * 0.5f;

        var colour = new Vector4[Big * Big];
        var depth = new float[Big * Big];
        Array.Fill(depth, float.MaxValue);
        foreach (var t in solid) Fill(t, colour, depth, centre, scale, blend: false);
        clear.Sort(static (x, y) => y.Depth.CompareTo(x.Depth));
        foreach (var t in clear) Fill(t, colour, depth, centre, scale, blend: true);
        return Finish(Downsample(colour));
    }

    private static bool IsShown(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (!t.GameObject.ActiveSelf) return false;
        return true;
    }

    // Like the game's low-poly shader: hemisphere ambient and a sun, emissive parts at full colour.
    private static Vector3 Shade(Vector3 baseColour, Vector3 normal, float emission)
    {
        var ambient = Vector3.Lerp(GroundAmbient, SkyAmbient, normal.Y * 0.5f + 0.5f) * 0.75f;
        float ndl = MathF.Max(Vector3.Dot(normal, -SunDirection), 0f);
        var lit = baseColour * (ambient + SunColour * (0.3f + 0.75f * ndl));
        // Dark parts (frames, a black paint) are lifted a little, so that they stay apart from the outline.
        lit = Vector3.Max(lit, baseColour * 0.5f + new Vector3(0.07f, 0.08f, 0.11f));
        return Vector3.Clamp(Vector3.Lerp(lit, baseColour, emission), Vector3.Zero, Vector3.One);
    }

    // Orthographic: x right, y up on the icon, z away from the viewer.
    private static Vector3 Project(Vector3 p, Vector3 right, Vector3 up, Vector3 forward)
        => new(Vector3.Dot(p, right), Vector3.Dot(p, up), Vector3.Dot(p, forward));

    private static void Fill(in Triangle t, Vector4[] colour, float[] depth, Vector2 centre, float scale, bool blend)
    {
        Vector3 ToPixels(Vector3 p) => new((p.X - centre.X) * scale + Big * 0.5f, Big * 0.5f - (p.Y - centre.Y) * scale, p.Z);
        var a = ToPixels(t.A);
        var b = ToPixels(t.B);
        var c = ToPixels(t.C);
        float area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(Big - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(Big - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            var p = new Vector3(x + 0.5f, y + 0.5f, 0f);
            float w0 = Edge(b, c, p) / area, w1 = Edge(c, a, p) / area, w2 = Edge(a, b, p) / area;
            if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
            float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
            int i = y * Big + x;
            if (z >= depth[i]) continue;
            if (!blend)
            {
                depth[i] = z;
                colour[i] = t.Colour with { W = 1f };
                continue;
            }
            // Straight colour over what is there ("over" compositing).
            var under = colour[i];
            float alpha = t.Colour.W;
            float outA = alpha + under.W * (1f - alpha);
            var rgb = new Vector3(t.Colour.X, t.Colour.Y, t.Colour.Z) * alpha + new Vector3(under.X, under.Y, under.Z) * under.W * (1f - alpha);
            colour[i] = new Vector4(outA > 0f ? rgb / outA : Vector3.Zero, outA);
        }
    }

    private static float Edge(Vector3 a, Vector3 b, Vector3 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    // Premultiplied box filter over each pixel's samples.
    private static Vector4[] Downsample(Vector4[] big)
    {
        var small = new Vector4[Size * Size];
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            var sum = Vector4.Zero;
            for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
            {
                var s = big[(y * Samples + sy) * Big + x * Samples + sx];
                sum += new Vector4(s.X * s.W, s.Y * s.W, s.Z * s.W, s.W);
            }
            small[y * Size + x] = sum / (Samples * Samples);
        }
        return small;
    }

    // The drone over a dark outline (its silhouette grown by a few pixels), written as straight RGBA bytes.
    private static byte[] Finish(Vector4[] premultiplied)
    {
        var outline = new Vector3(0x1B / 255f, 0x22 / 255f, 0x38 / 255f);
        int r = (int)MathF.Ceiling(OutlineWidth);
        var bytes = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float grown = 0f;
            for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
            {
                int px = x + dx, py = y + dy;
                if (px < 0 || py < 0 || px >= Size || py >= Size) continue;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float cover = Math.Clamp(OutlineWidth + 0.5f - d, 0f, 1f);
                grown = MathF.Max(grown, premultiplied[py * Size + px].W * cover);
            }
            var top = premultiplied[y * Size + x];
            // A soft pool of light behind the drone, so that dark paints and frames read on a dark slot.
            float dist = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(Size * 0.5f, Size * 0.56f)) / (Size * 0.48f);
            float glowA = Math.Clamp(1f - dist * dist, 0f, 1f) * 0.42f;
            var back = GlowColour * glowA;
            // Outline over the glow, then the drone (premultiplied) over both.
            back = outline * grown + back * (1f - grown);
            float backA = grown + glowA * (1f - grown);
            var rgb = new Vector3(top.X, top.Y, top.Z) + back * (1f - top.W);
            float a = top.W + backA * (1f - top.W);
            if (a > 0f) rgb /= a;
            int i = (y * Size + x) * 4;
            bytes[i] = ToByte(rgb.X);
            bytes[i + 1] = ToByte(rgb.Y);
            bytes[i + 2] = ToByte(rgb.Z);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
