/*
 * Builds the level objects' materials through the recipe methods imported from MaterialRecipes,
 * one readonly field per surface. The field initialisers run again for each new palette, so pass
 * one instance around where objects are to share materials.
 */
using Contrail.Platform.Rendering;
using static Contrail.Game.Content.MaterialRecipes;

namespace Contrail.Game.Content;

/// <summary>Materials of the level objects, one set per scene build: bright, glowing colours that read from the air.</summary>
internal sealed class LevelObjectPalette
{
    public readonly Material Ring = Glowing("Ring", "#FFB21E", 0.55f);
    public readonly Material CheckPoint = Glowing("CheckPoint", "#2EE6C8", 0.6f);
    /// <summary>
    /// Differs from Flare only in name and colour, as both pass 0.4 and 0.8.
    /// </summary>
    public readonly Material Beacon = SeeThrough("Beacon", "#5FF5DD", 0.4f, 0.8f);
    public readonly Material Flare = SeeThrough("Flare", "#FF7A1A", 0.4f, 0.8f);
    public readonly Material Airport = Glowing("AirportLights", "#7CFF6A", 0.8f);
    public readonly Material Hull = Lit("Hull", "#F4F4EE", 0.5f);
    public readonly Material HullStripe = Lit("HullStripe", "#D93A2B", 0.4f);
    public readonly Material Deck = Lit("Deck", "#A9784A", 0.1f);
    public readonly Material Skin = Lit("Skin", "#E9B48C", 0.1f);
    /// <summary>
    /// Repeats Flare's #FF7A1A as its own literal, so recolouring one leaves the other unchanged.
    /// </summary>
    public readonly Material LifeJacket = Glowing("LifeJacket", "#FF7A1A", 0.35f);
    public readonly Material Trousers = Lit("Trousers", "#2D3E66", 0.1f);
    public readonly Material Olive = Lit("Olive", "#5B6B3A", 0.2f);
    public readonly Material DarkMetal = Lit("DarkMetal", "#34383D", 0.5f);
    public readonly Material MissileBody = Lit("MissileBody", "#EEEEEA", 0.6f);
    public readonly Material MissileNose = Lit("MissileNose", "#C8302A", 0.5f);
    public readonly Material Exhaust = Glowing("Exhaust", "#FFC04A", 1f);
    /// <summary>
    /// The material is named "AirportAsphalt", not after the field; Marking likewise gets an
    /// "Airport" prefix.
    /// </summary>
    public readonly Material Asphalt = Lit("AirportAsphalt", "#3A3D42", 0.2f);
    public readonly Material Marking = Lit("AirportMarking", "#F2F2EA", 0.2f);
    public readonly Material WindmillWhite = Lit("WindmillWhite", "#F2F1EC", 0.3f);
}
