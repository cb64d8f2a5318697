using System.Xml;
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Flow;

public class TemplateWarmUpTests
{
    [Fact]
    public void WhileTheSplashScreenWaits_EveryPooledBlockIsBuiltAhead_BeforeTheGeneratorStarts()
    {
        using var t = new TestHost();
        t.Host.WorkMillisecondsPerFrame = 10_000; // a share every template fits in
        GameScenes.Register(t.Host);
        t.Host.Scenes.LoadImmediately(nameof(GameLevels.SplashScreen));
        t.Frames(1);

        var warmUp = t.Host.Scenes.FindFirst<TemplateWarmUp>();
        Assert.NotNull(warmUp);
        Assert.True(warmUp!.IsDone);
        var doc = new XmlDocument();
        doc.LoadXml(t.Host.Resources.LoadText(ObjectPool.ManifestName)!);
        int blocks = doc.DocumentElement!.GetElementsByTagName("Item").Cast<XmlElement>()
            .Count(item => item.GetAttribute("path").StartsWith("Blocks/", StringComparison.Ordinal));
        Assert.True(blocks >= 30, "the manifest's blocks were not found");
        Assert.Equal(blocks, warmUp.Built);
        Assert.False(t.Log.Contains(LogLevel.Info, "Initialising EnvironmentGenerator")); // the splash screen still waits
        Assert.Equal(0, t.Log.Count(LogLevel.Error));
    }
}
