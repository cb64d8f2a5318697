using System.Text;
using System.Text.Json;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// Where the catalogue cipher's key comes from: the environment variable when set, else the configuration
/// file shipped in the assets ("Data/XmlCipher.json", element "key"). The key is never written in code, so
/// that a build can change it without touching the game.
/// </summary>
public static class XmlCipherSettings
{
    public const string EnvironmentVariable = "ROTORLINE_XML_CIPHER_KEY";

    /// <summary>Path of the configuration file inside the assets folder.</summary>
    public const string ConfigResourcePath = "Data/XmlCipher.json";

    /// <summary>AES-256 wants exactly 32 key bytes.</summary>
    public const int KeyBytes = 32;

    /// <summary>The key from the environment, else from the configuration file in <paramref name="assetsFolder"/>.</summary>
    /// <exception cref="InvalidDataException">No usable key in either place; the message says what is wrong.</exception>
    public static string ResolveKey(string assetsFolder, Action<string>? warn = null)
    {
        string? fromEnv = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnv))
        {
            if (Encoding.UTF8.GetByteCount(fromEnv) == KeyBytes) return fromEnv;
            warn?.Invoke($"{EnvironmentVariable} is set but is not {KeyBytes} bytes long; using the key from {ConfigResourcePath}.");
        }
        return ReadConfigKey(Path.Combine(assetsFolder, ConfigResourcePath));
    }

    /// <summary>Reads the "key" element of a configuration file.</summary>
    public static string ReadConfigKey(string configPath)
    {
        if (!File.Exists(configPath))
            throw new InvalidDataException($"The catalogue cipher configuration {configPath} is missing.");
        string? key;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(configPath));
            key = doc.RootElement.TryGetProperty("key", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() : null;
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"The catalogue cipher configuration {configPath} is not valid JSON: {ex.Message}", ex);
        }
        if (string.IsNullOrEmpty(key))
            throw new InvalidDataException($"The catalogue cipher configuration {configPath} has no \"key\" text.");
        if (Encoding.UTF8.GetByteCount(key) != KeyBytes)
            throw new InvalidDataException($"The catalogue cipher key in {configPath} must be {KeyBytes} bytes long.");
        return key;
    }

    /// <summary>The assets folder of the running host, or the one beside the executable.</summary>
    internal static string CurrentAssetsFolder() => GameHost.CurrentOrNull?.Resources.AssetsFolder ?? DataPaths.DefaultAssetsFolder();
}
