using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>A screen or pop-up that answers the back key (Escape, the pad's East button) while it is up.</summary>
public interface IBackKeyHandler
{
    /// <summary>The back key was pressed and this is the topmost owner: close, cancel or go back.</summary>
    void OnBackKey();
}

/// <summary>
/// Who answers the back key: the screen or pop-up that took it last and is still up. A screen takes it when it
/// opens (<see cref="Take"/>) and lets go when it starts to close (<see cref="Release"/>); the notification
/// system hands each press to the topmost owner once a frame. One that took the key this very frame waits for
/// the next press, so the press that opened a pop-up does not also close it; an Escape that ends the typing in a
/// text field goes back nowhere. Parts that read the back key
/// themselves (the race HUD) act only while <see cref="IsFree"/>.
/// </summary>
public static class UIBackKey
{
    private static readonly List<(IBackKeyHandler Owner, int Since)> Owners = new();
    private static int _answeredFrame;

    static UIBackKey() => Reset();

    [ResetOnHostStart]
    private static void Reset()
    {
        Owners.Clear();
        _answeredFrame = -1;
    }

    /// <summary>The number of screens and pop-ups holding the key.</summary>
    public static int OwnerCount => Owners.Count;

    /// <summary>True when nothing holds the back key and no owner has answered this frame's press.</summary>
    public static bool IsFree => Owners.Count == 0 && _answeredFrame != Time.FrameCount;

    /// <summary>The topmost owner, if any.</summary>
    public static IBackKeyHandler? Top => Owners.Count > 0 ? Owners[^1].Owner : null;

    /// <summary>Makes <paramref name="owner"/> the topmost owner (again).</summary>
    public static void Take(IBackKeyHandler owner)
    {
        Release(owner);
        Owners.Add((owner, Time.FrameCount));
    }

    public static void Release(IBackKeyHandler owner)
    {
        for (int i = Owners.Count - 1; i >= 0; i--)
            if (ReferenceEquals(Owners[i].Owner, owner)) Owners.RemoveAt(i);
    }

    /// <summary>Hands this frame's back press, if any, to the topmost owner.</summary>
    public static void Dispatch()
    {
        if (Owners.Count == 0 || !Input.BackPressed || _answeredFrame == Time.FrameCount) return;
        _answeredFrame = Time.FrameCount;
        // Escape while typing into a text field ends the typing; only the next one goes back.
        if (GameHost.Current.UI.KeysWentToTextField) return;
        var (owner, since) = Owners[^1];
        if (since >= Time.FrameCount) return;
        owner.OnBackKey();
    }
}
