namespace Rotorline.Game;

/// <summary>Which side the HUD puts the stick on.</summary>
public enum PlayerHandType
{
    RightHanded = 0,
    LeftHanded = 1,
}
