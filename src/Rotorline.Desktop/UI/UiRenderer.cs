using System.Numerics;
using Raylib_cs;
using Rotorline.Engine;
using Rotorline.Engine.UI;
using EColor = Rotorline.Engine.Color;
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;
using Image = Rotorline.Engine.UI.Image;

namespace Rotorline.Desktop.UI;

/// <summary>
/// Draws the UI's draw list with Raylib after the 3D scene: images (simple, nine-sliced, filled), raw images and
/// text, clipped by scissor rectangles. Text is drawn glyph by glyph at the positions the engine measured, so
/// what is drawn matches what the headless build measures.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>Pixel size fonts are rasterised at; smaller and larger text is scaled from it.</summary>
    private const int FontBaseSize = 64;

    private readonly GameHost _host;
    private readonly Dictionary<UiTexture, (Texture2D Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<FontFace, Font> _fonts = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<UiTexture> _failed = new(ReferenceEqualityComparer.Instance);
    private readonly Vector2[] _fan = new Vector2[Image.MaxRadialPoints];
    private Texture2D _white;
    private bool _hasWhite;
    private string[]? _toWarm;
    private int _warmed;
    private bool _firstDrawn;
    private readonly FrameBudget _warmBudget = new(0.0);

    private UiRenderer(GameHost host)
    {
        _host = host;
    }

    /// <summary>Creates the renderer and hands the UI the real mouse and keyboard.</summary>
    public static UiRenderer Attach(GameHost host)
    {
        var input = new InputSystemUiSource(host.Input);
        host.UI.InputSource = input;
        host.UI.TextInput = input;
        return new UiRenderer(host);
    }

    public void Draw()
    {
        var list = _host.UI.DrawList;
        bool scissor = false;
        UiRect current = default;
        foreach (ref readonly var item in list)
        {
            if (item.Alpha <= 0f) continue;
            if (item.Clipped != scissor || (item.Clipped && item.Clip != current))
            {
                if (scissor) Raylib.EndScissorMode();
                scissor = item.Clipped;
                current = item.Clip;
                if (scissor)
                    Raylib.BeginScissorMode((int)MathF.Floor(current.X), (int)MathF.Floor(current.Y), (int)MathF.Ceiling(current.Width), (int)MathF.Ceiling(current.Height));
            }
            if (item.Clipped && (item.Clip.Width <= 0f || item.Clip.Height <= 0f)) continue;
            switch (item.Graphic)
            {
                case Image image: DrawImage(image, item); break;
                case RawImage raw: DrawRaw(raw, item); break;
                case Text text: DrawText(text, item); break;
            }
        }
        if (scissor) Raylib.EndScissorMode();
        DrawFocusRing();
        WarmSprites();
    }

    // The keyboard's and pad's focus: a rounded ring round the focused widget over a dark edge that keeps it
    // readable on a light button, breathing slowly.
    private void DrawFocusRing()
    {
        var focus = _host.UI.Focus;
        if (!focus.RingShown) return;
        var r = focus.RingRect;
        float s = focus.RingScale;
        float width = MathF.Max(2f, focus.RingWidth * s);
        float radius = (focus.RingRadius + focus.RingMargin) * s;
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        float shortSide = MathF.Max(1f, MathF.Min(r.Width, r.Height));
        float roundness = Math.Clamp(2f * radius / shortSide, 0f, 1f);
        var c = focus.RingColor;
        float alpha = Math.Clamp(c.A * focus.RingAlpha, 0f, 1f);
        var edge = new Rectangle(r.X - width * 0.5f, r.Y - width * 0.5f, r.Width + width, r.Height + width);
        float edgeRoundness = Math.Clamp(2f * (radius + width * 0.5f) / MathF.Max(1f, MathF.Min(edge.Width, edge.Height)), 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(edge, edgeRoundness, 12, width * 2f, new RColor((byte)9, (byte)17, (byte)33, (byte)(160 * alpha)));
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 12, width, ToRaylib(c, focus.RingAlpha));
    }

    // A texture's first upload (with its mipmaps) can cost several milliseconds, tens with a software GL, and a
    // screen that appears loads all of its sprites in its first frame. So every sprite of the library is loaded
    // ahead from the second frame on (during the splash screen, where an upload is cheapest: once a 3D scene is
    // drawn, a software GL finishes drawing it before it takes the texture), as many a frame as fit in the
    // frame's share of work, at least one; no screen pays for them at once. The first frame is the window's
    // first picture, and costs enough on its own.
    private void WarmSprites()
    {
        if (!_firstDrawn)
        {
            _firstDrawn = true;
            return;
        }
        var sprites = _host.UI.Sprites;
        _toWarm ??= sprites.Names.ToArray();
        if (_warmed >= _toWarm.Length) return;
        _warmBudget.Milliseconds = _host.WorkMillisecondsThisFrame;
        _warmBudget.Start();
        while (_warmed < _toWarm.Length)
        {
            if (sprites.TryGet(_toWarm[_warmed++], out var sprite) && !_textures.ContainsKey(sprite.Texture) && !_failed.Contains(sprite.Texture))
            {
                GetTexture(sprite.Texture);
                if (_warmBudget.IsSpent) return;
            }
        }
    }

    private void DrawImage(Image image, in UiDrawItem item)
    {
        var color = ToRaylib(image.DrawColor, item.Alpha);
        if (color.A == 0) return;
        var sprite = image.Sprite;
        var tex = sprite != null ? GetTexture(sprite.Texture) : White();
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        var r = item.ScreenRect;
        if (image.PreserveAspect && sprite != null && image.Type != ImageType.Sliced) r = Fit(r, sprite.Texture.Width / (float)sprite.Texture.Height);

        if (image.Type == ImageType.Sliced && sprite != null && sprite.Border != Vector4.Zero)
        {
            DrawSliced(tex, sprite, r, item.Scale, color);
            return;
        }
        if (image.Type != ImageType.Filled)
        {
            if (image.Rotation != 0f)
            {
                // Turned about the rectangle's middle; the screen's y runs down, so counter-clockwise is negative here.
                var turned = new Rectangle(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, r.Width, r.Height);
                Raylib.DrawTexturePro(tex, src, turned, new Vector2(r.Width * 0.5f, r.Height * 0.5f), -image.Rotation, color);
                return;
            }
            Raylib.DrawTexturePro(tex, src, ToRect(r), Vector2.Zero, 0f, color);
            return;
        }
        if (image.FillMethod == FillMethod.Radial360)
        {
            int n = image.GetRadialFill(_fan);
            if (n < 3) return;
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetTexture(tex.Id);
            // Quads with a repeated corner, as Raylib draws its own textured fans: a change of mode would drop the texture.
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            for (int i = 1; i < n - 1; i++)
            {
                Vertex(_fan[0], r);
                Vertex(_fan[i], r);
                Vertex(_fan[i + 1], r);
                Vertex(_fan[i + 1], r);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive(); // culling applies when the batch is drawn, so draw it before turning culling back on
            Rlgl.EnableBackfaceCulling();
            return;
        }
        var f = image.GetLinearFill();
        if (f.Width <= 0f || f.Height <= 0f) return;
        var dst = new Rectangle(r.X + f.X * r.Width, r.Y + (1f - f.YMax) * r.Height, f.Width * r.Width, f.Height * r.Height);
        var part = new Rectangle(f.X * tex.Width, (1f - f.YMax) * tex.Height, f.Width * tex.Width, f.Height * tex.Height);
        Raylib.DrawTexturePro(tex, part, dst, Vector2.Zero, 0f, color);
    }

    private static void Vertex(Vector2 unit, UiRect r)
    {
        Rlgl.TexCoord2f(unit.X, 1f - unit.Y);
        Rlgl.Vertex2f(r.X + unit.X * r.Width, r.Y + (1f - unit.Y) * r.Height);
    }

    /// <summary>Nine pieces: corners keep the border's shown size, edges stretch one way, the middle both.</summary>
    private static void DrawSliced(Texture2D tex, Sprite sprite, UiRect r, float scale, RColor color)
    {
        var b = sprite.Border; // left, bottom, right, top in pixels
        float k = sprite.UnitsPerPixel * scale;
        float l = b.X * k, bt = b.Y * k, rt = b.Z * k, tp = b.W * k;
        float sx = (l + rt) > r.Width ? r.Width / (l + rt) : 1f;
        float sy = (tp + bt) > r.Height ? r.Height / (tp + bt) : 1f;
        float s = MathF.Min(sx, sy);
        l *= s; rt *= s; tp *= s; bt *= s;
        Span<float> dx = [r.X, r.X + l, r.XMax - rt, r.XMax];
        Span<float> dy = [r.Y, r.Y + tp, r.YMax - bt, r.YMax];
        Span<float> ux = [0f, b.X, tex.Width - b.Z, tex.Width];
        Span<float> uy = [0f, b.W, tex.Height - b.Y, tex.Height];
        for (int j = 0; j < 3; j++)
        for (int i = 0; i < 3; i++)
        {
            float w = dx[i + 1] - dx[i], h = dy[j + 1] - dy[j];
            if (w <= 0f || h <= 0f) continue;
            Raylib.DrawTexturePro(tex, new Rectangle(ux[i], uy[j], ux[i + 1] - ux[i], uy[j + 1] - uy[j]), new Rectangle(dx[i], dy[j], w, h), Vector2.Zero, 0f, color);
        }
    }

    private void DrawRaw(RawImage raw, in UiDrawItem item)
    {
        var color = ToRaylib(raw.DrawColor, item.Alpha);
        if (color.A == 0) return;
        var tex = raw.Texture != null ? GetTexture(raw.Texture) : White();
        var uv = raw.UvRect;
        var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        Raylib.DrawTexturePro(tex, src, ToRect(item.ScreenRect), Vector2.Zero, 0f, color);
    }

    private void DrawText(Text text, in UiDrawItem item)
    {
        var baseColor = text.DrawColor;
        var glyphs = text.Layout.Glyphs;
        float scale = item.Scale;
        var r = item.ScreenRect;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (!g.Visible) continue;
            var c = g.HasColor ? g.Color.WithAlpha(g.Color.A * baseColor.A) : baseColor;
            var color = ToRaylib(c, item.Alpha);
            if (color.A == 0) continue;
            var font = GetFont(UiFonts.Get(g.Style));
            Raylib.DrawTextCodepoint(font, g.Codepoint, new Vector2(r.X + g.X * scale, r.Y + g.Y * scale), g.Size * scale, color);
        }
    }

    private Font GetFont(FontFace face)
    {
        if (_fonts.TryGetValue(face, out var font)) return font;
        font = Raylib.GetFontDefault();
        if (face.Path != null)
        {
            var codepoints = new List<int>();
            for (int c = 32; c < 127; c++) codepoints.Add(c);
            for (int c = 160; c < 384; c++) codepoints.Add(c);
            codepoints.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2212, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7]);
            var loaded = Raylib.LoadFontEx(face.Path, FontBaseSize, codepoints.ToArray(), codepoints.Count);
            if (loaded.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                font = loaded;
            }
            else _host.Log.Warning($"Font {face.Path} could not be loaded for drawing; using the built-in font");
        }
        _fonts[face] = font;
        return font;
    }

    private Texture2D GetTexture(UiTexture texture)
    {
        if (_textures.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version || texture.Pixels == null) return entry.Texture;
            Raylib.UpdateTexture(entry.Texture, texture.Pixels);
            _textures[texture] = (entry.Texture, texture.Version);
            return entry.Texture;
        }
        if (_failed.Contains(texture)) return White();
        Texture2D tex;
        if (texture.FilePath != null)
        {
            // The mipmaps are made on the CPU and uploaded with the picture: a software GL makes them by drawing,
            // which first finishes drawing everything queued for the frame (tens of milliseconds a sprite).
            var image = Raylib.LoadImage(texture.FilePath);
            Raylib.ImageMipmaps(ref image);
            tex = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            if (tex.Id != 0) Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else
        {
            var img = Raylib.GenImageColor(texture.Width, texture.Height, RColor.White);
            tex = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            if (tex.Id != 0 && texture.Pixels != null)
            {
                Raylib.UpdateTexture(tex, texture.Pixels);
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            }
        }
        if (tex.Id == 0)
        {
            _failed.Add(texture);
            _host.Log.Warning($"Texture '{texture.Name}' could not be loaded; drawn as a plain rectangle");
            return White();
        }
        _textures[texture] = (tex, texture.Version);
        return tex;
    }

    private Texture2D White()
    {
        if (_hasWhite) return _white;
        RImage img = Raylib.GenImageColor(4, 4, RColor.White);
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        _hasWhite = true;
        return _white;
    }

    private static UiRect Fit(UiRect r, float aspect)
    {
        if (aspect <= 0f || r.Height <= 0f) return r;
        float ra = r.Width / r.Height;
        if (ra > aspect)
        {
            float w = r.Height * aspect;
            return new UiRect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new UiRect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    private static Rectangle ToRect(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static RColor ToRaylib(EColor c, float alpha)
        => new(c.R8, c.G8, c.B8, (byte)Math.Clamp((int)MathF.Round(c.A * alpha * 255f), 0, 255));

    public void Dispose()
    {
        foreach (var (tex, _) in _textures.Values) Raylib.UnloadTexture(tex);
        _textures.Clear();
        var defaultId = Raylib.GetFontDefault().Texture.Id;
        foreach (var font in _fonts.Values)
            if (font.Texture.Id != defaultId) Raylib.UnloadFont(font);
        _fonts.Clear();
        if (_hasWhite) Raylib.UnloadTexture(_white);
        _hasWhite = false;
    }
}
