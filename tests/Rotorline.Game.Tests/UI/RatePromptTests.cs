/*
 * Drives the rate prompt through a booted game: Play adds seconds to the play-time statistic, Ask
 * has the game manager decide whether to show the pooled prompt, and the test then clicks an
 * answer. Results are read from the stored prefs and the list of opened links. Game() has to come
 * first, because Play and Ask reach the running game through static instances.
 */
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.UI;

public class RatePromptTests
{
    private const string Card = "Panel/Edge/Card/";

    /// <summary>The booted game with a browser that only records what it is asked to open.</summary>
    private static (PopUpWorld World, List<Uri> Opened) Game()
    {
        var w = new PopUpWorld();
        var opened = new List<Uri>();
        w.T.Host.Services.Browser = new ConfiguredBrowser(w.T.Host.Resources.LoadText(ConfiguredBrowser.LinksResource), opened.Add);
        return (w, opened);
    }

    private static void Play(int seconds) => GameStatistics.Instance.LogIncreasingStat(GameStatistics.PLAY_TIME, seconds);

    private static GameObject? Ask(PopUpWorld w)
    {
        // Null means no prompt is active after the request. Otherwise the prompt is returned once
        // it takes clicks, so a back press straight afterwards is not too early.
        GameManager.Instance.ProcessRateOurGameUX();
        var asked = w.Active("UI_RateOurGameMenu");
        if (asked.Count == 0) return null;
        Assert.True(w.T.Host.RunUntil(() => asked[0].GetComponent<UIAnimator>()!.IsInteractable, 2f));
        return asked[0];
    }

    [Fact]
    public void AfterTwentyMinutesOfPlay_YesOpensTheStorePage_OnlyOnThePress_AndNeverAsksAgain()
    {
        var (w, opened) = Game();
        using var _ = w;
        // The limit is inclusive: 1199 seconds give no prompt, and one more makes 1200, exactly
        // twenty minutes.
        Play(1199);
        Assert.Null(Ask(w));
        Play(1);
        var prompt = Ask(w)!;
        Assert.Empty(opened);
        w.Click(prompt, Card + "Yes");
        Assert.Equal(new[] { new Uri("https://rotorline.example.org/") }, opened);
        Assert.Equal(1, Prefs.GetInt("RateOurGameResult"));
        w.UntilBack(prompt);
        Play(5000);
        Assert.Null(Ask(w));
    }

    [Theory]
    [InlineData("Later")]
    [InlineData("Escape")]
    public void Later_AsksAgainAfterAnotherTwentyMinutes(string how)
    {
        var (w, opened) = Game();
        using var _ = w;
        Play(1500);
        var prompt = Ask(w)!;
        if (how == "Escape") w.PressBack();
        else w.Click(prompt, Card + "Later");
        w.UntilBack(prompt);
        // The play time at the postponement becomes the new starting point: 1500 + 1199 = 2699
        // stays quiet, 2700 asks again.
        Assert.Equal(1500, Prefs.GetInt("LastRateOurGameGamePlayTime"));
        Play(1199);
        Assert.Null(Ask(w));
        Play(1);
        Assert.NotNull(Ask(w));
        Assert.Empty(opened);
    }

    [Fact]
    public void No_NeverAsksAgain()
    {
        var (w, opened) = Game();
        using var _ = w;
        Play(1200);
        var prompt = Ask(w)!;
        w.Click(prompt, Card + "No");
        Assert.Equal(2, Prefs.GetInt("RateOurGameResult"));
        w.UntilBack(prompt);
        Play(99999);
        Assert.Null(Ask(w));
        Assert.Empty(opened);
    }
}
