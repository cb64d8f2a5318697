using System.Collections;
using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The objectives menu: one element per objective, added one a frame, those with a reward waiting moved to the
/// top. The close button or Escape puts it back.
/// </summary>
public sealed class UIObjectivesMenu : UIScreen
{
    public Transform? ObjsContainer;

    public readonly List<UIObjective> objsList = new();

    /// <summary>True once every element is in place.</summary>
    public bool IsFilled { get; private set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        StartRoutine(Fill());
    }

    private IEnumerator Fill()
    {
        IsFilled = false;
        var pool = ObjectPool.Instance;
        foreach (var element in objsList) pool.ReturnItemToPool(element.GameObject, null);
        objsList.Clear();
        foreach (var objective in VOK_ZB_ObjectivesManager.Instance.Objectives.Values)
        {
            var item = pool.GetItemFromPool(Tags.GameTags.UI, "UI_Objective");
            if (item?.GetComponent<UIObjective>() is { } element && ObjsContainer != null)
            {
                item.Transform.SetParent(ObjsContainer, worldPositionStays: false);
                item.Transform.LocalScale = Vector3.One;
                item.Transform.LocalPosition = Vector3.Zero;
                element.Initialize(objective);
                objsList.Add(element);
            }
            yield return null;
        }
        // Rewards waiting go first, in list order (so the last of them ends up on top).
        foreach (var element in objsList)
            if (element.isRewardAvailable()) element.Transform.SetAsFirstSibling();
        IsFilled = true;
    }

    public void CloseMenu() => CloseToPool();

    protected override void Back() => CloseMenu();
}
