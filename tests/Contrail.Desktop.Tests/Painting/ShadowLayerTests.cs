using Contrail.Desktop.Painting;

namespace Contrail.Desktop.Tests.Painting;

/// <summary>A panel's shadow filled once per pixel must darken as much as its layers one over another would.</summary>
public sealed class ShadowLayerTests
{
    [Theory]
    [InlineData(0.5f, 1, 0.5f)]
    [InlineData(0.5f, 2, 0.75f)]
    [InlineData(0.5f, 3, 0.875f)]
    [InlineData(0.09f, 3, 0.246429f)] // 1 − 0.91³
    [InlineData(0f, 3, 0f)]
    [InlineData(1f, 2, 1f)]
    public void Layers_of_black_combine_as_repeated_blending(float alpha, int count, float expected)
    {
        Assert.Equal(expected, ShapePainter.Layers(alpha, count), 5);

        // The same by blending a grey background under each layer in turn.
        float background = 0.8f, blended = background;
        for (int i = 0; i < count; i++) blended *= 1f - alpha;
        Assert.Equal(blended, background * (1f - ShapePainter.Layers(alpha, count)), 5);
    }
}
