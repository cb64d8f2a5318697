using System.Xml;
using Rotorline.Engine;

namespace Rotorline.Game.Tests.Services;

/// <summary>
/// The game's services booted in order (all but the world generator), with the game's templates registered and
/// a pool that holds only the shipped manifest's items named by the test (plus the test's own templates).
/// </summary>
internal sealed class GameWorld : IDisposable
{
    public readonly TestHost T;
    public readonly ObjectPool Pool;
    public readonly GameObject Boot;

    public GameWorld(string[] shippedItems, string? dataFolder = null, Action<GameWorld>? beforeStart = null, Action<Component>? eachService = null)
    {
        T = new TestHost(dataFolder);
        GameScenes.Register(T.Host);
        Boot = GameBoot.BuildParentWithout(typeof(EnvironmentGenerator));
        Pool = Boot.GetComponentInChildren<ObjectPool>()!;
        GameBoot.StartNow(T.Host, Boot, service =>
        {
            eachService?.Invoke(service);
            if (service != Pool) return;
            // Never an empty list: the pool would read the whole shipped manifest.
            Register("UI_Nothing", "UI", 1);
            AddShipped(shippedItems);
            beforeStart?.Invoke(this);
        });
    }

    /// <summary>The named items of the shipped manifest, with their counts, as the pool would read them.</summary>
    private void AddShipped(string[] names)
    {
        var doc = new XmlDocument();
        doc.LoadXml(T.Host.Resources.LoadText(ObjectPool.ManifestName)!);
        foreach (XmlNode node in doc.DocumentElement!.ChildNodes)
        {
            if (node is not XmlElement { Name: "Item" } item || Array.IndexOf(names, item.GetAttribute("name")) < 0) continue;
            string path = item.GetAttribute("path");
            var template = T.Host.Resources.LoadTemplate(path)!;
            var pi = template.GetComponent<PoolItem>() ?? template.AddComponent<PoolItem>();
            pi.minCount = int.Parse(item.GetAttribute("min"), System.Globalization.CultureInfo.InvariantCulture);
            pi.maxCount = int.Parse(item.GetAttribute("max"), System.Globalization.CultureInfo.InvariantCulture);
            Pool.assetPaths.Add(path);
            Pool.assetDetails.Add(new AssetDetails { pi = pi, Name = item.GetAttribute("name"), Tag = item.GetAttribute("tag") });
        }
    }

    /// <summary>A template of the test's own, pooled under <paramref name="name"/> (call it from <c>beforeStart</c>).</summary>
    public void Register(string name, string tag, int count, Action<GameObject>? build = null)
    {
        string path = "Test/" + name;
        T.Host.Resources.RegisterTemplate(path, () =>
        {
            var template = GameObject.CreateTemplate(name);
            template.Tag = tag;
            build?.Invoke(template);
            var pi = template.AddComponent<PoolItem>();
            pi.minCount = pi.maxCount = count;
            return template;
        });
        Pool.assetPaths.Add(path);
        Pool.assetDetails.Add(new AssetDetails { pi = T.Host.Resources.LoadTemplate(path)!.GetComponent<PoolItem>(), Name = name, Tag = tag });
    }

    /// <summary>The active copies of a pooled item.</summary>
    public List<GameObject> Active(string name)
    {
        var found = new List<GameObject>();
        foreach (var t in T.Host.Scenes.FindAll<Transform>())
            if (t.GameObject.Name == name && t.GameObject.ActiveInHierarchy && t.GameObject.GetComponent<PoolItem>() != null) found.Add(t.GameObject);
        return found;
    }

    public void Seconds(float s) => T.Host.RunSeconds(s);

    public void Frames(int n) => T.Frames(n);

    /// <summary>A press of the back key, as the keyboard gives it.</summary>
    public void PressEscape()
    {
        T.Host.Input.Pending.SetKey(Key.Escape, true);
        T.Frames(1);
        T.Host.Input.Pending.SetKey(Key.Escape, false);
        T.Frames(1);
    }

    public void Click(GameObject target)
    {
        T.Host.UI.Events.InjectClick(target);
        T.Frames(1);
    }

    public void Dispose() => T.Dispose();
}
