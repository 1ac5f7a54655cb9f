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
