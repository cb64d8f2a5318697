using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>Fades the full-screen loading canvas in and out, in real time so that it works while paused.</summary>
public sealed class UILevelLoading : Component
{
    public const float FadeInSeconds = 0.2f;
    public const float FadeOutSeconds = 0.6f;

    /// <summary>The canvas's opacity.</summary>
    public IAlphaTarget? cg;

    public void ShowLoading(Action callBack) => ShowLoading(callBack, FadeInSeconds);

    /// <summary>
    /// Fades the cover in over <paramref name="seconds"/>, then calls back; from nothing, or
    /// <paramref name="fromWhereItIs"/> (a cover still fading out turns round).
    /// </summary>
    public void ShowLoading(Action callBack, float seconds, bool fromWhereItIs = false)
    {
        if (cg == null)
        {
            callBack();
            return;
        }
        Tweens.Kill(GameObject);
        if (!fromWhereItIs) cg.Alpha = 0f;
        Tweens.Alpha(cg, 1f, seconds).SetRealTime().SetTarget(GameObject).OnComplete(callBack);
    }

    public void HideLoading() => HideLoading(FadeOutSeconds);

    public void HideLoading(float seconds)
    {
        Tweens.Kill(GameObject);
        if (cg == null)
        {
            GameObject.SetActive(false);
            return;
        }
        Tweens.Alpha(cg, 0f, seconds).SetRealTime().SetTarget(GameObject).OnComplete(this, static l => l.GameObject.SetActive(false));
    }
}
