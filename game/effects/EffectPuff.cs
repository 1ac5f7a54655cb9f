using System.Numerics;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Scene;

namespace Contrail.Game.Effects;

/// <summary>
/// One blob of an effect (a lick of fire, a puff of smoke, a sheet of spray): after a delay it grows, drifts and
/// fades over its life, on its own copy of its material, then hides.
/// </summary>
internal sealed class EffectPuff : Behaviour
{
    public float delay;
    public float life = 1f;
    public Vector3 startScale = Vector3.One, endScale = Vector3.One * 2f;
    /// <summary>Starting velocity in world units per second; slowed by the drag and bent by the acceleration.</summary>
    public Vector3 velocity;
    public Vector3 acceleration;
    public float drag;
    public Color startColor = Color.White, endColor = Color.White;
    /// <summary>Emission as a share of the colour at the start and at the end (0 for smoke, high for fire).</summary>
    public float startGlow, endGlow;
    /// <summary>Whether the transform is moved and scaled (false for pieces a rigid body carries).</summary>
    public bool animatesTransform = true;
    /// <summary>Lie flat in the world whatever the effect's own rotation (rings on the ground or the sea).</summary>
    public bool level;
    /// <summary>Whether the velocity and acceleration are given in the effect's own axes (smoke left behind a rolling wheel).</summary>
    public bool inEffectAxes;
    /// <summary>Stay hidden until <see cref="Restart"/> is called (the puffs of a trail).</summary>
    public bool waitForRestart;

    private float age;
    private Vector3 startVelocity;
    private Material? material;
    private MeshRenderer? meshRenderer;

    protected override void OnStarted()
    {
        meshRenderer = GetComponent<MeshRenderer>();
        if (meshRenderer.IsAlive() && meshRenderer.SharedMaterials.Length > 0) material = meshRenderer.Materials[0];
        if (inEffectAxes && Transform.Parent is { } effect)
        {
            velocity = Vector3.Transform(velocity, effect.Rotation);
            acceleration = Vector3.Transform(acceleration, effect.Rotation);
        }
        startVelocity = velocity;
        if (level) Transform.Rotation = Quaternion.Identity;
        Apply(0f);
        if (waitForRestart) age = delay + life;
        if (meshRenderer.IsAlive()) meshRenderer.Enabled = delay <= 0f && !waitForRestart;
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        age += dt;
        if (age < delay) return;
        if (meshRenderer.IsAlive() && !meshRenderer.Enabled && age - delay < life) meshRenderer.Enabled = true;
        float t = (age - delay) / MathF.Max(life, 1e-3f);
        if (t >= 1f)
        {
            if (meshRenderer.IsAlive() && meshRenderer.Enabled) meshRenderer.Enabled = false;
            return;
        }
        if (animatesTransform)
        {
            velocity += acceleration * dt;
            velocity /= 1f + drag * dt;
            Transform.Position += velocity * dt;
        }
        Apply(t);
    }

    /// <summary>Plays the puff again from the start at a world position (trails reuse their puffs this way).</summary>
    public void Restart(Vector3 at)
    {
        age = 0f;
        velocity = startVelocity;
        Transform.Position = at;
        if (meshRenderer.IsAlive()) meshRenderer.Enabled = delay <= 0f;
        Apply(0f);
    }

    private void Apply(float t)
    {
        // Fast at first, then slowing: as a burst or a puff spreads.
        float grow = 1f - (1f - t) * (1f - t);
        if (animatesTransform) Transform.LocalScale = Vector3.Lerp(startScale, endScale, grow);
        if (material is null) return;
        Color c = Color.Lerp(startColor, endColor, t);
        material.Color = c;
        float glow = Maths.Lerp(startGlow, endGlow, t);
        material.Emission = new Color(c.R * glow, c.G * glow, c.B * glow);
    }
}
