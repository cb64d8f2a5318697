namespace Rotorline.Engine;

/// <summary>
/// The game's resources: text files from the assets folder by name or path, and object templates by
/// resource path. Templates are built by code (registered builders) or read from data files by a
/// loader registered for the file's extension; either way a template is built once and then cloned.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExtensions = [".xml", ".txt", ".json", ".csv", ""];

    private readonly Dictionary<string, Func<GameObject>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<string, string, GameObject?>> _fileLoaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Action<string, GameObject>> _processors = new();
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
    // Paths whose template failed to build: the first attempt said why, later ones would only say it again.
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Logger _log;

    public ResourceStore(string assetsFolder, Logger log)
    {
        AssetsFolder = Path.GetFullPath(assetsFolder);
        _log = log;
    }

    public string AssetsFolder { get; }

    /// <summary>Full path of a resource inside the assets folder, or null when the path would leave it.</summary>
    public string? Resolve(string resourcePath)
    {
        if (string.IsNullOrWhiteSpace(resourcePath) || Path.IsPathRooted(resourcePath)) return null;
        var full = Path.GetFullPath(Path.Combine(AssetsFolder, resourcePath.Replace('\\', '/')));
        string root = AssetsFolder.EndsWith(Path.DirectorySeparatorChar) ? AssetsFolder : AssetsFolder + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>A text resource by path without extension ("LevelsXML", "Catalogues/LevelsXML"); null when missing.</summary>
    public string? LoadText(string name)
    {
        if (_texts.TryGetValue(name, out var registered)) return registered;
        var file = FindFile(name, TextExtensions);
        if (file == null)
        {
            _log.Warning($"Text resource '{name}' not found in {AssetsFolder}");
            return null;
        }
        return File.ReadAllText(file);
    }

    /// <summary>Like <see cref="LoadText"/>, without a warning when the resource is missing (optional configuration).</summary>
    public string? LoadTextQuietly(string name)
    {
        if (_texts.TryGetValue(name, out var registered)) return registered;
        var file = FindFile(name, TextExtensions);
        return file == null ? null : File.ReadAllText(file);
    }

    /// <summary>A text resource given by code (a test's catalogue): found by name before the assets folder is looked in.</summary>
    public void RegisterText(string name, string text) => _texts[name] = text;

    /// <summary>The file a text resource is read from, or where it would be with <paramref name="extension"/> when it is missing: for messages.</summary>
    public string FileOf(string name, string extension = ".xml")
        => FindFile(name, TextExtensions) ?? Resolve(name + extension) ?? Path.Combine(AssetsFolder, name + extension);

    public byte[]? LoadBytes(string resourcePath)
    {
        var full = Resolve(resourcePath);
        return full != null && File.Exists(full) ? File.ReadAllBytes(full) : null;
    }

    public bool Exists(string resourcePath)
    {
        var full = Resolve(resourcePath);
        return full != null && (File.Exists(full) || Directory.Exists(full));
    }

    /// <summary>Finds a file by resource path, trying each extension in turn (an exact name is also accepted).</summary>
    public string? FindFile(string name, IReadOnlyList<string> extensions)
    {
        var full = Resolve(name);
        if (full == null) return null;
        for (int i = 0; i < extensions.Count; i++)
        {
            var candidate = full + extensions[i];
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Registers a code-built template under a resource path ("Prefabs/Drones/DRONE_01").</summary>
    public void RegisterTemplate(string resourcePath, Func<GameObject> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(resourcePath);
        _builders[resourcePath] = builder;
        _templates.Remove(resourcePath);
        _failed.Remove(resourcePath);
    }

    /// <summary>Registers a reader for template data files with this extension (".block").</summary>
    /// <remarks>The loader gets the resource path and the file's text and returns the template root.</remarks>
    public void RegisterTemplateLoader(string extension, Func<string, string, GameObject?> loader)
    {
        _fileLoaders[extension.StartsWith('.') ? extension : "." + extension] = loader;
        _templates.Clear();
        _failed.Clear();
    }

    /// <summary>
    /// Adds a step every template goes through once, right after it is built (from a builder or a file) and
    /// before it is stored and cloned: a way to prepare a kind of template at load. Adding the same step again
    /// changes nothing; templates built before are not revisited.
    /// </summary>
    public void AddTemplateProcessor(Action<string, GameObject> processor)
    {
        ArgumentNullException.ThrowIfNull(processor);
        if (!_processors.Contains(processor)) _processors.Add(processor);
    }

    public bool HasTemplate(string resourcePath) => _templates.ContainsKey(resourcePath) || _builders.ContainsKey(resourcePath) || FindTemplateFile(resourcePath) != null;

    /// <summary>
    /// The template stored under a path (built on first use); null, with a warning, when there is none, and null
    /// with an error the first time when it cannot be built (later asks give null at once).
    /// </summary>
    public GameObject? LoadTemplate(string resourcePath)
    {
        if (_templates.TryGetValue(resourcePath, out var cached)) return cached;
        if (_failed.Contains(resourcePath)) return null;
        GameObject? template = null;
        try
        {
            if (_builders.TryGetValue(resourcePath, out var builder))
            {
                template = builder();
            }
            else if (FindTemplateFile(resourcePath) is { } file)
            {
                template = _fileLoaders[Path.GetExtension(file)](resourcePath, File.ReadAllText(file));
            }
        }
        catch (Exception ex)
        {
            // One line: a reader's message names the file and the element; anything else at least names its kind.
            string why = ex is FormatException ? ex.Message : $"{ex.GetType().Name}: {ex.Message}";
            _log.Error($"Template '{resourcePath}' could not be built: {why.ReplaceLineEndings(" ")}");
            _failed.Add(resourcePath);
            return null;
        }
        if (template == null)
        {
            _log.Warning($"No template at resource path '{resourcePath}'");
            return null;
        }
        if (template.IsLive)
        {
            _log.Error($"Template '{resourcePath}' was built into a scene; templates must be created with GameObject.CreateTemplate.");
            return null;
        }
        foreach (var process in _processors) process(resourcePath, template);
        _templates[resourcePath] = template;
        return template;
    }

    /// <summary>Clones the template at a path into the active scene (or under a parent); null when missing.</summary>
    public GameObject? Instantiate(string resourcePath, Transform? parent = null)
    {
        var template = LoadTemplate(resourcePath);
        return template == null ? null : GameObject.Instantiate(template, parent);
    }

    /// <summary>Keeps a shared asset (a sprite, a sound, a mesh) under a name for later look-up.</summary>
    public void RegisterAsset(string name, object asset) => _assets[name] = asset;

    public T? GetAsset<T>(string name) where T : class => _assets.TryGetValue(name, out var a) ? a as T : null;

    private string? FindTemplateFile(string resourcePath)
    {
        if (_fileLoaders.Count == 0) return null;
        var full = Resolve(resourcePath);
        if (full == null) return null;
        foreach (var ext in _fileLoaders.Keys)
        {
            if (File.Exists(full + ext)) return full + ext;
        }
        return null;
    }
}

/// <summary>The running host's resources.</summary>
public static class Resources
{
    public static string? LoadText(string name) => GameHost.Current.Resources.LoadText(name);
    public static GameObject? LoadTemplate(string resourcePath) => GameHost.Current.Resources.LoadTemplate(resourcePath);
    public static GameObject? Instantiate(string resourcePath, Transform? parent = null) => GameHost.Current.Resources.Instantiate(resourcePath, parent);
}
