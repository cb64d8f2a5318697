using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// "Waiting for the opponent" over a versus race once the local player is in: the seconds the opponent has left,
/// counting down to 0 ("{0:F1}"), then the pop-up goes (calling back first, if asked); it goes at once when the
/// opponent finishes.
/// </summary>
public sealed class UIWaitForP2FinishRTM : Component, IResetToDefaults
{
    public const string PoolName = "UI_WaitForP2FinishRTM";

    public Text? TimerText;
    public Action? callback;

    private float _timeLeft;
    private bool _counting;

    public float TimeLeft => _timeLeft;

    protected override void OnEnable() => ScoringSystem.RTM_stopWaitingForP2 += ScoringSystem_RTM_stopWaitingForP2;

    protected override void OnDisable() => ScoringSystem.RTM_stopWaitingForP2 -= ScoringSystem_RTM_stopWaitingForP2;

    public void Initialize(float timetowait, Action? onComplete)
    {
        _timeLeft = MathF.Max(0f, timetowait);
        callback = onComplete;
        _counting = true;
        TimerText?.SetNumber(_timeLeft, "F1");
    }

    protected override void Update()
    {
        if (!_counting) return;
        _timeLeft = MathF.Max(0f, _timeLeft - Time.DeltaTime);
        TimerText?.SetNumber(_timeLeft, "F1");
        if (_timeLeft > 0f) return;
        _counting = false;
        var done = callback;
        callback = null;
        done?.Invoke();
        CloseMenu();
    }

    private void ScoringSystem_RTM_stopWaitingForP2()
    {
        _counting = false;
        CloseMenu();
    }

    /// <summary>Back to the pool, at once.</summary>
    public void CloseMenu()
    {
        _counting = false;
        if (GameObject.ActiveSelf) ObjectPool.Instance.ReturnItemToPool(GameObject, null);
    }

    public void ResetToDefaults()
    {
        _counting = false;
        _timeLeft = 0f;
        callback = null;
    }
}
