using System.Numerics;
using Contrail.Game.Flight;
using Contrail.Platform.Scene;

namespace Contrail.Game.Tests;

/// <summary>The chase camera after the plane explodes: it backs off and up to watch, clear of the ground, and lets go on a continue.</summary>
public class ImpactViewTests
{
    private sealed class Rig
    {
        public readonly RulesWorld World = new(level: 3);
        public readonly SceneObject Camera;
        public readonly CameraScript Follow;
        public readonly ImpactView View;

        public Rig(bool chasing)
        {
            World.Plane.Transform.Position = new Vector3(0f, 30f, 0f);
            Camera = new SceneObject(World.Engine, "Camera");
            // Behind the plane (which flies towards +Z) and a little above, looking at it.
            Camera.Transform.Position = new Vector3(0f, 33f, -12f);
            Camera.Transform.Rotation = Contrail.Platform.Mathematics.Rotations.LookRotation(Vector3.Normalize(new Vector3(0f, -3f, 12f)));
            Follow = Camera.AddComponent<CameraScript>(c => c.Enabled = chasing);
            View = Camera.AddComponent<ImpactView>();
            World.Control.camScript = Follow;
            World.Steps(1);
            // The follow has no target in this world; keep the camera where it was put.
            Camera.Transform.Position = new Vector3(0f, 33f, -12f);
        }
    }

    [Theory]
    [InlineData(false)]   // open ground far below
    [InlineData(true)]    // a hill rising behind the camera, higher than where it would rest
    public void After_the_explosion_the_chase_camera_backs_off_and_up_and_looks_at_it(bool hill)
    {
        var rig = new Rig(chasing: true);
        using RulesWorld w = rig.World;
        w.Box("Ground", "Untagged", new Vector3(0f, -1f, 0f), new Vector3(2000f, 2f, 2000f));
        if (hill) w.Box("Hill", "Untagged", new Vector3(0f, 40f, -60f), new Vector3(80f, 80f, 40f));
        Vector3 blast = w.Plane.Transform.Position;
        float before = Vector3.Distance(rig.Camera.Transform.Position, blast);

        w.Control.Blast();
        w.Steps(250); // 5 s
        Vector3 eye = rig.Camera.Transform.Position;

        Assert.True(Vector3.Distance(eye, blast) > before + 15f, $"the camera stayed close: {eye}");
        Assert.True(eye.Y > 33f, $"the camera did not rise: {eye}");
        Assert.True(eye.Z < -12f, $"the camera did not back off the way it came: {eye}");
        if (hill) Assert.True(eye.Y > 80f, $"the camera rests inside the hill: {eye}");
        Vector3 toBlast = Vector3.Normalize(blast - eye);
        Assert.True(Vector3.Dot(rig.Camera.Transform.Forward, toBlast) > 0.95f, $"the camera does not look at the explosion: {rig.Camera.Transform.Forward}");
    }

    [Fact]
    public void A_camera_held_elsewhere_at_the_explosion_stays_where_it_is()
    {
        var rig = new Rig(chasing: false);
        using RulesWorld w = rig.World;
        w.Control.Blast();
        w.Steps(100);
        Assert.False(rig.View.Watching);
        Assert.Equal(new Vector3(0f, 33f, -12f), rig.Camera.Transform.Position);
    }

    [Fact]
    public void A_continue_gives_the_camera_back_to_the_chase()
    {
        var rig = new Rig(chasing: true);
        using RulesWorld w = rig.World;
        w.Control.Blast();
        w.Steps(20);
        Assert.True(rig.View.Watching);
        rig.Follow.Enabled = true;
        w.Steps(1);
        Assert.False(rig.View.Watching);
        Vector3 held = rig.Camera.Transform.Position;
        w.Steps(50);
        // Nothing moves the camera now but the chase, which has no target here.
        Assert.Equal(held, rig.Camera.Transform.Position);
    }
}
