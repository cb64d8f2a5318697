namespace Rotorline.Game;

/// <summary>The kind of a play session.</summary>
public enum GameType
{
    Checkpoint = 0,
    Highscore = 1,
    StarCollectRun = 2,
    LimitedCrashRun = 3,
}

/// <summary>The scenes; each scene is named exactly as its value.</summary>
public enum GameLevels
{
    SplashScreen = 0,
    MainMenu = 1,
    MainLevel = 2,
    CareerLevelsMap = 3,
}

public enum WeatherType
{
    Sun = 0,
    Fog = 1,
    Night = 2,
}

public enum RateOurGameResult
{
    Later = 0,
    Yes = 1,
    No = 2,
}
