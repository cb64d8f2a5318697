namespace Rotorline.Game;

/// <summary>How the player steers; stored in the save file.</summary>
public enum GameControlType
{
    Accelerometer = 0,
    Joystick = 1,
    Controller = 2,
}
