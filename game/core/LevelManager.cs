/*
 * Switches on the level and plane picked by GameManager.CurrentChoice and switches off the others.
 * OnCreated publishes the instance and loads the data; OnStarted then applies the choice.
 */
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
        GameChoice choice = GameManager.CurrentChoice;
        // Stops at the shorter array, and empty slots are skipped.
        for (int i = 0; i < Data.unlockLevel.Length && i < gameLevel.Length; i++) gameLevel[i]?.SetActive(i == choice.Level);

        GameManager? manager = GameManager.instance;
        // The planes belong to the manager, so without one only the level is set.
        if (!manager.IsAlive()) return;
        SceneObject?[] planes = manager.mainPlane;
        for (int i = 0; i < planes.Length; i++) planes[i]?.SetActive(i == choice.Plane);
    }
}
