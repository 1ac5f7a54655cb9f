namespace Contrail.Platform.Physics;

/// <summary>How a collider's surface slides and bounces: friction and bounciness.</summary>
public sealed class PhysicsMaterial
{
    private float friction = 0.6f;
    private float bounciness;

    public PhysicsMaterial(string name = "Material") { Name = name; }

    public string Name { get; set; }

    /// <summary>Friction coefficient, 0 or more (0 slides freely).</summary>
    public float Friction
    {
        get => friction;
        set => friction = float.IsFinite(value) && value >= 0f ? value : friction;
    }

    /// <summary>Share of the approach speed kept after a bounce, 0 to 1.</summary>
    public float Bounciness
    {
        get => bounciness;
        set => bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : bounciness;
    }

    /// <summary>The material of colliders that have none of their own.</summary>
    public static PhysicsMaterial Default { get; } = new("Default");
}
