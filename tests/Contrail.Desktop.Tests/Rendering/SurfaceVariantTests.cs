using Contrail.Desktop.Rendering;
using Contrail.Platform.Rendering;
using SceneColor = Contrail.Platform.Mathematics.Color;

namespace Contrail.Desktop.Tests.Rendering;

/// <summary>Which parts of the surface shader a material gets: nothing it shows may be compiled out.</summary>
public sealed class SurfaceVariantTests
{
    private static readonly Texture Checker = new("Checker", 2, 2);

    private static Material Make(string kind) => kind switch
    {
        "matte" => new Material("Rock", SceneColor.FromHex("#8C8A84")) { Glossiness = 0f },
        "default" => new Material("Grass", SceneColor.FromHex("#6FAE4A")),
        "glossy" => new Material("Hull", SceneColor.White) { Glossiness = 0.5f },
        "textured" => new Material("Crate") { Texture = Checker, Glossiness = 0.15f },
        "unlit" => new Material("Lamp", SceneColor.White) { Shading = ShadingMode.Unlit, Glossiness = 0.7f },
        "see-through" => new Material("Sea", new SceneColor(0.2f, 0.5f, 0.7f, 0.78f)) { Shading = ShadingMode.Transparent, Glossiness = 0.8f },
        "puff" => new Material("Smoke", new SceneColor(0.3f, 0.3f, 0.3f, 0.7f)) { Shading = ShadingMode.Transparent, Glossiness = 0f, SoftPuff = true },
        // Only see-through surfaces are drawn as puffs: a solid one keeps its mesh.
        "solid puff" => new Material("Rock", SceneColor.White) { Glossiness = 0f, SoftPuff = true },
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    // Matte and lightly glossy surfaces are lit once a corner; from a gloss of one half the glint is lit once a pixel.
    [InlineData("matte", "#define LIT\n#define VERTEX_LIT\n")]
    [InlineData("default", "#define LIT\n#define VERTEX_LIT\n")]
    [InlineData("glossy", "#define LIT\n")]
    [InlineData("textured", "#define TEXTURED\n#define LIT\n#define VERTEX_LIT\n")]
    [InlineData("unlit", "")]
    [InlineData("see-through", "#define LIT\n")]
    [InlineData("puff", "#define LIT\n#define VERTEX_LIT\n#define SOFT_PUFF\n")]
    [InlineData("solid puff", "#define LIT\n#define VERTEX_LIT\n")]
    public void A_material_gets_the_parts_it_shows(string kind, string defines)
    {
        Assert.Equal("#define INSTANCED\n" + defines, SurfaceVariant.For(Make(kind), instanced: true, fog: false).Defines);
        Assert.Equal("#define FOG\n" + defines, SurfaceVariant.For(Make(kind), instanced: false, fog: true).Defines);
    }

    [Fact]
    public void The_full_form_has_every_part_of_the_shading()
    {
        SurfaceVariant plain = SurfaceVariant.For(Make("unlit"), instanced: false, fog: true);
        Assert.Equal("#define FOG\n#define TEXTURED\n#define LIT\n", plain.Full.Defines);
        Assert.False(plain.Full.Instanced);
        // A puff's full form is still a puff: falling back must not turn it into a square.
        Assert.Equal("#define INSTANCED\n#define TEXTURED\n#define LIT\n#define SOFT_PUFF\n",
            SurfaceVariant.For(Make("puff"), instanced: true, fog: false).Full.Defines);
    }
}
