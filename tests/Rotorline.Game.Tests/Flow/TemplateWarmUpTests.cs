using System.Xml;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Flow;

public class TemplateWarmUpTests
{
    [Fact]
    public void WhileTheSplashScreenWaits_EveryPooledTemplateIsBuiltAhead_TheBlocksFirst_BeforeAnyServiceStarts()
    {
        using var t = new TestHost();
        t.Host.WorkMillisecondsPerFrame = 10_000; // a share every template fits in
        GameScenes.Register(t.Host);
        t.Host.Scenes.LoadImmediately(nameof(GameLevels.SplashScreen));
        t.Frames(2); // the first frame only shows the splash screen

        var warmUp = t.Host.Scenes.FindFirst<TemplateWarmUp>();
        Assert.NotNull(warmUp);
        Assert.True(warmUp!.IsDone);
        var doc = new XmlDocument();
        doc.LoadXml(t.Host.Resources.LoadText(ObjectPool.ManifestName)!);
        var manifest = doc.DocumentElement!.GetElementsByTagName("Item").Cast<XmlElement>().Select(item => item.GetAttribute("path")).Distinct().ToList();
        var paths = TemplateWarmUp.TemplatePaths(t.Host.Resources);
        Assert.Equal(manifest.Order(StringComparer.Ordinal), paths.Order(StringComparer.Ordinal)); // every pooled name has a template
        Assert.Equal(paths.Count, warmUp.Built);
        int blocks = manifest.Count(p => p.StartsWith("Blocks/", StringComparison.Ordinal));
        Assert.True(blocks >= 30, "the manifest's blocks were not found");
        Assert.All(paths.Take(blocks), p => Assert.StartsWith("Blocks/", p)); // the world generator's come first
        Assert.Contains("UI/UI_MainMenu", paths);
        Assert.False(t.Log.Contains(LogLevel.Info, "Initialising UISystem")); // the splash screen still waits
        Assert.Equal(0, t.Log.Count(LogLevel.Error));
        Assert.Equal(0, t.Log.Count(LogLevel.Warning)); // no template reached for a service before the boot
    }
}
