/*
 * Checks which components the lookups return when some objects are inactive, first within one
 * hierarchy and then across a scene and the persistent objects. Each Marker carries an Id, so a
 * result can be compared as a short list of numbers.
 */
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Engine.Tests.Core;

public class LookupTests
{
    private sealed class Marker : Component
    {
        public int Id;
    }

    [Fact]
    public void ChildAndParentLookups_SkipInactiveObjectsUnlessAsked()
    {
        var root = GameObject.CreateTemplate("root");
        var hidden = new GameObject("hidden", root.Transform);
        hidden.SetActive(false);
        var deep = new GameObject("deep", hidden.Transform);
        deep.AddComponent<Marker>().Id = 1;
        var shown = new GameObject("shown", root.Transform);
        shown.AddComponent<Marker>().Id = 2;

        Assert.Equal(2, root.GetComponentInChildren<Marker>()!.Id);
        // The object "deep" is not switched off itself; it is skipped because its parent "hidden"
        // is.
        Assert.Equal(new[] { 2 }, root.GetComponentsInChildren<Marker>().Select(m => m.Id));
        Assert.Equal(new[] { 1, 2 }, root.GetComponentsInChildren<Marker>(includeInactive: true).Select(m => m.Id));

        // Added only now, so that the child lookups above had just markers 1 and 2 to find.
        root.AddComponent<Marker>().Id = 0;
        // From inside an inactive branch, only the active ancestors count.
        Assert.Equal(0, deep.GetComponentInParent<Marker>()!.Id);
        // The search begins at the object itself, so its own marker wins over the root's.
        Assert.Equal(1, deep.GetComponentInParent<Marker>(includeInactive: true)!.Id);
        Assert.Equal(0, shown.Transform.Parent!.GameObject.GetComponent<Marker>()!.Id);
    }

    [Fact]
    public void FindAll_CoversTheLoadedSceneAndThePersistentObjects()
    {
        using var t = new TestHost();
        t.Host.Scenes.Register("One", _ => new GameObject("in scene").AddComponent<Marker>().Id = 1);
        t.Host.Scenes.LoadImmediately("One");
        var keeper = new GameObject("keeper");
        keeper.AddComponent<Marker>().Id = 9;
        GameObject.DontDestroyOnLoad(keeper);
        var asleep = new GameObject("asleep");
        asleep.AddComponent<Marker>().Id = 5;
        asleep.SetActive(false);

        // Sorted before comparing, so the test does not depend on the order in which FindAll
        // visits objects.
        Assert.Equal(new[] { 1, 9 }, t.Host.Scenes.FindAll<Marker>().Select(m => m.Id).OrderBy(i => i));
        Assert.Equal(new[] { 1, 5, 9 }, t.Host.Scenes.FindAll<Marker>(includeInactive: true).Select(m => m.Id).OrderBy(i => i));
    }
}
