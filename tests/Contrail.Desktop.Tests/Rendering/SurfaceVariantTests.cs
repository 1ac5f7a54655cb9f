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
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [InlineData("matte", "#define LIT\n")]
    [InlineData("default", "#define LIT\n#define GLOSSY\n")]
    [InlineData("glossy", "#define LIT\n#define GLOSSY\n")]
    [InlineData("textured", "#define TEXTURED\n#define LIT\n#define GLOSSY\n")]
    [InlineData("unlit", "")]
    [InlineData("see-through", "#define LIT\n#define GLOSSY\n")]
    public void A_material_gets_the_parts_it_shows(string kind, string defines)
    {
        Assert.Equal(defines, SurfaceVariant.For(Make(kind), instanced: true, fog: false).Defines);
        Assert.Equal("#define FOG\n" + defines, SurfaceVariant.For(Make(kind), instanced: false, fog: true).Defines);
    }

    [Fact]
    public void The_full_form_has_every_part_of_the_shading()
    {
        SurfaceVariant plain = SurfaceVariant.For(Make("unlit"), instanced: false, fog: true);
        Assert.Equal("#define FOG\n#define TEXTURED\n#define LIT\n#define GLOSSY\n", plain.Full.Defines);
        Assert.False(plain.Full.Instanced);
    }
}
