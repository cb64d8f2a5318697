namespace Rotorline.Desktop;

/// <summary>How the window smooths the edges of what it draws.</summary>
public enum AntiAliasing
{
    /// <summary>4x multisampling on a graphics card; none on a software renderer, which could not keep 60 frames a second with it.</summary>
    Auto = 0,

    /// <summary>4x multisampling, whatever draws.</summary>
    On = 1,

    /// <summary>No multisampling.</summary>
    Off = 2,
}
