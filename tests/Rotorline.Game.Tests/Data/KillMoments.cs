using Rotorline.Engine;

namespace Rotorline.Game.Tests.Data;

/// <summary>
/// The player's files as a game killed at any instant of a change would leave them. Every write replaces its
/// file whole (a kill mid-write leaves the old file and a temporary the next start removes), so the folder as
/// it stands before the change and after each write of it are all the states there are. Each is copied into a
/// folder of its own, to start the game again from.
/// </summary>
internal sealed class KillMoments : IDisposable
{
    private readonly string _data;
    private readonly TempFolder _copies = new();
    private readonly Action<string> _onReplaced;

    /// <summary>Each copy: what the last write before it replaced ("start" for the folder before the change) and its folder.</summary>
    public readonly List<(string After, string Folder)> Moments = new();

    public KillMoments(string dataFolder)
    {
        _data = dataFolder;
        _onReplaced = path => Copy("after " + Path.GetFileName(path));
        Copy("start");
        AtomicFile.Replaced += _onReplaced;
    }

    /// <summary>Stops copying (the change is over); the copies stay until disposed.</summary>
    public void Stop() => AtomicFile.Replaced -= _onReplaced;

    private void Copy(string after)
    {
        string to = Path.Combine(_copies.Path, Moments.Count.ToString("D2", System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(to);
        foreach (var file in new[] { "ZBData.ZBS", "VSData.ZBS" })
        {
            string from = Path.Combine(_data, file);
            if (File.Exists(from)) File.Copy(from, Path.Combine(to, file));
        }
        Moments.Add((after, to));
    }

    public void Dispose()
    {
        Stop();
        _copies.Dispose();
    }
}
