using Rotorline.Engine;

namespace Rotorline.Desktop;

/// <summary>
/// The `--gallery` scene: every presentation capability side by side for a person to look at. Each part of
/// the presentation layer adds what it shows through <see cref="Contributors"/>; they run in order when the
/// scene is built.
/// </summary>
public static class Gallery
{
    public const string SceneName = "Gallery";

    /// <summary>Builders that add their showcase to the gallery scene (3D world first, then UI and sound).</summary>
    public static List<Action<Scene>> Contributors { get; } = new() { Gallery3D.Build, GalleryUiAndSound.Build };

    public static void Register(GameHost host) => host.Scenes.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        foreach (var contributor in Contributors)
        {
            try
            {
                contributor(scene);
            }
            catch (Exception ex)
            {
                Log.Error($"A gallery part failed to build: {ex}");
            }
        }
    }
}
