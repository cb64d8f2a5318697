namespace Rotorline.Game;

/// <summary>Names the game assembly (for static-state sweeps and resource look-ups) without touching any service.</summary>
public static class GameManagerAssemblyMarker
{
}
