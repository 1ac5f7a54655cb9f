/*
 * Holds the materials the level builders share, made by the field initialisers when an instance is
 * constructed. Each new instance runs all the recipes again, so one is created per build and
 * passed along. The fields fix which material is used, not its settings, so a change to one shows
 * on every part using it.
 */
using Contrail.Platform.Rendering;
using static Contrail.Game.Content.MaterialRecipes;

namespace Contrail.Game.Content;

/// <summary>Materials of the crash targets: walls, roofs and metal in strong colours that stand out from the island's greens.</summary>
internal sealed class TargetLook
{
    public readonly Material Stone = Lit("TargetStone", "#B9AE98", 0.1f);
    public readonly Material Brick = Lit("TargetBrick", "#B5533C", 0.1f);
    public readonly Material Plaster = Lit("TargetPlaster", "#EFE4CF", 0.15f);
    public readonly Material Roof = Lit("TargetRoof", "#8E2F25", 0.2f);
    public readonly Material Concrete = Lit("TargetConcrete", "#8C8F93", 0.1f);
    public readonly Material Rust = Lit("TargetRust", "#7A4B2C", 0.1f);
    public readonly Material Metal = Lit("TargetMetal", "#D8DCE2", 0.7f);
    public readonly Material Camouflage = Lit("TargetCamouflage", "#56633A", 0.2f);
    public readonly Material Warning = Glowing("TargetWarning", "#FF3B24", 0.5f);
    /// <summary>
    /// Goes to each breakable tower part as a second material beside its outer one.
    /// </summary>
    public readonly Material Inside = Lit("TargetInside", "#5A4C40", 0f);
    public readonly Material DroneBody = Lit("DroneBody", "#2B2F36", 0.6f);
    public readonly Material DroneLight = Glowing("DroneLight", "#FF2A2A", 1f);
}
