using Contrail.Platform.Mathematics;
using Contrail.Platform.Rendering;

namespace Contrail.Game.Content;

/// <summary>The three kinds of material the level content is made of: lit, glowing, and see-through glowing.</summary>
internal static class MaterialRecipes
{
    /// <summary>A plainly lit surface of the given colour and shine.</summary>
    public static Material Lit(string name, string hex, float gloss) => new(name, Color.FromHex(hex)) { Glossiness = gloss };

    /// <summary>A surface that glows in its own colour, <paramref name="glow"/> of full strength, so it reads from afar.</summary>
    public static Material Glowing(string name, string hex, float glow)
    {
        Color c = Color.FromHex(hex);
        return new Material(name, c) { Glossiness = 0.5f, Emission = new Color(c.R * glow, c.G * glow, c.B * glow) };
    }

    /// <summary>A glowing, partly transparent surface, drawn after the solid ones.</summary>
    public static Material SeeThrough(string name, string hex, float alpha, float glow)
    {
        Color c = Color.FromHex(hex);
        return new Material(name, new Color(c.R, c.G, c.B, alpha))
        {
            Shading = ShadingMode.Transparent, Glossiness = 0f, Emission = new Color(c.R * glow, c.G * glow, c.B * glow),
        };
    }
}
