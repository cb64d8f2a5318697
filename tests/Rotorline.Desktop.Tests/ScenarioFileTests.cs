using System.Text.RegularExpressions;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Desktop.Tests;

public sealed class ScenarioFileTests
{
    /// <summary>
    /// A prepared save carries the times its battery and mystery box were stamped. Played against the computer's
    /// clock, the same scenario changes as the hours pass (four hours after the save was made, the box is ready
    /// and its pop-up covers the main menu), so a scenario that starts from a save file of its own fixes the
    /// game's clock.
    /// </summary>
    [Fact]
    public void AScenarioStartingFromAPreparedSave_FixesTheGamesClock()
    {
        var folder = Path.Combine(RepositoryFiles.Root, "scenarios");
        var checkedAny = false;
        foreach (var file in Directory.GetFiles(folder, "*.txt"))
        {
            var lines = File.ReadAllLines(file);
            var use = lines.FirstOrDefault(l => l.StartsWith("use-save ", StringComparison.Ordinal));
            if (use == null) continue;
            // With only the item file the game makes a fresh save, stamped when it starts.
            if (!File.Exists(Path.Combine(folder, use["use-save ".Length..].Trim(), "ZBData.ZBS"))) continue;
            checkedAny = true;
            Assert.True(Regex.IsMatch(lines[0], @"\s--clock \S+"), $"{Path.GetFileName(file)} starts from a prepared save but its first line has no --clock");
        }
        Assert.True(checkedAny, "no scenario starts from a prepared save with its own save file");
    }
}
