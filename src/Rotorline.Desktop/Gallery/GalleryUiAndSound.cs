using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Desktop;

/// <summary>The gallery's UI widgets over the 3D scene, with a button that plays a sound, a stick that feeds the axes and a strip of counters changing every frame.</summary>
public static class GalleryUiAndSound
{
    public const string SoundPath = "Audio/SFX/Pickup";

    public static void Build(Scene scene)
    {
        var speaker = new GameObject("Gallery Speaker");
        var source = speaker.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = Audio.LoadClip(SoundPath);
        UiGallery.Build(onSoundButton: () =>
        {
            if (source.Clip != null) source.PlayOneShot(source.Clip);
        });
        UiGallery.BuildCounters();
    }
}
