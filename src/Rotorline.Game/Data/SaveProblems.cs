using System.Text.RegularExpressions;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The player's files that cannot be written just now (a read-only or full disk, a folder in a file's
/// place). The game plays on with everything in memory and each writer keeps trying; this tells the
/// player once where and why, and again only after the writes went through in between.
/// </summary>
public static partial class SaveProblems
{
    public const string NoticeIcon = "ExclamationMark";

    private static readonly HashSet<string> Failing = new(StringComparer.Ordinal);

    /// <summary>Raised when <see cref="Notice"/> appears or clears.</summary>
    public static event Action? Changed;

    /// <summary>What the player is told while a file cannot be written; null while every write goes through.</summary>
    public static string? Notice { get; private set; }

    [ResetOnHostStart]
    private static void Reset()
    {
        Failing.Clear();
        Notice = null;
    }

    /// <summary>A write of <paramref name="path"/> failed; reported once while the fault lasts.</summary>
    public static void WriteFailed(string path, Exception ex)
    {
        if (!Failing.Add(path)) return;
        string reason = Reason(ex);
        Log.Error($"The game cannot save to {path}: {reason}. Progress stays in memory and saving is tried again.");
        if (Notice != null) return;
        string folder = Path.GetDirectoryName(path) ?? path;
        Notice = $"Progress cannot be saved in {folder} ({reason}). The game plays on and keeps trying.";
        GameLinks.Notifications?.ShowTopNotification(Notice, NoticeIcon);
        Changed?.Invoke();
    }

    /// <summary>A write of <paramref name="path"/> went through.</summary>
    public static void WriteSucceeded(string path)
    {
        if (!Failing.Remove(path)) return;
        Log.Info($"{path} is saved again.");
        if (Failing.Count > 0 || Notice == null) return;
        Notice = null;
        Changed?.Invoke();
    }

    /// <summary>The cause without the temporary file's path: "Read-only file system", "No space left on device".</summary>
    public static string Reason(Exception ex)
    {
        if (ex is UnauthorizedAccessException) return "permission denied";
        string text = QuotedPath().Replace(ex.Message, "").Trim().TrimEnd('.');
        return text.Length == 0 ? ex.GetType().Name : text;
    }

    [GeneratedRegex(@"\s*:?\s*'[^']*'")]
    private static partial Regex QuotedPath();
}
