/*
 * Three small services are tested one by one: the analytics that write to a local file, the clock
 * that starts from a given time, and the browser that opens only links from a configured list.
 * Time and the opening of links are passed in as functions where a test has to control or watch
 * them.
 */
using System.Text.Json;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Engine.Tests.Core;

public class ServiceTests
{
    [Fact]
    public void LocalAnalyticsWritesOneJsonLinePerEvent()
    {
        using var folderTemp = new TempFolder();
        string folder = folderTemp.Path;
        var clock = new ManualUtcClock(new DateTime(2026, 12, 22, 10, 0, 0, DateTimeKind.Utc));
        var analytics = new LocalAnalytics(folder, () => clock.UtcNow);
        analytics.Start();
        analytics.CustomEvent("Career Level Plays", [new("Level Name", "Level Canyon"), new("Player Level", 7)]);
        analytics.ProgressionEvent(ProgressionStatus.Complete, "game", "default");

        var lines = File.ReadAllLines(Path.Combine(folder, LocalAnalytics.FileName));
        // Two events give three lines because Start writes one of its own, so the events are at
        // index 1 and 2.
        Assert.Equal(3, lines.Length);
        using var custom = JsonDocument.Parse(lines[1]);
        Assert.Equal("Career Level Plays", custom.RootElement.GetProperty("name").GetString());
        Assert.Equal(7, custom.RootElement.GetProperty("fields").GetProperty("Player Level").GetInt32());
        using var progression = JsonDocument.Parse(lines[2]);
        Assert.Equal("complete", progression.RootElement.GetProperty("status").GetString());
        Assert.StartsWith("2026-12-22T10:00:00", progression.RootElement.GetProperty("utc").GetString());
    }

    [Fact]
    public void AnchoredClockIgnoresLaterChangesOfTheSystemTime()
    {
        var anchor = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var clock = new AnchoredUtcClock(anchor);
        var now = clock.UtcNow;
        // The five seconds leave room for the time that passes between building the clock and
        // reading it.
        Assert.InRange(now, anchor, anchor.AddSeconds(5));
        Assert.Equal(DateTimeKind.Utc, now.Kind);
    }

    [Fact]
    public void BrowserOpensOnlyConfiguredWebAddresses()
    {
        // The browser is not given this host, yet the host comes first because its log is where
        // the warnings are counted.
        using var t = new TestHost();
        var opened = new List<Uri>();
        var browser = new ConfiguredBrowser("""
            # comment
            StorePage = https://example.org/store
            Evil = javascript:alert(1)
            Local = file:///etc/passwd
            Broken
            """, opened.Add);
        Assert.True(browser.Open("StorePage"));
        Assert.False(browser.Open("Evil"));
        Assert.False(browser.Open("Local"));
        // Open takes the name of a link, so even a proper web address is refused when it is not a
        // configured name.
        Assert.False(browser.Open("https://example.org/not-a-name"));
        Assert.Equal(new[] { new Uri("https://example.org/store") }, opened);
        Assert.Equal(3, t.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void TheShippedLinksAreAllWebAddresses()
    {
        using var t = new TestHost();
        var text = t.Host.Resources.LoadText(ConfiguredBrowser.LinksResource);
        var links = ConfiguredBrowser.ParseLinks(text);
        Assert.Contains("StorePage", links.Keys);
        // Checks the list the engine itself loads, and more strictly than for a web address in
        // general: plain http fails here.
        Assert.All(links.Values, u => Assert.Equal(Uri.UriSchemeHttps, u.Scheme));
    }
}
