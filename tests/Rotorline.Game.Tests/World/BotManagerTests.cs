/*
 * Tests bot races from the start grid to the ranks shown on screen. The nested Race boots the game
 * services and fills the pool with drones; most tests then choose a drone, place the player and
 * ask BotManager for six bots. The shared state is BotManager's raceParticipants list, whose order
 * is the ranking, together with the static CurrentGame and the service singletons. The player has
 * to be placed before the bots when a test expects it in the list.
 */
using System.Numerics;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.World;

public class BotManagerTests
{
    /// <summary>Catalogue, save data, a pool of every drone template, the session manager and the bot manager.</summary>
    private sealed class Race : IDisposable
    {
        public readonly TestHost T = new();
        public readonly BotManager Bots;
        public readonly GameManager Manager;

        public Race()
        {
            GameLayers.Register(T.Host.Physics);
            GameScenes.RegisterTemplates(T.Host.Resources);
            // The services start without an EnvironmentGenerator, so these races have drones but
            // no generated track.
            var boot = GameBoot.BuildParentWithout(typeof(EnvironmentGenerator));
            GameBoot.StartNow(T.Host, boot, service =>
            {
                // The callback is given services of several kinds and acts on the pool alone. It
                // reads DronesDataManager.Instance, so the drone catalogue has to be up before the
                // pool's turn.
                if (service is not ObjectPool pool) return;
                foreach (var id in DronesDataManager.Instance.GetAllDroneIDS())
                {
                    string path = DroneTemplates.PathPrefix + id;
                    var template = T.Host.Resources.LoadTemplate(path)!;
                    // A template may come without a PoolItem, so one is added before its limits
                    // are set.
                    var pi = template.GetComponent<PoolItem>() ?? template.AddComponent<PoolItem>();
                    pi.minCount = 0;
                    // Seven is enough for six bots and the player even if they all fly the same
                    // drone.
                    pi.maxCount = 7;
                    pool.assetPaths.Add(path);
                    pool.assetDetails.Add(new AssetDetails { pi = pi, Name = id, Tag = "Player" });
                }
            }, secondsEach: 5f);
            Manager = boot.GetComponentInChildren<GameManager>()!;
            Bots = boot.GetComponentInChildren<BotManager>()!;
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Odd ranks stand at x = 40 and even ranks at -40, and each rank starts 50 behind the one
    /// before: z is 50 for rank 1, 0 for rank 2 and -200 for rank 6.
    /// </summary>
    [Theory]
    [InlineData(1, 40f, 50f)]
    [InlineData(2, -40f, 0f)]
    [InlineData(3, 40f, -50f)]
    [InlineData(6, -40f, -200f)]
    public void TheStartGrid(int rank, float x, float z)
        => Assert.Equal(new Vector3(x, 100f, z), BotManager.GetPositionForStartRank(rank, 6));

    [Fact]
    public void SixBotsOfThePlayersClassTakeTheGrid_ThePlayerLast()
    {
        using var r = new Race();
        CurrentGame.currSelectedDrone = "DRONE_01";
        // The player is placed first so that InitializeBotDrones finds it and puts it at the end
        // of the list, behind the six bots.
        r.Manager.InitPlayer(GameManager.NormalPlayerPos);
        r.Bots.InitializeBotDrones(6);

        Assert.Equal(7, r.Bots.raceParticipants.Count);
        Assert.Same(r.Manager.LocalPlayer, r.Bots.raceParticipants[^1]);
        var catalogue = DronesDataManager.Instance;
        var playerClass = catalogue.GetDroneClassForDrone("DRONE_01");
        for (int rank = 1; rank <= 6; rank++)
        {
            // Ranks count from one and the list from zero, so rank 1 is entry 0.
            var bot = r.Bots.raceParticipants[rank - 1];
            Assert.Equal(playerClass, catalogue.GetDroneClassForDrone(bot.Name));
            Assert.Equal(BotManager.GetPositionForStartRank(rank, 6), bot.Transform.Position);
            Assert.True(bot.ActiveInHierarchy);
            Assert.Equal(Drone.DroneMode.Bot, bot.GetComponent<Drone>()!.Mode);
            Assert.Equal(rank, r.Bots.GetRankForDrone(bot));
        }
        // TotalRanks is the six asked for, not the length of the list, which also holds the
        // player.
        Assert.Equal(6, r.Bots.TotalRanks);
        Assert.True(r.T.Log.Contains(LogLevel.Info, "Class drones count: "));
        // An object that is not in the race has no rank and gets -1 instead of an exception.
        Assert.Equal(-1, r.Bots.GetRankForDrone(new GameObject("spectator")));
    }

    [Fact]
    public void BotsWearColoursFromThePalette()
    {
        using var r = new Race();
        CurrentGame.currSelectedDrone = "DRONE_01";
        // No player is placed in this test, so the loop below meets bots only and need not skip
        // anyone.
        r.Bots.InitializeBotDrones(6);
        // Paint is stored as hex text, so the palette's colours are converted the same way before
        // they are compared.
        var palette = r.Bots.botColors.Select(VOK_Utilities.colorToHex).ToHashSet();
        foreach (var bot in r.Bots.raceParticipants)
        {
            var dcd = bot.GetComponent<Drone>()!.CurrSessionDCD;
            Assert.NotNull(dcd);
            Assert.Contains(dcd!.paintData!._paintColorHex!, palette);
            Assert.Single(dcd.lightsData!);
            Assert.Contains(dcd.activeLightType, new[] { DroneLightsData.LightType.Normal, DroneLightsData.LightType.Strobes });
        }
    }

    /// <summary>
    /// Pooled drones come back wearing the nameplate of their last pilot: every bot of a race shows a name of its
    /// own, never the player's, another bot's, or what its drone wore before; a drone whose looks are fixed too.
    /// </summary>
    [Theory]
    [InlineData("DRONE_01", "ACE")]
    [InlineData("DRONE_01", "vex")] // the player took a bot's call sign
    [InlineData("DRONE_14", "ACE")] // class A, with a drone that may not be customized
    public void EveryBotWearsItsOwnNameplate(string playerDrone, string playerName)
    {
        using var r = new Race();
        var catalogue = DronesDataManager.Instance;
        var looks = GameDataManager.Instance.GetDroneCustomizationData(playerDrone)!;
        // The name is saved before any drone is placed, since InitPlayer dresses the player's
        // drone from the saved looks.
        looks.namePlateData = new DroneNamePlateData(playerName, false);
        GameDataManager.Instance.SetDroneCustomizationData(playerDrone, looks);
        CurrentGame.currSelectedDrone = playerDrone;
        var classDrones = catalogue.GetDronesForClass(catalogue.GetDroneClassForDrone(playerDrone));
        // All seven copies of each drone in the class are drawn and marked, then put back
        // together. With fewer drawn, a race could get an unmarked copy and a leftover name would
        // go unnoticed.
        foreach (var id in classDrones)
            for (int i = 0; i < 7; i++)
                ObjectPool.Instance.GetItemFromPool(Tags.GameTags.Player, id)!.GetComponent<Drone>()!.SetNameplateText("Stale");
        ObjectPool.Instance.DisablePoolItems();

        // Later races reuse drones that already wear names from the race before, which is where a
        // repeated or stale name would show.
        for (int race = 0; race < 3; race++)
        {
            r.Manager.InitPlayer(GameManager.NormalPlayerPos);
            r.Bots.InitializeBotDrones(6);
            // The last race adds a seventh bot on its own, outside the grid of six; its name must
            // differ from the others too.
            if (race == 2) r.Bots.SpawnBot("DRONE_14", 7);
            Assert.Equal(playerName, r.Manager.LocalPlayer!.GetComponent<Drone>()!.nameplateText!.Text);
            // Case is ignored, so a player called "vex" also rules out the same call sign in other
            // capitals.
            var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var bot in r.Bots.raceParticipants)
            {
                if (bot == r.Manager.LocalPlayer) continue;
                string name = bot.GetComponent<Drone>()!.nameplateText!.Text;
                // Cleaning the name must change nothing, so what is shown already keeps the
                // nameplate's rules for text.
                Assert.Equal(name, DroneNameplate.Clean(name));
                Assert.NotEqual("", name);
                Assert.NotEqual("Stale", name);
                Assert.NotEqual(playerName, name, StringComparer.OrdinalIgnoreCase);
                Assert.True(names.Add(name), $"two bots are called {name}");
            }
            ObjectPool.Instance.DisablePoolItems();
        }
    }

    [Fact]
    public void MoreBotsThanCallSigns_AreNumbered()
    {
        using var r = new Race();
        CurrentGame.currSelectedDrone = "DRONE_01";
        r.Bots.InitializeBotDrones(0);
        var names = new HashSet<string>();
        // Asking for three times as many names as there are call signs uses each one repeatedly,
        // so a plain wrap round the list would give duplicates and fail.
        for (int rank = 1; rank <= r.Bots.botNames.Count * 3; rank++) Assert.True(names.Add(r.Bots.BotName(rank)));
        r.Bots.botNames.Clear();
        // With no call signs left to use, the name is "Racer" followed by the rank.
        Assert.Equal("Racer2", r.Bots.BotName(2));
    }

    [Fact]
    public void TheRaceIsOrderedByDistance_EqualDistancesKeepTheirOrder()
    {
        using var r = new Race();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var c = new GameObject("c");
        r.Bots.raceParticipants.AddRange([a, b, c]);
        // The furthest along Z leads. Here a and c tie at 10 and must stay in the order they were
        // added, so drones level with each other do not swap ranks at each sort.
        a.Transform.Position = new Vector3(0f, 0f, 10f);
        b.Transform.Position = new Vector3(0f, 0f, 30f);
        c.Transform.Position = new Vector3(0f, 0f, 10f);
        r.Bots.SortByDistance();
        Assert.Equal(new[] { b, a, c }, r.Bots.raceParticipants);
        c.Transform.Position = new Vector3(0f, 0f, 50f);
        r.Bots.SortByDistance();
        Assert.Equal(new[] { c, b, a }, r.Bots.raceParticipants);
    }

    [Fact]
    public void RanksFollowTheRaceOnceControlIsGiven()
    {
        using var r = new Race();
        CurrentGame.currSelectedDrone = "DRONE_01";
        r.Manager.InitPlayer(GameManager.NormalPlayerPos);
        r.Bots.InitializeBotDrones(6);
        // Before control is given the ranks are still the grid order, so the player is seventh.
        Assert.Equal(7, r.Bots.GetLocalDroneRank());
        r.Manager.LocalPlayer!.Transform.Position = new Vector3(0f, 100f, 5000f); // far ahead
        // Caliberate on the HUD is what gives control here. The ranking is refreshed as time
        // passes, not at once, so the host has to run before the new rank can be read.
        new GameObject("hud").AddComponent<UIMainGame>().Caliberate();
        r.T.Host.RunSeconds(0.6f);
        Assert.Equal(1, r.Bots.GetLocalDroneRank());
        Assert.Equal("1st", r.Bots.GetLocalDroneRankText());
    }

    [Fact]
    public void ARespawnOnAnotherPooledDrone_TakesTheCrashedOnesPlaceInTheRace()
    {
        using var r = new Race();
        CurrentGame.currSelectedDrone = "DRONE_01";
        r.Manager.InitPlayer(GameManager.NormalPlayerPos);
        r.Bots.InitializeBotDrones(6);
        var crashed = r.Manager.LocalPlayer!;
        // The crashed drone is still out of the pool, so the pool hands over a different copy of
        // the same model.
        var other = ObjectPool.Instance.GetItemFromPool(Tags.GameTags.Player, "DRONE_01")!;
        Assert.NotSame(crashed, other);
        // Initializing the new drone in Normal mode swaps it into the crashed one's entry. The
        // count stays at seven, and no dead drone is left holding a rank.
        other.GetComponent<Drone>()!.Initialize(Drone.DroneMode.Normal, new Vector3(0f, 100f, 400f), true, 0);

        Assert.Equal(7, r.Bots.raceParticipants.Count);
        Assert.DoesNotContain(crashed, r.Bots.raceParticipants);
        Assert.Same(other, r.Bots.raceParticipants[^1]);
        // The new drone is at z = 400 and the front of the grid at z = 50, so one sort takes it
        // from last to first.
        r.Bots.SortByDistance();
        Assert.Equal(1, r.Bots.GetRankForDrone(other));
    }

    /// <summary>
    /// Eleven is there because its last digit alone would give "11st"; it must take "th".
    /// </summary>
    [Theory]
    [InlineData(1, "1st", "1<sup>ST</sup>")]
    [InlineData(2, "2nd", "2<sup>ND</sup>")]
    [InlineData(3, "3rd", "3<sup>RD</sup>")]
    [InlineData(7, "7th", "7<sup>TH</sup>")]
    [InlineData(11, "11th", "11<sup>TH</sup>")]
    public void RankTexts(int rank, string text, string formatted)
    {
        Assert.Equal(text, BotManager.RankText(rank));
        Assert.Equal(formatted, BotManager.RankTextFormatted(rank));
    }
}
