namespace Contrail.Game.Core;

/// <summary>The level and plane a gameplay scene flies, read from the store once and checked against the counts.</summary>
public readonly record struct GameChoice(int Level, int Plane)
{
    /// <summary>
    /// Reads `CurrentLevel` and `SelectedPlane`. A stored value outside its range (a damaged or foreign store)
    /// falls back to 0 with a warning; the store itself is left as it is.
    /// </summary>
    public static GameChoice FromStore() => new(Data.CurrentLevelIndex, Data.SelectedPlaneIndex);
}
