/*
 * Holds the materials of the room, the props, the cut plane and the ball, created together with an
 * instance, so one instance is meant to be shared by the builders. Breakable props have an outside
 * material and an inside one, which the builders hand to the slicing and fracturing options for
 * the newly exposed faces. Patterned materials get their texture from a painter method, which
 * passes a colour function to Paint; the painters vary their colours with Noise, except for the
 * plain stripes.
 */
using Contrail.Fracture.Demo;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Rendering;

namespace Contrail.Game.FractureDemo;

/// <summary>The fracture demo's materials and the small textures painted for them in code.</summary>
internal sealed class FractureDemoLook
{
    /// <summary>Fresh pale wood: the colour of a crate's cut face, which no outside surface in the room has, so screenshots can find it.</summary>
    public static readonly Color CrateCutColor = Color.FromBytes(250, 222, 120);
    /// <summary>The colour of the wall's broken faces.</summary>
    public static readonly Color WallCutColor = Color.FromBytes(168, 172, 176);

    public Material Floor { get; } = new("Floor") { Texture = Tiles(128, 8, Color.FromBytes(64, 70, 82), Color.FromBytes(54, 59, 70), Color.FromBytes(34, 37, 44)), Glossiness = 0.35f };
    public Material RoomWall { get; } = new("Room Wall") { Texture = Panels(128, Color.FromBytes(214, 200, 178), Color.FromBytes(196, 181, 158)), Glossiness = 0.05f };
    public Material Trim { get; } = new("Trim", Color.FromBytes(52, 44, 40)) { Glossiness = 0.4f };

    /// <summary>
    /// Each read makes a new material, so the three crates get one each while sharing the texture
    /// painted once in crateTexture. The CutHighlight prefix is on the outside materials of the
    /// four sliceable props, not on the bricks or the inside faces; keep it when renaming.
    /// </summary>
    public Material Crate => new(CutHighlight.MaterialPrefix + " Crate") { Texture = crateTexture, Glossiness = 0.15f };
    public Material CrateInside { get; } = new("Crate Inside") { Texture = Grain(64, CrateCutColor, Color.FromBytes(232, 194, 88)), Glossiness = 0.1f };

    public Material Pillar { get; } = new(CutHighlight.MaterialPrefix + " Pillar") { Texture = Marble(128, Color.FromBytes(232, 234, 240), Color.FromBytes(168, 176, 196)), Glossiness = 0.7f };
    public Material PillarInside { get; } = new("Pillar Inside") { Texture = Speckle(64, Color.FromBytes(40, 132, 140), Color.FromBytes(24, 96, 104)), Glossiness = 0.2f };

    public Material Ring { get; } = new(CutHighlight.MaterialPrefix + " Ring", Color.FromBytes(204, 38, 56)) { Glossiness = 0.85f };
    public Material RingInside { get; } = new("Ring Inside") { Texture = Stripes(64, Color.FromBytes(255, 226, 70), Color.FromBytes(250, 160, 30)), Glossiness = 0.3f };

    public Material Bracket { get; } = new(CutHighlight.MaterialPrefix + " Bracket", Color.FromBytes(48, 112, 212)) { Glossiness = 0.6f };
    public Material BracketInside { get; } = new("Bracket Inside") { Texture = Stripes(64, Color.FromBytes(255, 142, 40), Color.FromBytes(226, 96, 28)), Glossiness = 0.3f };

    public Material Bricks { get; } = new("Bricks") { Texture = BrickTexture(128, Color.FromBytes(166, 62, 44), Color.FromBytes(140, 50, 38), Color.FromBytes(206, 196, 180)), Glossiness = 0.05f };
    public Material BricksInside { get; } = new("Bricks Inside") { Texture = Speckle(64, WallCutColor, Color.FromBytes(132, 134, 138)), Glossiness = 0.05f };

    /// <summary>
    /// An alpha of 26 out of 255 is about a tenth opaque, which needs the transparent shading to
    /// show.
    /// </summary>
    public Material Blade { get; } = new("Cut Plane", Color.FromBytes(150, 235, 255, 26)) { Shading = ShadingMode.Transparent, Glossiness = 0.1f };
    public Material Ball { get; } = new("Ball", Color.FromBytes(40, 40, 46)) { Glossiness = 0.95f, Emission = Color.FromBytes(120, 44, 10) };

    private readonly Texture crateTexture = CrateTexture(128, Color.FromBytes(178, 124, 70), Color.FromBytes(150, 100, 54), Color.FromBytes(96, 62, 34));

    // ---- painted textures (a hash in place of noise, so every build looks the same) ----

    private static float Noise(int x, int y, int seed)
    {
        // The products overflow int (x * 374761393 does from x = 6) and must wrap; a checked
        // context would throw here.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
        h = (h ^ (h >> 13)) * 1274126177u;
        // Keeps 16 bits and divides by their largest value, so the result runs from 0 to 1, both
        // included. Callers pass different seeds to keep their patterns unrelated.
        return ((h ^ (h >> 16)) & 0xffff) / 65535f;
    }

    private static Texture Paint(string name, int size, Func<int, int, Color> colour)
    {
        var texture = new Texture(name, size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                texture.SetPixel(x, y, colour(x, y));
        return texture;
    }

    private static Texture Tiles(int size, int count, Color a, Color b, Color grout) => Paint("Tiles", size, (x, y) =>
    {
        int cell = size / count;
        // With 128 pixels and 8 tiles a cell is 16 wide, and grout takes its first row and column
        // only, so repeats meet in a single line. The count must not exceed the size, or cell
        // becomes 0 and the remainder throws.
        if (x % cell == 0 || y % cell == 0) return grout;
        Color c = ((x / cell + y / cell) & 1) == 0 ? a : b;
        return Color.Lerp(c, grout, Noise(x, y, 1) * 0.15f);
    });

    private static Texture Panels(int size, Color a, Color b) => Paint("Panels", size, (x, y) =>
    {
        if (x % (size / 2) < 2) return Color.Lerp(b, Color.Black, 0.25f);
        // Dividing the coordinates by 4 gives each 4 by 4 block one shade.
        return Color.Lerp(a, b, Noise(x / 4, y / 4, 2) * 0.6f);
    });

    private static Texture CrateTexture(int size, Color wood, Color woodDark, Color frame) => Paint("Crate", size, (x, y) =>
    {
        int border = size / 10;
        bool edge = x < border || y < border || x >= size - border || y >= size - border;
        bool diagonal = Math.Abs(x - y) < border * 0.7f;
        // Tested before the planks so the frame and brace cover them. At size 128 the border is 12
        // pixels and the brace reaches 8 pixels either side of the diagonal.
        if (edge || diagonal) return Color.Lerp(frame, woodDark, Noise(x, y / 8, 3) * 0.5f);
        // Planks are 128 / 5 = 25 rows high; the leftover rows 125 to 127 lie under the border.
        int plank = y / (size / 5);
        Color c = (plank & 1) == 0 ? wood : woodDark;
        if (y % (size / 5) == 0) return frame;
        return Color.Lerp(c, woodDark, Noise(x / 6, y, 4) * 0.35f);
    });

    private static Texture Grain(int size, Color light, Color dark) => Paint("Grain", size, (x, y) =>
    {
        // Sine bands about 11 pixels apart, swayed up to 3 pixels sideways along y, then shifted
        // from -1..1 to 0..1.
        float ring = MathF.Sin((x + MathF.Sin(y * 0.2f) * 3f) * 0.55f) * 0.5f + 0.5f;
        return Color.Lerp(light, dark, ring * 0.55f + Noise(x, y, 5) * 0.1f);
    });

    private static Texture Marble(int size, Color light, Color vein) => Paint("Marble", size, (x, y) =>
    {
        float v = MathF.Abs(MathF.Sin((x + y) * 0.09f + MathF.Sin(y * 0.13f) * 2.2f + Noise(x / 8, y / 8, 6) * 1.5f));
        // The small exponent lifts middling values towards light (0.1 becomes about 0.45), so the
        // vein colour survives only as thin lines where the sine nears zero.
        return Color.Lerp(vein, light, MathF.Pow(v, 0.35f));
    });

    /// <summary>
    /// Multiplying fine noise by noise in 3-pixel blocks keeps the mix low (0.5 * 0.5 = 0.25), so a
    /// dominates and b shows as clustered flecks.
    /// </summary>
    private static Texture Speckle(int size, Color a, Color b) => Paint("Speckle", size, (x, y) => Color.Lerp(a, b, Noise(x, y, 7) * Noise(x / 3, y / 3, 8)));

    /// <summary>
    /// Division binds before the &amp; here: at size 64, pixel (10, 3) gives 13 / 8 = 1, which is
    /// odd, so b.
    /// </summary>
    private static Texture Stripes(int size, Color a, Color b) => Paint("Stripes", size, (x, y) => ((x + y) / (size / 8) & 1) == 0 ? a : b);

    private static Texture BrickTexture(int size, Color brick, Color brickDark, Color mortar) => Paint("Bricks", size, (x, y) =>
    {
        int rowHeight = size / 8, brickWidth = size / 4;
        int row = y / rowHeight;
        // Odd rows move by half a brick: at size 128, x = 20 in row 1 becomes 36, which is 4
        // pixels into brick 1.
        int shifted = x + (row & 1) * brickWidth / 2;
        if (y % rowHeight < 2 || shifted % brickWidth < 2) return mortar;
        // Hashes the brick's column and row, not the pixel, so a brick keeps one base colour.
        Color c = Noise(shifted / brickWidth, row, 9) > 0.5f ? brick : brickDark;
        return Color.Lerp(c, mortar, Noise(x, y, 10) * 0.18f);
    });
}
