namespace Rotorline.Engine;

/// <summary>Where the game keeps the player's files and finds its own.</summary>
public static class DataPaths
{
    public const string AppFolderName = "Rotorline";

    /// <summary>
    /// The persistent-data folder: $XDG_DATA_HOME/Rotorline (else ~/.local/share/Rotorline) on Linux,
    /// the roaming application-data folder on Windows, ~/Library/Application Support on macOS.
    /// </summary>
    public static string DefaultDataFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolderName);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", AppFolderName);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>The assets folder beside the executable.</summary>
    public static string DefaultAssetsFolder() => Path.Combine(AppContext.BaseDirectory, "assets");
}
