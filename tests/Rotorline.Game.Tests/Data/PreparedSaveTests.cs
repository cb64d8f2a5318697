/*
 * Proves that a save written by hand as JSON can replace the files of an earlier game. A first run
 * leaves its files in a temporary folder, PreparedSave installs the converted document over them,
 * and a second run on the same folder reads the result back through the managers. The first host
 * is disposed before the install, so that the two runs never hold the folder together.
 */
using Rotorline.Engine;
using VOKVirtualStorage;
using Xunit;

namespace Rotorline.Game.Tests.Data;

public class PreparedSaveTests
{
    private const string Json = """
        {
          "CareerLevelsDataDict": { "L1": { "level_id": "L1", "isComplete": true, "isBonusComplete": true } },
          "GameStats": { "STAT_PLAY_TIME": { "ID": "STAT_PLAY_TIME", "Count": 11160 } },
          "currencyDataList": [ { "virtualCurrencyID": "Cash", "balance": 1500 }, { "virtualCurrencyID": "XP", "balance": 1000 } ],
          "mysteryBoxData": { "LastOpenedTimerStamp": { "$date": "2026-06-01T10:00:00Z" } }
        }
        """;

    [Fact]
    public void APreparedSave_TakesThePlaceOfTheFilesThere_WhichAreKeptAside_AndTheGameStartsFromIt()
    {
        using var folder = new TempFolder();
        using (var t = new TestHost(folder.Path))
        {
            // A game played before in that folder, with its own balances.
            GameBoot.StartNow(t.Host, GameBoot.BuildParentWithout(typeof(EnvironmentGenerator)));
            // 77 differs from the prepared 1500, so a balance left over from the earlier game
            // would show in the second run.
            ResourceManager.Instance.GiveCash(77);
            GameDataManager.Instance.Save();
        }
        var kept = PreparedSave.Install(PreparedSave.FromJson(Json), folder.Path);
        Assert.Equal(2, kept.Count);
        Assert.All(kept, path => Assert.True(File.Exists(path) && path.EndsWith(".bak", StringComparison.Ordinal), path));

        using (var t = new TestHost(folder.Path))
        {
            // Set before the start, because saved levels that the catalogue lacks are dropped, and
            // L1's bonus flag would go with them.
            GameLinks.CareerLevels = new FixedLevels("L1", "L2");
            GameBoot.StartNow(t.Host, GameBoot.BuildParentWithout(typeof(EnvironmentGenerator)));
            Assert.Equal(1500, VirtualStorage.GetItemBalance(VirtualAssets.CASH_ITEM_ID));
            Assert.Equal(1000, ProgressionManager.Instance.XP);
            Assert.Equal(11160, GameStatistics.Instance.GetStatValue(GameStatistics.PLAY_TIME));
            Assert.True(GameDataManager.Instance.GetBonusCompletionStatusOfLevel("L1"));
            Assert.Equal(new DateTime(2026, 6, 1, 10, 0, 0, DateTimeKind.Utc), GameDataManager.Instance.GetMysteryBoxData().LastOpenedTimerStamp);
        }
    }
}
