/*
 * Turns hex colours into the materials the scenery shares. Each field initialiser calls one of
 * three private factories, for lit, glowing or see-through surfaces, so creating a Palette creates
 * its whole set. The fields are readonly but the materials can still be altered, and a change to
 * one shows on everything that uses it.
 */
using Contrail.Platform.Mathematics;
using Contrail.Platform.Rendering;

namespace Contrail.Game.Content;

/// <summary>The scenery's materials, one set per scene build.</summary>
internal sealed class Palette
{
    public readonly Material Sand = Lit("Sand", "#E8D39A");
    public readonly Material Grass = Lit("Grass", "#6FAE4A");
    public readonly Material DarkGrass = Lit("DarkGrass", "#4E8B3A");
    public readonly Material Rock = Lit("Rock", "#8C8A84");
    public readonly Material SeaFloor = Lit("SeaFloor", "#C9B27A");
    public readonly Material Asphalt = Lit("Asphalt", "#3A3D42");
    public readonly Material Marking = Lit("Marking", "#F2F2EA");
    public readonly Material Leaves = Lit("Leaves", "#2F7D3A");
    public readonly Material Trunk = Lit("Trunk", "#7A5233");
    public readonly Material Wall = Lit("Wall", "#EDE6D6");
    public readonly Material Roof = Lit("Roof", "#B8492F");
    public readonly Material Metal = Lit("Metal", "#A9B1BA");
    public readonly Material Red = Lit("Red", "#D23B2E");
    public readonly Material Glass = Lit("Glass", "#7FC4E8");
    public readonly Material Lamp = Emissive("Lamp", "#FFF3B0");
    public readonly Material Water = Sea();

    private static Material Lit(string name, string hex) => new(name, Color.FromHex(hex));

    private static Material Emissive(string name, string hex)
    {
        var m = new Material(name, Color.FromHex(hex)) { Shading = ShadingMode.Unlit };
        // Set after construction because an object initialiser cannot read the colour of the
        // material it is still building.
        m.Emission = m.Color;
        return m;
    }

    private static Material Sea()
    {
        Color c = Color.FromHex("#2B7FB8");
        // Only the alpha differs from the parsed colour; 0.78 lets some of the sea floor show
        // through.
        return new Material("Sea", new Color(c.R, c.G, c.B, 0.78f)) { Shading = ShadingMode.Transparent, Glossiness = 0.8f };
    }
}
