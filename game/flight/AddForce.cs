using System.Numerics;
using Contrail.Platform.Physics;
using Contrail.Platform.Scene;

namespace Contrail.Game.Flight;

/// <summary>The kick a debris piece of an effect gets when it is created: a force and a torque, each fixed or drawn at random.</summary>
public sealed class AddForce : Behaviour
{
    public Vector3 Force;
    /// <summary>Draw each component of the force between minus and plus its set value.</summary>
    public bool RandomForce;
    public Vector3 TurqueForce;
    /// <summary>Draw each component of the torque between minus and plus its set value.</summary>
    public bool RandomTurque;

    protected override void OnStarted()
    {
        Rigidbody? body = GetComponent<Rigidbody>();
        if (body == null) return;
        if (RandomForce) Force = Draw(Force);
        body!.AddForce(Force);
        if (RandomTurque) TurqueForce = Draw(TurqueForce);
        body.AddTorque(TurqueForce);
    }

    private Vector3 Draw(Vector3 limit)
    {
        float x = Engine.Random.Range(-limit.X, limit.X);
        float y = Engine.Random.Range(-limit.Y, limit.Y);
        float z = Engine.Random.Range(-limit.Z, limit.Z);
        return new Vector3(x, y, z);
    }
}
