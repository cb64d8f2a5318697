using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.UI;

/// <summary>
/// Pop-ups closed before or during their entrance: whatever the moment, the pop-up goes, the pool takes it back
/// once (one <see cref="UIAnimator.uiElementReturnedBack"/>), and the next one opens and closes as usual.
/// </summary>
public class EarlyCloseTests
{
    public enum When
    {
        SameFrame,
        NextFrame,
        MidEntrance,
        Twice,
        SameFrameWhenWarm, // the instance has been shown and closed once before
    }

    // How each pop-up is opened and closed by the game.
    private static GameObject Open(PopUpWorld w, string name)
    {
        if (name == ProgressionManager.LevelUpMenuName)
        {
            // As a level gained opens it (the XP's own path needs a loaded save).
            w.Pool.GetItemFromPool(Tags.GameTags.UI, name)!.GetComponent<UILevelUpMenu>()!.Initialize(2, "1", "200");
        }
        else if (name == "UI_InfoPopUp")
        {
            w.UI.OpenInfoPopUp("Saved", "TickMarkIcon");
        }
        else
        {
            w.UI.OpenConfirmPopUp("Leave?", "Leave", static _ => { });
        }
        return w.Single(name);
    }

    private static void Close(GameObject popUp)
    {
        var levelUp = popUp.GetComponent<UILevelUpMenu>();
        if (levelUp != null) levelUp.CloseMenu();
        else popUp.GetComponent<UIPopUpHelper>()!.Cancel();
    }

    public static TheoryData<string, When> Cases()
    {
        var data = new TheoryData<string, When>();
        foreach (var name in new[] { ProgressionManager.LevelUpMenuName, "UI_InfoPopUp", "UI_ConfirmMenu" })
            foreach (var when in Enum.GetValues<When>())
                data.Add(name, when);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void APopUpClosedBeforeOrDuringItsEntrance_Goes_IsTakenBackOnce_AndOpensAgain(string name, When when)
    {
        // The level-up pop-up's template is the progression's, registered here before the pool fills.
        using var w = new PopUpWorld(service =>
        {
            if (service is ObjectPool) ProgressionTemplates.Register(GameHost.Current.Resources);
        });
        var back = new List<GameObject>();
        Action<GameObject> onBack = back.Add;
        UIAnimator.uiElementReturnedBack += onBack;
        try
        {
            if (when == When.SameFrameWhenWarm)
            {
                var first = Open(w, name);
                Assert.True(w.T.Host.RunUntil(() => first.GetComponent<UIAnimator>()!.IsInteractable, 2f));
                Close(first);
                w.UntilBack(first);
                back.Clear();
            }

            var popUp = Open(w, name);
            switch (when)
            {
                case When.NextFrame: w.Frames(1); break;
                case When.MidEntrance: w.Run(0.35f); break; // the hidden move is over, the slide half way
            }
            Close(popUp);
            if (when == When.Twice)
            {
                Close(popUp);
                w.Frames(2);
                Close(popUp);
            }

            w.UntilBack(popUp, 1f);
            w.Run(1f); // nothing brings it back, nothing returns it again
            Assert.False(popUp.ActiveSelf);
            Assert.Equal(new[] { popUp }, back.Where(o => o == popUp));
            Assert.Equal(0, w.Pool.ExitingCount);
            Assert.Equal(0, w.Pool.CountOut(name));
            Assert.True(UIBackKey.IsFree);

            // The next one comes in, takes clicks and the back key, and closes.
            var again = Open(w, name);
            var animator = again.GetComponent<UIAnimator>()!;
            Assert.True(w.T.Host.RunUntil(() => animator.IsInteractable, 2f), $"{name} never came in again");
            Assert.Same(again.GetComponent<IBackKeyHandler>(), UIBackKey.Top);
            w.PressBack();
            w.UntilBack(again, 1f);
            Assert.Equal(2, back.Count(o => o.Name == name));
        }
        finally
        {
            UIAnimator.uiElementReturnedBack -= onBack;
        }
    }
}
