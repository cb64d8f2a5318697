using System.Buffers.Binary;
using System.Numerics;

namespace Rotorline.Engine.UI;

/// <summary>
/// An image the backend uploads to the graphics card: from a PNG file, or from RGBA pixels made by code
/// (bump <see cref="Version"/> after changing them).
/// </summary>
public sealed class UiTexture
{
    private UiTexture(string name, int width, int height, string? filePath, byte[]? pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        FilePath = filePath;
        Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public string? FilePath { get; }

    /// <summary>RGBA, 4 bytes a pixel, rows from the top; null for a file texture.</summary>
    public byte[]? Pixels { get; }

    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public static UiTexture FromFile(string name, string path, int width, int height) => new(name, width, height, path, null);

    public static UiTexture FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA, got {rgba.Length}.", nameof(rgba));
        return new UiTexture(name, width, height, null, rgba);
    }
}

/// <summary>A named picture: a texture, with borders (in pixels) for nine-slice drawing.</summary>
public sealed class Sprite
{
    /// <summary>Our sprites are drawn at twice the size they are shown: one canvas unit is two pixels.</summary>
    public const float DefaultUnitsPerPixel = 0.5f;

    public Sprite(string name, UiTexture texture, Vector4 border = default, float unitsPerPixel = DefaultUnitsPerPixel)
    {
        Name = name;
        Texture = texture;
        Border = border;
        UnitsPerPixel = unitsPerPixel;
    }

    public string Name { get; }
    public UiTexture Texture { get; }

    /// <summary>Left, bottom, right, top borders in pixels.</summary>
    public Vector4 Border { get; }

    public float UnitsPerPixel { get; }

    /// <summary>The size the sprite is meant to be shown at, in canvas units.</summary>
    public Vector2 NativeSize => new(Texture.Width * UnitsPerPixel, Texture.Height * UnitsPerPixel);

    public override string ToString() => Name;
}

/// <summary>
/// The sprites of <c>assets/sprites/*.png</c>, by file name without extension. Nine-slice borders are read
/// from <c>assets/sprites/slices.txt</c> (lines of "Name left bottom right top", in pixels).
/// </summary>
public sealed class SpriteRegistry
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missingReported = new(StringComparer.Ordinal);
    private readonly string _folder;
    private readonly Logger? _log;
    private bool _scanned;

    public SpriteRegistry(string folder, Logger? log)
    {
        _folder = folder;
        _log = log;
    }

    public IEnumerable<string> Names
    {
        get
        {
            Scan();
            return _sprites.Keys;
        }
    }

    /// <summary>The sprite of that name; null (with one warning per name) when there is none.</summary>
    public Sprite? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        Scan();
        if (_sprites.TryGetValue(name, out var s)) return s;
        if (_missingReported.Add(name)) _log?.Warning($"Sprite '{name}' not found in {_folder}");
        return null;
    }

    public bool TryGet(string name, out Sprite sprite)
    {
        Scan();
        return _sprites.TryGetValue(name, out sprite!);
    }

    /// <summary>Adds or replaces a sprite made by code.</summary>
    public void Register(Sprite sprite) => _sprites[sprite.Name] = sprite;

    private void Scan()
    {
        if (_scanned) return;
        _scanned = true;
        if (!Directory.Exists(_folder)) return;
        var borders = ReadBorders(Path.Combine(_folder, "slices.txt"));
        foreach (var file in Directory.GetFiles(_folder, "*.png"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (!TryReadPngSize(file, out int w, out int h))
            {
                _log?.Warning($"Sprite file {file} is not a readable PNG; skipped");
                continue;
            }
            borders.TryGetValue(name, out var border);
            _sprites[name] = new Sprite(name, UiTexture.FromFile(name, file, w, h), border);
        }
    }

    private Dictionary<string, Vector4> ReadBorders(string path)
    {
        var result = new Dictionary<string, Vector4>(StringComparer.Ordinal);
        if (!File.Exists(path)) return result;
        foreach (var raw in File.ReadAllLines(path))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 5
                && float.TryParse(parts[1], System.Globalization.CultureInfo.InvariantCulture, out float l)
                && float.TryParse(parts[2], System.Globalization.CultureInfo.InvariantCulture, out float b)
                && float.TryParse(parts[3], System.Globalization.CultureInfo.InvariantCulture, out float r)
                && float.TryParse(parts[4], System.Globalization.CultureInfo.InvariantCulture, out float t))
                result[parts[0]] = new Vector4(l, b, r, t);
            else
                _log?.Warning($"{path}: cannot read '{line}'; expected 'Name left bottom right top'");
        }
        return result;
    }

    /// <summary>Reads a PNG's size from its header without decoding it.</summary>
    public static bool TryReadPngSize(string path, out int width, out int height)
    {
        width = height = 0;
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var fs = File.OpenRead(path);
            if (fs.Read(head) < 24) return false;
            ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
            if (!head[..8].SequenceEqual(signature) || head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R') return false;
            width = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
            height = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
            return width > 0 && height > 0;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}

/// <summary>The running host's sprites by name ("DollarCoin", "ClassAIcon", ...).</summary>
public static class SpritesLibrary
{
    public static Sprite? Get(string name) => GameHost.Current.UI.Sprites.Get(name);
    public static bool TryGet(string name, out Sprite sprite) => GameHost.Current.UI.Sprites.TryGet(name, out sprite);
}
