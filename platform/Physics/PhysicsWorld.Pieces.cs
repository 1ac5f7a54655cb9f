using Jitter2.LinearMath;

namespace Contrail.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private void JoinPieceGroup(PhysicsBody pb, int id)
    {
        PieceGroup? group = null;
        foreach (PieceGroup g in pieceGroups) if (g.Id == id) { group = g; break; }
        if (group is null) pieceGroups.Add(group = new PieceGroup(id));
        // A piece that comes after the others have stepped did not start in the pose they were cut in.
        else if (group.Started) group.Release();
        pb.Turn = group.NextTurn();
        group.Members.Add(pb);
        pb.Group = group;
    }

    private void LeavePieceGroup(PhysicsBody pb)
    {
        if (pb.Group is not { } group) return;
        group.Members.Remove(pb);
        pb.Group = null;
        if (group.Members.Count == 0) pieceGroups.Remove(group);
    }

    /// <summary>
    /// How far a piece of a group that has not stepped yet moves over the group's first steps (its velocity and
    /// gravity, a step more than they last): the room its shapes are filed with in the library's tree, so that
    /// the hundreds of pieces of a break are not all filed again in the next step. Zero for any other body.
    /// </summary>
    private JVector PieceRoom(PhysicsBody pb)
    {
        if (pb.Group is not { Started: false, Released: false }) return JVector.Zero;
        float t = (PieceGroup.ReleaseSteps + 1) * engine.Time.FixedDeltaTime;
        JVector fall = pb.Body.AffectedByGravity ? world.Gravity * (0.5f * t * t) : JVector.Zero;
        return pb.Body.Velocity * t + fall;
    }

    /// <summary>Before a step: lets each group of pieces decide what it still holds back, and forgets the released ones.</summary>
    private void PiecesBeforeStep(float dt)
    {
        if (pieceGroups.Count == 0) return;
        float fastest = 0f;
        foreach (PhysicsBody pb in bodies)
            if (pb.Body.IsActive) fastest = MathF.Max(fastest, pb.Body.Velocity.Length());
        for (int i = pieceGroups.Count - 1; i >= 0; i--)
        {
            PieceGroup group = pieceGroups[i];
            group.BeforeStep(world.DynamicTree, dt, fastest);
            if (!group.Released) continue;
            foreach (PhysicsBody pb in group.Members) pb.Group = null;
            pieceGroups.RemoveAt(i);
        }
    }

    private void PiecesAfterStep()
    {
        foreach (PieceGroup group in pieceGroups) group.AfterStep();
    }
}
