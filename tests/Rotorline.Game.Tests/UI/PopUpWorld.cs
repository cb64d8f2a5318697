using Rotorline.Engine;
using Rotorline.Engine.UI;
using Xunit;

namespace Rotorline.Game.Tests.UI;

/// <summary>
/// The game booted with its UI templates and the shipped pool manifest (everything but the world generator),
/// for the notification system, its pop-ups and the main menu.
/// </summary>
internal sealed class PopUpWorld : IDisposable
{
    public readonly TestHost T;
    public readonly ObjectPool Pool;
    public readonly UISystem UI;

    public PopUpWorld(Action<Component>? beforeStart = null, string? dataFolder = null)
    {
        T = new TestHost(dataFolder);
        GameUiTemplates.Register(T.Host.Resources);
        var boot = GameBoot.BuildParentWithout(typeof(EnvironmentGenerator));
        GameBoot.StartNow(T.Host, boot, beforeStart);
        Pool = ObjectPool.Instance;
        UI = UISystem.Instance;
    }

    public void Run(float seconds) => T.Host.RunSeconds(seconds);

    public void Frames(int n) => T.Frames(n);

    /// <summary>The active pooled objects of that name.</summary>
    public List<GameObject> Active(string name)
    {
        var found = new List<GameObject>();
        var pool = Pool.Transform;
        for (int i = 0; i < pool.ChildCount; i++)
        {
            var child = pool.GetChild(i).GameObject;
            if (child.Name == name && child.ActiveSelf) found.Add(child);
        }
        return found;
    }

    /// <summary>The one active pooled object of that name.</summary>
    public GameObject Single(string name)
    {
        var all = Active(name);
        Assert.True(all.Count == 1, $"{all.Count} active {name}");
        return all[0];
    }

    /// <summary>Clicks a button of a pooled object by its path under the object's root, once the object takes clicks.</summary>
    public void Click(GameObject root, string path)
    {
        var animator = root.GetComponent<UIAnimator>();
        if (animator != null) Assert.True(T.Host.RunUntil(() => animator.IsInteractable, 2f), $"{root.Name} never took clicks");
        var target = root.Transform.Find(path);
        Assert.True(target != null, $"no {path} under {root.Name}");
        T.Host.UI.Events.InjectClick(target!.GameObject);
        T.Frames(1);
    }

    /// <summary>Presses and releases the back key (one frame down).</summary>
    public void PressBack() => T.PressKey(Key.Escape);

    /// <summary>Waits until the pooled object has gone back (it may play its exit first).</summary>
    public void UntilBack(GameObject obj, float seconds = 2f) => Assert.True(T.Host.RunUntil(() => !obj.ActiveSelf, seconds), $"{obj.Name} did not go back");

    public static string TextAt(GameObject root, string path) => root.Transform.Find(path)!.GameObject.GetComponent<Text>()!.Value;

    public void Dispose() => T.Dispose();
}
