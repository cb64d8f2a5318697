/*
 * Tests two things an EnvironmentBlock does with its children. The first test runs a session whose
 * level has one block with weather data, then follows that block's trigger from placement until
 * the block returns to the pool. The second builds a bare block by hand and checks how it collects
 * its waypoint paths and picks one for a position.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.World;

public class BlockPartsTests
{
    [Fact]
    public void ACareerBlock_GetsItsWeatherTriggerAtTheEntryEdge_AndGivesItBackWithTheBlock()
    {
        using var s = new WorldSession();
        var change = new WeatherChangeTriggerData { wtype = WeatherType.Night, triggerType = WeatherTriggerType.Start };
        var level = new LevelMap { _gameType = GameType.StarCollectRun };
        level._envBlocksList.Add(new EnvBlockData { _ID = "EB_MEADOW_OPEN", _weatherChangeData = change });
        s.Start(GameType.StarCollectRun, level);
        s.T.Host.RunUntil(() => false, 1f);

        var block = s.Live()[1];
        // The block that carries the level's weather data is the second live one; its trigger must
        // hold the very same data object.
        var trigger = block.GetComponent<EnvironmentBlock>()!.WeatherTriggerObj!;
        Assert.Same(block.Transform, trigger.Transform.Parent);
        // The block reaches half its length either side of its own origin, so a Start trigger sits
        // at minus half the length in local Z.
        Assert.Equal(new Vector3(0f, 0f, -s.LengthOf(block) / 2f), trigger.Transform.LocalPosition);
        Assert.Same(change, trigger.GetComponent<WeatherChangeTrigger>()!._wcdata);

        // Returning the block must both switch the trigger off and clear the reference, or the
        // block's next use would begin with this level's weather.
        s.Pool.ReturnItemToPool(block, null);
        Assert.False(trigger.ActiveSelf);
        Assert.Null(block.GetComponent<EnvironmentBlock>()!.WeatherTriggerObj);
    }

    [Fact]
    public void NearestPath_IsTheCloserFirstPointWithin1000_TheEarlierOnATie()
    {
        using var t = new TestHost();
        var root = new GameObject("EB_T");
        var block = root.AddComponent<EnvironmentBlock>();
        // The two points start at heights 40 and 150, one below and one above 100, so the lift is
        // tested in both directions.
        WaypointSystem Path(string name, float x, float z)
        {
            var go = new GameObject(name, root.Transform);
            new GameObject("P0", go.Transform).Transform.Position = new Vector3(x, 40f, z);
            new GameObject("P1", go.Transform).Transform.Position = new Vector3(x, 150f, z + 300f);
            return go.AddComponent<WaypointSystem>();
        }
        var left = Path("Left", -100f, 0f);
        var right = Path("Right", 100f, 0f);
        var far = Path("Far", 0f, 900f);
        block.LoadWaypointPaths();
        Assert.Equal([left, right, far], block.waypointPaths);
        // both ends of every path are lifted to flying height 100
        Assert.Equal(100f, right.GetWaypointForID(0)!.Position.Y);
        Assert.Equal(100f, right.GetWaypointForID(1)!.Position.Y);

        // Left and right are both 100 away here, and left wins because it was loaded first. At x =
        // 60 right is 40 away and left 160.
        Assert.Same(left, block.GetNearestWaypointPath(new Vector3(0f, 100f, 0f)));
        Assert.Same(right, block.GetNearestWaypointPath(new Vector3(60f, 100f, 0f)));
        // Only first points count: far starts at z = 900, so 1800 is 900 away and within reach,
        // while 1900.5 is 1000.5 away and gives null.
        Assert.Same(far, block.GetNearestWaypointPath(new Vector3(0f, 100f, 1800f)));
        Assert.Null(block.GetNearestWaypointPath(new Vector3(0f, 100f, 1900.5f)));
    }
}
