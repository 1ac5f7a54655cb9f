/*
 * Pins down the edges of the maths helpers: interpolation and stepping stop at their target, and a
 * seeded generator can be replayed. The tests share no state and compare results with hand-worked
 * values.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Contrail.Platform.Mathematics;


namespace Contrail.Platform.Tests.Core;

public partial class MathsTests
{
    [Theory]
    [InlineData(0f, 10f, 0.5f, 5f)]
    [InlineData(0f, 10f, 1.5f, 10f)]
    [InlineData(0f, 10f, -1f, 0f)]
    public void Lerp_clamps_its_factor(float a, float b, float t, float expected) => Assert.Equal(expected, Maths.Lerp(a, b, t));

    /// <summary>
    /// In the third case the target lies below the start, so the step of 2 is subtracted: 5 becomes
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(5f, -5f, 2f, 3f)]
    public void Move_towards_never_overshoots(float current, float target, float step, float expected) =>
        Assert.Equal(expected, Maths.MoveTowards(current, target, step));

    [Fact]
    public void Rotate_towards_and_slerp_stop_at_the_target()
    {
        Quaternion from = Quaternion.Identity, to = Rotations.Euler(0, 90, 0);
        Assert.Equal(30f, Rotations.Angle(from, Rotations.RotateTowards(from, to, 30f)), 2);
        // A step of 500 degrees against a turn of 90 must land on the target, not swing past it.
        Assert.Equal(0f, Rotations.Angle(to, Rotations.RotateTowards(from, to, 500f)), 2);
        Assert.Equal(0f, Rotations.Angle(to, Rotations.Slerp(from, to, 2f)), 2);
        Assert.Equal(0f, Vector3.Distance(new Vector3(10, 0, 0), Vectors.MoveTowards(Vector3.Zero, new Vector3(10, 0, 0), 100f)));
    }

    [Fact]
    public void A_seeded_generator_repeats_and_identifiers_have_the_usual_form()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 20; i++) Assert.Equal(a.Range(-5f, 5f), b.Range(-5f, 5f));
        string id = a.NewIdentifier();
        Assert.Matches(IdentifierPattern(), id);
        Assert.NotEqual(id, a.NewIdentifier());
        // The upper bound of the whole-number range is exclusive, so Range(3, 6) may give 3, 4 or
        // 5.
        for (int i = 0; i < 100; i++) Assert.InRange(a.Range(3, 6), 3, 5);
    }

    /// <summary>
    /// The fixed 4 and the [89ab] digit are the version and variant marks of a random UUID.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$")]
    private static partial Regex IdentifierPattern();
}
