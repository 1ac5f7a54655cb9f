using System.Numerics;
using Contrail.Platform.Mathematics;
using Contrail.Platform.Rendering;
using Contrail.Platform.Scene;

namespace Contrail.Game.Effects;

/// <summary>Makes an effect's fading light visible: a glowing ball whose size and brightness follow the light's intensity.</summary>
internal sealed class FlashGlow : Behaviour
{
    public Light? source;
    /// <summary>Radius of the ball at an intensity of 1.</summary>
    public float radiusPerIntensity = 4f;
    public Color color = new(1f, 0.78f, 0.35f, 0.8f);

    private Material? material;
    private MeshRenderer? meshRenderer;
    private float startIntensity = 1f;

    protected override void OnStarted()
    {
        meshRenderer = GetComponent<MeshRenderer>();
        if (meshRenderer.IsAlive() && meshRenderer.SharedMaterials.Length > 0) material = meshRenderer.Materials[0];
        if (source.IsAlive()) startIntensity = MathF.Max(1e-3f, source.Intensity);
        Apply();
    }

    protected override void OnUpdate() => Apply();

    private void Apply()
    {
        float intensity = source.IsAlive() ? MathF.Max(0f, source.Intensity) : 0f;
        if (meshRenderer.IsAlive()) meshRenderer.Enabled = intensity > 0f;
        if (intensity <= 0f) return;
        // Swells to full size as soon as the flash goes off, then shrinks slowly while it dims.
        float share = intensity / startIntensity;
        Transform.LocalScale = Vector3.One * (radiusPerIntensity * startIntensity * (0.55f + 0.45f * MathF.Sqrt(share)));
        if (material is null) return;
        material.Color = new Color(color.R, color.G, color.B, color.A * Maths.Clamp01(share * 1.4f));
        material.Emission = new Color(color.R * share * 0.8f, color.G * share * 0.8f, color.B * share * 0.8f);
    }
}
