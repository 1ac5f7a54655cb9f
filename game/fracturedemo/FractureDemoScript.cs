using System.Numerics;
using Contrail.Fracture.Demo;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Scene;

namespace Contrail.Game.FractureDemo;

/// <summary>
/// Plays the fracture demo without a player, on fixed physics steps so every run does the same: it walks
/// up to props and slices them with the cut plane, throws balls at the brick wall, then settles on a view of
/// the whole room. Window tests and screenshots use it.
/// </summary>
internal sealed class FractureDemoScript : Behaviour
{
    /// <summary>One move of the script: on a fixed step, stand somewhere, look at a point, tilt the plane, then act two steps later.</summary>
    private readonly record struct Move(int Step, Vector3 Stand, Vector3 LookAt, float PlaneRoll, Action<FractureDemoScript>? Act);

    /// <summary>The fixed step after which the script has done everything and only watches.</summary>
    public const int LastStep = 86;

    private static readonly Move[] Moves =
    {
        new(2, new(-3.0f, 0f, 0.6f), FractureDemoProps.CratePlaces[0] + new Vector3(0f, 0.3f, 0f), 36f, s => s.Slice()),
        new(12, new(-2.6f, 0f, 0.2f), FractureDemoProps.CratePlaces[0] + new Vector3(0f, 0.4f, 0f), 0f, s => s.Fire()),
        new(24, new(-1.2f, 0f, 0.0f), new(-1.6f, 2.0f, 8.2f), 0f, s => s.Fire()),
        new(36, new(0.2f, 0f, -0.6f), FractureDemoProps.RingPlace + new Vector3(0f, 0.2f, 0f), 70f, s => s.Slice()),
        new(48, new(0.6f, 0f, -1.0f), new(1.2f, 1.6f, 8.2f), 0f, s => s.Fire()),
        new(60, new(2.4f, 0f, -1.2f), FractureDemoProps.BracketPlace + new Vector3(0f, 0.25f, 0f), -35f, s => s.Slice()),
        new(72, new(2.0f, 0f, 1.0f), FractureDemoProps.PillarPlace + new Vector3(0f, 0.6f, 0f), 0f, s => s.Fire()),
        new(LastStep, new(-0.6f, 0f, -1.8f), new(-0.6f, 0.7f, 5.6f), 0f, null),
    };

    public Transform? player;
    public Transform? eye;
    public PlaneSlicer? plane;
    public Projectile? launcher;

    private int step;

    /// <summary>How many objects the script's cuts have sliced so far.</summary>
    public int Sliced { get; private set; }
    /// <summary>How many balls it has thrown.</summary>
    public int Fired { get; private set; }

    protected override void OnFixedUpdate()
    {
        step++;
        foreach (Move move in Moves)
        {
            if (move.Step == step) Stand(move);
            // Two steps later the physics world has caught up with the move, so sweeps see the new pose.
            if (move.Step + 2 == step) move.Act?.Invoke(this);
        }
    }

    private void Stand(Move move)
    {
        if (player == null || eye == null) return;
        player.Position = new Vector3(move.Stand.X, FractureDemoPlayer.Start.Y, move.Stand.Z);
        Vector3 eyePosition = player.Position + new Vector3(0f, FractureDemoPlayer.EyeHeight, 0f);
        Vector3 look = move.LookAt - eyePosition;
        float yaw = MathF.Atan2(look.X, look.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(look.Y, new Vector2(look.X, look.Z).Length()) * 180f / MathF.PI;
        player.Rotation = Rotations.Euler(0f, yaw, 0f);
        eye.LocalEulerAngles = new Vector3(pitch, 0f, 0f);
        if (plane != null) plane.Transform.LocalEulerAngles = new Vector3(0f, 0f, move.PlaneRoll);
    }

    private void Slice()
    {
        if (plane != null) Sliced += plane.SliceAhead();
    }

    private void Fire()
    {
        if (launcher != null && launcher.Fire() is not null) Fired++;
    }
}
