/*
 * Loading, replacing and searching scenes through a host is tested here. Scenes are registered as
 * builder functions under a name; LoadImmediately sets up the first one, while LoadAsync needs
 * frames to run before its result can be read. Journals filled by probes, builders and the
 * SceneLoaded event show the order in which things happen.
 */
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void PersistentObjectSurvivesALoad_WithExactlyOneNotification()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        t.Host.Scenes.Register("Menu", _ => new GameObject("menu thing"));
        t.Host.Scenes.Register("Level", _ => new GameObject("level thing"));
        t.Host.Scenes.LoadImmediately("Menu");

        var keeper = new GameObject("keeper");
        var probe = keeper.AddComponent<Probe>();
        probe.Journal = journal;
        GameObject.DontDestroyOnLoad(keeper);
        var loaded = new List<string>();
        // Subscribed after Menu has loaded, so the list can hold only the notification for Level.
        t.Host.Scenes.SceneLoaded += loaded.Add;

        var op = t.Host.Scenes.LoadAsync("Level");
        Assert.False(op.IsDone); // never in the frame that asked
        Assert.Equal("Menu", t.Host.Scenes.ActiveSceneName);
        t.Frames(3);

        Assert.True(op.IsDone);
        Assert.Equal(new[] { "Level" }, loaded);
        Assert.Equal("Level", t.Host.Scenes.ActiveSceneName);
        Assert.False(keeper.IsDestroyed);
        // The kept object must not even be switched off for a moment while the scenes change.
        Assert.DoesNotContain("probe:OnDisable", journal);
        Assert.NotNull(t.Host.Scenes.FindObject("level thing"));
        Assert.Null(t.Host.Scenes.FindObject("menu thing"));
    }

    [Fact]
    public void OldSceneObjectsAreDestroyed_NewOnesAwakeBeforeTheNotification()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        t.Host.Scenes.Register("A", _ =>
        {
            var p = new GameObject("a").AddComponent<Probe>();
            p.Label = "a";
        });
        t.Host.Scenes.Register("B", _ => journal.Add("building B"));
        t.Host.Scenes.LoadImmediately("A");
        var a = t.Host.Scenes.FindFirst<Probe>()!;
        // The journal is attached after scene A is up, so it begins with the end of the old
        // object. The old scene is gone before the builder of B runs.
        a.Journal = journal;
        t.Host.Scenes.SceneLoaded += name => journal.Add("loaded " + name);

        t.Host.Scenes.LoadAsync("B");
        t.Frames(2);
        Assert.Equal(new[] { "a:OnDisable", "a:OnDestroy", "building B", "loaded B" }, journal);
    }

    [Fact]
    public void UnknownSceneFails_WithAnErrorAndNoChange()
    {
        using var t = new TestHost();
        t.Host.Scenes.Register("Menu", _ => { });
        t.Host.Scenes.LoadImmediately("Menu");
        var op = t.Host.Scenes.LoadAsync("Nowhere");
        t.Frames(2);
        // A failed load sets Failed and leaves IsDone false, so code that waits for a load has to
        // look at both.
        Assert.True(op.Failed);
        Assert.False(op.IsDone);
        Assert.Equal("Menu", t.Host.Scenes.ActiveSceneName);
        Assert.True(t.Log.Contains(LogLevel.Error, "Nowhere"));
    }

    [Fact]
    public void SceneFoundByPathOfNames()
    {
        using var t = new TestHost();
        t.Host.Scenes.Register("Menu", _ =>
        {
            var canvas = new GameObject("UI_MainMenu");
            // The inner constructor runs first, so Buttons already hangs under the canvas when
            // Play is attached to it.
            new GameObject("Play", new GameObject("Buttons", canvas.Transform).Transform);
        });
        t.Host.Scenes.LoadImmediately("Menu");
        Assert.Equal("Play", t.Host.Scenes.FindObject("UI_MainMenu/Buttons/Play")!.Name);
    }
}
