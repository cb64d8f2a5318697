using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>The main menu's objectives button: opens the menu; its indicator is lit while a reward waits to be claimed.</summary>
public sealed class UIObjectivesOpener : Component
{
    public GameObject? Indicator;

    protected override void OnEnable()
    {
        VOK_ZB_ObjectivesManager.objectiveStatusUpdated += VOK_ZB_ObjectivesManager_objectiveStatusUpdated;
        VOK_ZB_ObjectivesManager_objectiveStatusUpdated();
    }

    protected override void OnDisable() => VOK_ZB_ObjectivesManager.objectiveStatusUpdated -= VOK_ZB_ObjectivesManager_objectiveStatusUpdated;

    private void VOK_ZB_ObjectivesManager_objectiveStatusUpdated() => Indicator?.SetActive(VOK_ZB_ObjectivesManager.Instance.IsRewardAvaialable());

    public void OpenObjectives() => GameManager.Instance.OpenObjectivesMenu();
}
