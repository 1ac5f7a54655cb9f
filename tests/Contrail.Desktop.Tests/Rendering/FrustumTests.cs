using System.Numerics;
using Contrail.Desktop.Rendering;

namespace Contrail.Desktop.Tests.Rendering;

public sealed class FrustumTests
{
    private static readonly Frustum View = new(60f, 16f / 9f, 0.5f, 100f);

    [Theory]
    [InlineData(0f, 0f, -10f, 1f, true)]    // straight ahead (eye space looks down -z)
    [InlineData(0f, 0f, 5f, 1f, false)]     // behind
    [InlineData(0f, 0f, -0.2f, 0.5f, true)] // straddles the near plane
    [InlineData(0f, 0f, -150f, 10f, false)] // past the far plane
    [InlineData(0f, 0f, -105f, 10f, true)]  // reaches back inside the far plane
    [InlineData(30f, 0f, -10f, 1f, false)]  // far off to the right
    [InlineData(10.5f, 0f, -10f, 1f, true)] // just over the right edge but overlapping it
    [InlineData(0f, 7f, -10f, 1f, false)]   // above
    [InlineData(float.NaN, 0f, -10f, 1f, true)] // never hide what cannot be judged
    public void Spheres_are_kept_unless_wholly_outside(float x, float y, float z, float radius, bool kept) =>
        Assert.Equal(kept, View.MayContain(new Vector3(x, y, z), radius));
}
