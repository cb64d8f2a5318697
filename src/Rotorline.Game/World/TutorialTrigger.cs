using Rotorline.Engine;

namespace Rotorline.Game;

public enum TutorialTriggerType
{
    Accelerate = 0,
    WindZone = 1,
    BirdDodge = 2,
}

/// <summary>
/// A volume across a tutorial block: the first time the local player's drone passes it, the run pauses and a
/// tutorial card explains what comes next (its OK resumes the run). The throttle card is not shown to a player
/// on a gamepad; the volume is used up all the same.
/// </summary>
public sealed class TutorialTrigger : Component, IResetToDefaults
{
    /// <summary>The preference set once the throttle card has been shown.</summary>
    public const string TutorialAcceleratePref = "TutorialAccelerate";

    public TutorialTriggerType tutorialType;
    public bool isEntered;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isEntered || !DroneContact.IsFlyingLocalPlayer(other)) return;
        isEntered = true;
        var manager = GameManager.Instance;
        if (tutorialType == TutorialTriggerType.Accelerate && manager.ControlType == GameControlType.Controller) return;
        manager.PauseGameWithoutMenu();
        switch (tutorialType)
        {
            case TutorialTriggerType.Accelerate:
                ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_TutorialAccelerate");
                Prefs.SetInt(TutorialAcceleratePref, 1);
                break;
            case TutorialTriggerType.WindZone:
                ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_TutorialWindZone");
                break;
            case TutorialTriggerType.BirdDodge:
                ObjectPool.Instance.GetItemFromPool(Tags.GameTags.UI, "UI_TutorialBirdDodge");
                break;
        }
    }

    public void ResetToDefaults() => isEntered = false;
}
