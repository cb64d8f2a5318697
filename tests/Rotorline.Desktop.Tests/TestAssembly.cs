[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

namespace Rotorline.Desktop.Tests;

internal static class TestAssembly
{
    /// <summary>Every test host of this project resets the game's statics too: the previews build game objects.</summary>
#pragma warning disable CA2255 // runs once as the test assembly loads, before any test makes a host
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void ResetTheGamesStatics() => TestHost.StaticStateAssemblies.Add(typeof(Rotorline.Game.GameDataManager).Assembly);
}
