using System.Collections;
using Rotorline.Engine;

namespace Rotorline.Game;

// Quitting once every quit listener is done.
public sealed partial class GameManager
{
    /// <summary>Quits once every quit listener is done. No interstitial on the way out: a desktop game closes when asked.</summary>
    public void QuitApplication()
    {
        onApplicationQuit?.Invoke();
        StartRoutine(QuitWhenListenersAreDone());
    }

    private IEnumerator QuitWhenListenersAreDone()
    {
        yield return null;
        while (appQuitListeners.Count > 0) yield return null;
        Application.Quit();
    }

    public void RegisterAppQuitListener(GameObject obj)
    {
        if (!appQuitListeners.Contains(obj)) appQuitListeners.Add(obj);
    }

    public void UnregisterAppQuitListener(GameObject obj) => appQuitListeners.Remove(obj);
}
