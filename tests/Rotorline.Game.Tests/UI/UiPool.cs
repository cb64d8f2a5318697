using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;
using Xunit;

namespace Rotorline.Game.Tests.UI;

/// <summary>Small UI templates made by code, and a booted pool that holds them.</summary>
internal static class UiPool
{
    /// <summary>Boots the pool with the given templates, registered under "Test/" + name, in place of the manifest.</summary>
    public static ObjectPool Boot(TestHost t, params (string Name, int Min, int Max, Func<GameObject> Build)[] items)
    {
        var parent = GameBoot.BuildParentWith(typeof(ObjectPool));
        GameBoot.StartNow(t.Host, parent, service =>
        {
            if (service is not ObjectPool pool) return;
            foreach (var item in items)
            {
                string path = "Test/" + item.Name;
                t.Host.Resources.RegisterTemplate(path, item.Build);
                var template = t.Host.Resources.LoadTemplate(path)!;
                var pi = template.GetComponent<PoolItem>() ?? template.AddComponent<PoolItem>();
                pi.minCount = item.Min;
                pi.maxCount = item.Max;
                pool.assetPaths.Add(path);
                pool.assetDetails.Add(new AssetDetails { pi = pi, Name = item.Name, Tag = template.Tag });
            }
        });
        return parent.GetComponentInChildren<ObjectPool>()!;
    }

    /// <summary>
    /// A menu as the game builds them: a canvas with a dimming background and a full-screen panel holding one
    /// button ("Panel/Button") that counts its clicks in the returned array.
    /// </summary>
    public static Func<GameObject> Menu(string name, UIAnimator.OpenType open, UIAnimator.AnimationType side, int[] clicks)
        => () =>
        {
            var canvas = UiFactory.CreateCanvasTemplate(name, sortingOrder: 100);
            var root = canvas.GameObject;
            root.Tag = "UI";
            root.AddComponent<CanvasGroup>();
            var dim = UiFactory.CreateImage(root.Transform, "Dim", "WhiteSquare", new Color(0f, 0f, 0f, 0.6f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            dim.RectTransform.Stretch();
            var panel = UiFactory.CreateStretched("Panel", root.Transform);
            UiFactory.CreateButton(panel.Transform, "Button", "OK", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 120f), () => clicks[0]++);
            var animator = root.AddComponent<UIAnimator>();
            animator.openType = open;
            animator.animType = side;
            animator.MainUIContainer = panel;
            animator.focusBG = dim;
            animator.fadeInSpeed = 0.3f;
            return root;
        };

    /// <summary>A UI object with no animator at all.</summary>
    public static Func<GameObject> Plain(string name) => () =>
    {
        var root = UiFactory.CreateCanvasTemplate(name).GameObject;
        root.Tag = "UI";
        return root;
    };

    public static void Click(TestHost t, GameObject target)
    {
        t.Host.UI.Events.InjectClick(target);
        t.Frames(1);
    }

    public static Vector2 Anchored(GameObject root, string path) => root.Transform.Find(path)!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition;

    public static void Near(float expected, float actual, float tolerance = 0.5f) => Assert.InRange(actual, expected - tolerance, expected + tolerance);
}
