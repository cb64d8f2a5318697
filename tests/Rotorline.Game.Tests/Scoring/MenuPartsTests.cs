/*
 * Runs two menu widgets inside a test host: a badge that shows the boost of the drone being
 * viewed, and a surface that turns pointer input into swipes and clicks. The badge tests pick the
 * drone through the static CurrentGame.currViewingDrone and read back what the reader did to the
 * objects it was given. The swipe test injects pointer events, runs a frame and compares the
 * callbacks as one ordered list. The host has to exist before the statics and managers are used,
 * so it is created first.
 */
using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;
using Xunit;

namespace Rotorline.Game.Tests.Scoring;

/// <summary>The HUD's parts that serve the menus: the drone boost badge and the swipe surface.</summary>
public class MenuPartsTests
{
    /// <summary>
    /// A null text means that the badge must stay hidden. The fourth row is the subtle one:
    /// DRONE_12 has a boost, but not of the wanted kind, so neither the badge nor the no-bonus text
    /// appears.
    /// </summary>
    [Theory]
    [InlineData("DRONE_13", UIDroneBoostReader.ShowBoostForType.All, "+15%", "DollarCoin")]
    [InlineData("DRONE_12", UIDroneBoostReader.ShowBoostForType.All, "+15%", "XPStarWithText")]
    [InlineData("DRONE_12", UIDroneBoostReader.ShowBoostForType.XP, "+15%", "XPStarWithText")]
    [InlineData("DRONE_12", UIDroneBoostReader.ShowBoostForType.Cash, null, null)]
    [InlineData("DRONE_01", UIDroneBoostReader.ShowBoostForType.All, null, null)]
    public void TheBoostBadge_ShowsTheViewedDronesBoost_WhereItIsWanted(string drone, UIDroneBoostReader.ShowBoostForType showFor, string? text, string? icon)
    {
        using var t = new TestHost();
        GameBoot.StartWith(t.Host, typeof(DronesDataManager), typeof(GameDataManager), typeof(SpritesManager));
        CurrentGame.currViewingDrone = drone;
        var canvas = UiFactory.CreateCanvas("Menu");
        var badge = UiFactory.CreateRect("Badge", canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(200f, 80f));
        var na = UiFactory.CreateText(canvas.Transform, "NA", "No bonus", 30f, Color.White);
        var reader = new GameObject("Reader", canvas.Transform).AddComponent<UIDroneBoostReader>();
        // Disabled while its references are filled in; enabling it at the end is what makes it
        // read the drone, as Refresh is not called here.
        reader.Enabled = false;
        reader.BoostObj = badge.GameObject;
        reader.BoostText = UiFactory.CreateText(badge.Transform, "Text", "", 30f, Color.White);
        reader.BoostIcon = UiFactory.CreateImage(badge.Transform, "Icon", null, Color.White, Vector2.Zero, Vector2.Zero, new Vector2(40f, 40f));
        reader.DroneBonusNAText = na.GameObject;
        reader.ShowBoostFor = showFor;
        // Hidden beforehand, so that finding it active later proves the reader turned it on.
        na.GameObject.SetActive(false);
        reader.Enabled = true;
        Assert.Equal(text != null, badge.GameObject.ActiveSelf);
        if (text != null)
        {
            Assert.Equal(text, reader.BoostText.Value);
            Assert.Equal(icon, reader.BoostIcon.Sprite?.Name);
            Assert.False(na.GameObject.ActiveSelf);
        }
        // A drone without a boost says so.
        Assert.Equal(drone == "DRONE_01", na.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheBoostBadge_FollowsTheDroneTheMenuLoads()
    {
        using var t = new TestHost();
        GameBoot.StartWith(t.Host, typeof(DronesDataManager), typeof(GameDataManager), typeof(SpritesManager));
        CurrentGame.currViewingDrone = "DRONE_01";
        var badge = new GameObject("Badge");
        var reader = new GameObject("Reader").AddComponent<UIDroneBoostReader>();
        reader.BoostObj = badge;
        // The reader was already enabled when its badge was assigned, so the first reading is
        // asked for by hand. Its text, icon and no-bonus references stay null, which Refresh has
        // to tolerate.
        reader.Refresh();
        Assert.False(badge.ActiveSelf);
        CurrentGame.currViewingDrone = "DRONE_18";
        // No Refresh follows: the load itself must reach the reader. The viewed drone is set first
        // because that is the id the reader looks up.
        DronesDataManager.Instance.LoadDrone("DRONE_18");
        Assert.True(badge.ActiveSelf);
    }

    [Fact]
    public void TheSwipeSurface_ReportsADragFromItsPress_AndAClickOnlyWithoutOne()
    {
        using var t = new TestHost();
        var canvas = UiFactory.CreateCanvas("Menu");
        var surface = UiFactory.CreateImage(canvas.Transform, "Surface", null, Color.Clear, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1600f, 900f));
        surface.GameObject.AddComponent<UITouchControl>();
        var seen = new List<string>();
        UITouchControl.swipeStart += () => seen.Add("start");
        UITouchControl.uiSwipe += (at, from, delta) => seen.Add($"swipe {at.X:0} from {from.X:0} by {delta.X:0}");
        UITouchControl.swipeEnd += () => seen.Add("end");
        UITouchControl.onClick += at => seen.Add($"click {at.X:0}");
        var e = t.Host.UI.Events;
        e.InjectPointerMove(new Vector2(600f, 360f));
        e.InjectPointerDown(new Vector2(600f, 360f));
        e.InjectPointerMove(new Vector2(640f, 360f));
        e.InjectPointerMove(new Vector2(700f, 360f));
        e.InjectPointerUp(new Vector2(700f, 360f));
        t.Frames(1);
        // The origin stays at the press while the delta is taken from the previous move: 640 - 600
        // = 40, then 700 - 640 = 60.
        Assert.Equal(["start", "swipe 640 from 600 by 40", "swipe 700 from 600 by 60", "end"], seen);
        seen.Clear();
        e.InjectClick(new Vector2(500f, 300f));
        t.Frames(1);
        // A press without movement still ends the gesture, before the click and with no start.
        Assert.Equal(["end", "click 500"], seen);
    }
}
