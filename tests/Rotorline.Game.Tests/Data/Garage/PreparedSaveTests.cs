/*
 * Copies a prepared save from the repository into a temporary folder, boots the garage on the copy
 * and checks cash, gold, level and selected drone, so the repository's file is not the one the
 * game runs on.
 */
using Xunit;

namespace Rotorline.Game.Tests.Garage;

/// <summary>The prepared save the garage scenario starts from is read by the game as the scenario expects.</summary>
public class PreparedSaveTests
{
    [Theory]
    [InlineData("garage", 5000, true)]
    [InlineData("garage-short", 1000, false)]
    public void ThePreparedSaves_GiveTheirCash_AndTheLevelOfTheSecondDrone(string folderName, int cash, bool affordsTheSecondDrone)
    {
        using var folder = new TempFolder();
        File.Copy(Path.Combine(RepositoryFiles.Root, "scenarios", "saves", folderName, "VSData.ZBS"), Path.Combine(folder.Path, "VSData.ZBS"));
        using var t = new TestHost(folder.Path);
        var w = new GarageWorld(t);

        Assert.Equal(cash, GarageWorld.Cash);
        Assert.Equal(60, GarageWorld.Gold);
        Assert.Equal(4, ProgressionManager.Instance.CurrLevel);
        Assert.Equal("DRONE_01", CurrentGame.currSelectedDrone);
        var second = DronesDataManager.Instance.GetDroneDataFor("DRONE_02")!;
        Assert.True(ProgressionManager.Instance.CurrLevel >= second._levelReq);
        // The two rows fence in the price of DRONE_02: 5000 must cover it and 1000 must not, while
        // the level is high enough in both, so cash alone decides.
        Assert.Equal(affordsTheSecondDrone, GarageWorld.Cash >= second._priceInCash);
        Assert.Equal(0, t.Log.Count(Rotorline.Engine.LogLevel.Error));
    }
}
