using Contrail.Platform.Scene;

namespace Contrail.Game.Core;

/// <summary>Activates the chosen level and flying plane, and holds the respawn point that checkpoints move.</summary>
public sealed class LevelManager : Behaviour
{
    public static LevelManager? instance;

    public SceneObject?[] gameLevel = new SceneObject?[Data.LevelCount];
    public Transform? spawnPosition;
    public Transform? lastCheckPoint;

    protected override void OnCreated()
    {
        instance = this;
        Data.LoadData();
    }

    protected override void OnStarted()
    {
        int level = Data.CurrentLevelIndex;
        for (int i = 0; i < Data.unlockLevel.Length && i < gameLevel.Length; i++) gameLevel[i]?.SetActive(i == level);

        GameManager? manager = GameManager.instance;
        if (manager == null) return;
        int plane = Data.SelectedPlaneIndex;
        SceneObject?[] planes = manager!.mainPlane;
        for (int i = 0; i < planes.Length; i++) planes[i]?.SetActive(i == plane);
    }
}
