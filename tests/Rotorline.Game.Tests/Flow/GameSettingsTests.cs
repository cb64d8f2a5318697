/*
 * Checks the static game settings: that keys are unique across settings and control bindings, that
 * numbers are kept in range, and that switches keep their default until written. The settings are
 * found by reflection, while the read and write tests go through a TestHost and compare with the
 * raw preferences.
 */
using System.Reflection;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Flow;

public class GameSettingsTests
{
    /// <summary>
    /// Takes public static fields that are not constants, so a newly added setting is tested
    /// without being listed here.
    /// </summary>
    private static IEnumerable<(string Name, object Setting)> All()
        => typeof(GameSettings).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => !f.IsLiteral).Select(f => (f.Name, f.GetValue(null)!));

    [Fact]
    public void EverySettingHasItsOwnKey_AndADefaultInsideItsRange()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, setting) in All())
        {
            // A setting of an unknown kind throws instead of being skipped, so a new kind needs
            // its own case.
            string key = setting switch { NumberSetting n => n.Key, SwitchSetting s => s.Key, TextSetting x => x.Key, _ => throw new InvalidOperationException(name) };
            Assert.True(keys.Add(key), $"{name} shares the key {key}");
            if (setting is NumberSetting number) Assert.InRange(number.Default, number.Min, number.Max);
        }
        // Keeps the loop from passing on an empty or shrunken reflection result.
        Assert.True(keys.Count >= 6);
        // The keys and pad buttons are kept beside them, one entry an action.
        foreach (var action in ControlBindings.Actions)
            Assert.True(keys.Add(ControlBindings.PreferenceKey(action)), $"the binding of {action} shares a setting's key");
    }

    [Theory]
    [InlineData(1.5f, 1.5f)]
    [InlineData(7f, 2f)]
    [InlineData(-3f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void ANumberIsWrittenWithinItsRange_AndANonNumberAsItsDefault(float written, float read)
    {
        using var t = new TestHost();
        GameSettings.ControlSensitivity.Write(written);
        Assert.Equal(read, GameSettings.ControlSensitivity.Read());
        // The raw preference is checked too, which shows the value is corrected on writing and not
        // only on reading.
        Assert.Equal(read, Prefs.GetFloat("ControlSensitivity"));
    }

    [Fact]
    public void ASwitchReadsItsDefaultUntilWritten_ThenWhatWasWritten()
    {
        using var t = new TestHost();
        Assert.True(GameSettings.RightHanded.Read());
        Assert.False(GameSettings.InvertY.Read());
        GameSettings.RightHanded.Write(false);
        GameSettings.InvertY.Write(true);
        // The fallbacks 0 and -1 differ from the expected values, so a key that was never written
        // would fail.
        Assert.Equal((-1, 1), (Prefs.GetInt("HandType", 0), Prefs.GetInt("InvertY", -1))); // left-handed is stored as -1
        Assert.False(GameSettings.RightHanded.Read());
        Assert.True(GameSettings.InvertY.Read());
    }
}
