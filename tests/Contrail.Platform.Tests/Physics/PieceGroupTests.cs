using System.Numerics;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Platform.Tests.Physics;

/// <summary>
/// Pieces of one solid broken apart: the contact tests between them are held back only while nothing else is near and
/// they move as one, so they end up resting exactly as pieces that were never grouped.
/// </summary>
[Collection(nameof(SerialPhysics))]
public class PieceGroupTests
{
    [Theory]
    // A column of three unit cubes, face to face, its bottom this high above the ground.
    [InlineData("high in the air", 20f, 20, true)]
    [InlineData("high in the air", 20f, 20, false)]
    [InlineData("standing on the ground", 0f, 60, true)]
    [InlineData("standing on the ground", 0f, 60, false)]
    [InlineData("dropped from a little height", 1f, 200, true)]
    [InlineData("dropped from a little height", 1f, 200, false)]
    public void APieceGroupKeepsItsPiecesFaceToFaceAndRestsAsUngroupedPiecesDo(string where, float bottom, int steps, bool grouped)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        int group = grouped ? Rigidbody.NewPieceGroup() : 0;
        var pieces = new Rigidbody[3];
        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = new SceneObject(scene.Engine, $"Piece {i}");
            piece.Transform.Position = new Vector3(0f, bottom + 0.5f + i, 0f);
            piece.AddComponent<BoxCollider>();
            // The group is read as the body joins the world.
            pieces[i] = piece.AddComponent<Rigidbody>(r => r.PieceGroup = group);
        }

        scene.Steps(1);
        // Above the ground the pairs between the pieces wait their turn; on it they are all tested at once.
        bool held = grouped && bottom >= 1f;
        Assert.Equal(held, scene.World.NarrowPhaseCache.Skipped > 0);
        scene.Steps(steps - 1);

        float fallen = bottom > 10f ? 0.5f * 9.81f * MathF.Pow(steps * 0.02f, 2f) : bottom;
        for (int i = 0; i < pieces.Length; i++)
        {
            Vector3 p = pieces[i].Position;
            // Each piece one metre above the one below it, as cut, whether falling or resting (the library lets
            // resting bodies sink up to a centimetre into each other).
            Assert.True(MathF.Abs(p.Y - pieces[0].Position.Y - i) < 0.015f * i + 1e-4f, $"{where}: piece {i} at {p.Y}, the bottom one at {pieces[0].Position.Y}");
            Assert.True(MathF.Abs(p.X) < 0.03f && MathF.Abs(p.Z) < 0.03f, $"{where}: piece {i} moved sideways to {p}");
        }
        // Falling freely (the free-fall distance, to within the solver's rounding) or resting on the ground.
        float expectedBottom = bottom > 10f ? bottom + 0.5f - fallen : 0.5f;
        Assert.True(MathF.Abs(pieces[0].Position.Y - expectedBottom) < 0.05f, $"{where}: the bottom piece at {pieces[0].Position.Y}, expected {expectedBottom}");
    }
}
