namespace Contrail.Game.Scenes;

/// <summary>The build index of every scene, the game's and the desktop's own, in one table so no two collide.</summary>
public static class SceneIndex
{
    // The player's path, in the order the game is played.
    public const int Splash = 0;
    public const int MainMenu = 1;
    public const int PlaneSelection = 2;
    public const int LevelSelection = 3;
    public const int Gameplay = 4;

    // The gameplay scene flown hands-off, and played to a staged ending or crash (desktop, for looking and window tests).
    public const int GameplayDemo = 40;
    public const int GameplayTargetHit = 41;
    public const int GameplayPauseCycle = 43;
    public const int GameplayWon = 44;
    public const int GameplayFailed = 45;
    public const int GameplayContinued = 46;
    public const int GameplayCrash = 47;
    public const int GameplayCrashFrozen = 48;
    public const int GameplayImpact = 49;

    // The mission menu "Menu" and the mission scenes "Level1" to "Level30" after it.
    public const int MissionMenu = 60;
    public const int FirstMission = 61;

    // The fracture playground.
    public const int FractureDemo = 50;
    public const int FractureDemoScripted = 51;
    public const int FractureDemoRain = 52;

    // Desktop-only scenes: the window check and the drawing benchmarks.
    public const int Showcase = 100;
    public const int DrawBenchShared = 101;
    public const int DrawBenchUnique = 102;
}
