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
    // Near enough that the ground comes within reach before every piece has had its turn.
    [InlineData("dropped from just above the ground", 0.15f, 100, true)]
    [InlineData("dropped from just above the ground", 0.15f, 100, false)]
    public void APieceGroupKeepsItsPiecesFaceToFaceAndRestsAsUngroupedPiecesDo(string where, float bottom, int steps, bool grouped)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        Rigidbody[] pieces = Column(scene, bottom, grouped);

        scene.Steps(1);
        // Above the ground the pairs between the pieces wait their turn; on it they are all filed at once.
        bool held = grouped && bottom > 0f;
        Assert.Equal(held, PairsBetween(scene, pieces) < 2);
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

    [Fact]
    public void AGroupReleasedBeforeEveryPieceHadItsTurnHasAllItsPairsFiledBeforeItTouchesAnything()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        // 0.15 m up: in the fifth step the ground is within the group's reach (0.1 m and two steps' travel), while
        // 0.1 m still separate them. The cubes overlap by a millimetre, so the pairs' boxes overlap however the
        // poses round.
        Rigidbody[] pieces = Column(scene, 0.15f, grouped: true, size: 1.002f);
        scene.Steps(5);
        Assert.True(pieces[0].Position.Y - 0.5f > 0.05f, $"the column touched the ground too early, at {pieces[0].Position.Y}");
        Assert.Equal(2, PairsBetween(scene, pieces));
    }

    /// <summary>A column of three cubes a metre apart (unit cubes: face to face), its bottom this high above the ground.</summary>
    private static Rigidbody[] Column(PhysicsScene scene, float bottom, bool grouped, float size = 1f)
    {
        int group = grouped ? Rigidbody.NewPieceGroup() : 0;
        var pieces = new Rigidbody[3];
        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = new SceneObject(scene.Engine, $"Piece {i}");
            piece.Transform.Position = new Vector3(0f, bottom + 0.5f + i, 0f);
            piece.AddComponent<BoxCollider>(b => b.Size = new Vector3(size));
            // The group is read as the body joins the world.
            pieces[i] = piece.AddComponent<Rigidbody>(r => r.PieceGroup = group);
        }
        return pieces;
    }

    /// <summary>Pairs of the pieces' shapes the library's tree has filed to be tested (the column has two face to face).</summary>
    private static int PairsBetween(PhysicsScene scene, Rigidbody[] pieces)
    {
        int count = 0;
        scene.World.Jitter.DynamicTree.EnumerateOverlaps((a, b) =>
        {
            if (IsPiece(a) && IsPiece(b)) count++;
        });
        return count;

        bool IsPiece(Jitter2.Collision.IDynamicTreeProxy proxy) =>
            proxy is Jitter2.Collision.Shapes.RigidBodyShape { RigidBody.Tag: PhysicsBody body } && Array.IndexOf(pieces, body.Rigidbody) >= 0;
    }
}
