using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.World;

/// <summary>The career map's row of portals: how it is built and what each portal shows.</summary>
public class ChamberMapTests
{
    [Fact]
    public void TheRow_HasAPortalPerLevel40Apart_BuiltOneAFrameWhileTheLoadingScreenWaits()
    {
        using var w = new MapWorld();
        LevelLoader.Instance.LoadLevel(GameLevels.CareerLevelsMap, true);
        Assert.True(w.T.Host.RunUntil(() => w.T.Host.Scenes.ActiveSceneName == "CareerLevelsMap", 3f));
        var loader = w.T.Host.Scenes.FindFirst<ChambersLoader>()!;
        var cover = LevelLoader.Instance.levelLoadingScreen!;

        // Some frames in, the row is part built and the loading screen still up.
        w.T.Frames(4);
        Assert.InRange(loader.counter, 1, 6);
        Assert.True(cover.ActiveSelf);
        Assert.Null(MapWorld.FindMenu());

        w.WaitForMenu();
        Assert.Equal(MapWorld.Ids.Length, loader.counter);
        Assert.Equal(MapWorld.Ids, w.Portals().Select(p => p.Lmap!._levelID));
        Assert.Equal(Enumerable.Range(0, MapWorld.Ids.Length).Select(i => i * 40f), w.Portals().Select(p => p.Transform.LocalPosition.X));
        Assert.Equal((0f, 280f), (ChambersLoader.startX, ChambersLoader.endX));
        Assert.Equal(0, LevelLoader.LoadingObjectCount);
        Assert.True(w.T.Host.RunUntil(() => !cover.ActiveSelf, 2f), "the loading screen stayed up");
        Assert.Same(w.Portals()[^1].GameObject, ChamberPortal.LastPortal);
    }

    /// <summary>Which indicator plays, by what the save says of the level and of the one it needs.</summary>
    [Theory]
    [InlineData("tutorial", "tutorial", "", "CompletedIndicator")] // the tutorial has no bonus: done is done
    [InlineData("one", "one", "one", "CompletedIndicator")]
    [InlineData("one", "one", "", "BonusAvailableIndicator")]
    [InlineData("one", "", "", "OpenIndicator")] // "none" is always completed
    [InlineData("two", "one", "", "OpenIndicator")]
    [InlineData("two", "", "", "ClosedIndicator")]
    [InlineData("two", "", "one", "ClosedIndicator")] // a bonus alone opens nothing
    public void APortal_PlaysExactlyOneIndicator(string id, string completed, string bonuses, string expected)
    {
        using var w = new MapWorld();
        foreach (var c in completed.Split(',', StringSplitOptions.RemoveEmptyEntries)) w.Data.SetCompletionOfLevel(c, true);
        foreach (var b in bonuses.Split(',', StringSplitOptions.RemoveEmptyEntries)) w.Data.SetBonusCompletionOfLevel(b, true);
        w.OpenMap();
        var portal = w.Portal(id);
        Assert.Equal(expected, portal.PlayingIndicator?.GameObject.Name);
        int playing = new[] { portal.OpenIndicator, portal.ClosedIndicator, portal.CompletedIndicator, portal.BonusAvailableIndicator }
            .Count(fx => fx!.GameObject.ActiveSelf || fx.IsPlaying);
        Assert.Equal(1, playing);
    }

    [Fact]
    public void Connectors_AreGreenToAnOpenLevel_GreyToALockedOne_AndTheLastPortalHasNone()
    {
        using var w = new MapWorld();
        w.Complete(false, "one");
        w.OpenMap();
        var portals = w.Portals();
        // tutorial → one (needs "none"): green; one → two (needs one, done): green; two → three (needs two): grey.
        Assert.Equal(ChamberPortal.DefaultEnabledColour, portals[0].Connector!.StartColor);
        Assert.Equal(ChamberPortal.DefaultEnabledColour, portals[1].Connector!.StartColor);
        Assert.Equal(ChamberPortal.DefaultDisabledColour, portals[2].Connector!.StartColor);
        Assert.All(portals[2].Connector!.GetComponentsInChildren<MeshRenderer>(), stone => Assert.Equal(ChamberPortal.DefaultDisabledColour, stone.Color));
        Assert.All(portals.SkipLast(1), p => Assert.True(p.ConnectorShows));
        Assert.False(portals[^1].ConnectorShows);
    }

    [Fact]
    public void TheLatestOpenPortal_IsWhereTheMapStarts_AndOnlyTheSelectedPortalIsHighlighted()
    {
        using var w = new MapWorld();
        w.Complete(true, "tutorial", "one", "two");
        var menu = w.OpenMap();
        var three = w.Portal("three");
        Assert.Same(three.GameObject, ChamberPortal.LatestAvailablePortal);
        Assert.Same(three.GameObject, menu.ShownPortal);
        Assert.Equal(three.Transform.Position.X, MapWorld.Camera.Transform.Position.X, 0.01f);
        Assert.Equal(new[] { "three" }, w.Portals().Where(p => p.IsHighlighted).Select(p => p.Lmap!._levelID));
        // The showcase drone flies to it, at the height of the frames' middle.
        var drone = GameManager.Instance.LocalPlayerDroneScript!;
        Assert.Equal(three.Transform.Position.X, drone.Transform.Position.X, 0.01f);
        Assert.InRange(drone.Transform.Position.Y, UIChamberSelectMenu.droneHeight - 1.1f, UIChamberSelectMenu.droneHeight + 1.1f);

        w.TapOnScreen(w.Portal("one"));
        Assert.Equal(new[] { "one" }, w.Portals().Where(p => p.IsHighlighted).Select(p => p.Lmap!._levelID));
    }

    /// <summary>The portals a map remembers belong to its scene: a later map starts from its own row.</summary>
    [Fact]
    public void AMapBuiltAfterAnother_ForgetsThePortalsOfTheFirst()
    {
        using var w = new MapWorld();
        w.OpenMap();
        var stale = ChamberPortal.LatestAvailablePortal;
        Assert.NotNull(stale);
        // Everything done: no open, unfinished level is left, so the map starts at the last portal.
        w.Complete(true, MapWorld.Ids);
        LevelLoader.Instance.LoadLevel(GameLevels.MainMenu, true);
        Assert.True(w.T.Host.RunUntil(() => w.T.Host.Scenes.ActiveSceneName == "MainMenu", 3f));
        ChamberPortal.LatestAvailablePortal = stale; // as a scene change would leave it, were it not cleared
        var menu = w.OpenMap();
        Assert.Null(ChamberPortal.LatestAvailablePortal);
        Assert.Same(w.Portal("seven").GameObject, menu.ShownPortal);
    }

    /// <summary>The camera stays over the row wherever the loader stands: from its first portal to its last.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(500f)]
    [InlineData(-260f)]
    public void Swipes_StopTheCameraAtTheRowsEnds(float loaderX)
    {
        using var w = new MapWorld();
        w.T.Host.Scenes.Register("ShiftedMap", scene =>
        {
            GameScenes.BuildCareerLevelsMap(scene);
            var loader = w.T.Host.Scenes.FindFirst<ChambersLoader>()!;
            loader.Transform.Position = new Vector3(loaderX, 0f, 0f);
            var cam = MapWorld.Camera.Transform;
            cam.Position += new Vector3(loaderX, 0f, 0f);
        });
        w.T.Host.Scenes.LoadAsync("ShiftedMap");
        var menu = w.WaitForMenu();
        float first = loaderX, last = loaderX + 7 * 40f;
        Assert.Equal((first, last), (ChambersLoader.startX, ChambersLoader.endX));

        for (int i = 0; i < 3; i++) w.Swipe(-1200f); // the camera runs on ahead, past the last portal...
        w.T.Host.RunSeconds(1f);
        Assert.Equal(last, MapWorld.Camera.Transform.Position.X, 0.01f);
        Assert.False(menu.moveNow);

        for (int i = 0; i < 3; i++) w.Swipe(1200f); // ...and back past the first
        w.T.Host.RunSeconds(1f);
        Assert.Equal(first, MapWorld.Camera.Transform.Position.X, 0.01f);

        // The quick buttons, too.
        menu.MoveAhead();
        w.T.Host.RunSeconds(0.6f);
        Assert.Equal(first + 200f, MapWorld.Camera.Transform.Position.X, 0.01f);
        menu.MoveAhead();
        w.T.Host.RunSeconds(0.6f);
        Assert.Equal(last, MapWorld.Camera.Transform.Position.X, 0.01f);
        menu.MoveBehind();
        w.T.Host.RunSeconds(0.6f);
        Assert.Equal(last - 200f, MapWorld.Camera.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void ASwipe_IsNoTap_AndMovesTheCameraAgainstTheDrag()
    {
        using var w = new MapWorld();
        var menu = w.OpenMap();
        var before = menu.ShownPortal;
        float x = MapWorld.Camera.Transform.Position.X;
        w.Swipe(-200f);
        Assert.True(MapWorld.Camera.Transform.Position.X > x, "a drag to the left looks further along the row");
        Assert.Same(before, menu.ShownPortal);
    }
}
