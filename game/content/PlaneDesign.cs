using Contrail.Platform.Mathematics;

namespace Contrail.Game.Content;

/// <summary>One plane's look and tuning: colours, top speed, control angles, drag, mass and gear layout.</summary>
internal sealed record PlaneDesign(
    string Name,
    Color Primary,
    Color Secondary,
    float MaxSpeed,
    float MaxSteerAngle,
    float MaxTakeOffAngle,
    float MaxTurnAngle,
    float MinDrag,
    float Mass,
    float EngineTorqueMul,
    float NoseWheelZ,
    float MainWheelZ,
    float MainWheelTrack,
    float WheelRadius,
    bool RetractableGear,
    float EngineBaseHz)
{
    /// <summary>Height of the airframe's origin above the ground when standing on its wheels.</summary>
    public const float GroundClearance = 1.05f;

    /// <summary>The six planes by plane index. The biplane and the seaplane keep their gear down: no gear button for them.</summary>
    public static readonly PlaneDesign[] All =
    {
        new("Trainer", Color.FromHex("#F4F1E8"), Color.FromHex("#D8432F"), 60f, 18f, 22f, 30f, 0.40f, 16000f, 1.0f, 1.7f, -0.4f, 2.4f, 0.38f, true, 52f),
        new("Biplane", Color.FromHex("#E3B23C"), Color.FromHex("#2F5D8A"), 50f, 20f, 24f, 32f, 0.45f, 17000f, 1.0f, 1.3f, 1.3f, 1.8f, 0.45f, false, 44f),
        new("Jet", Color.FromHex("#9AA7B4"), Color.FromHex("#3C4C5C"), 110f, 14f, 20f, 26f, 0.30f, 14000f, 1.2f, 3.6f, -1.8f, 2.8f, 0.36f, true, 90f),
        new("Seaplane", Color.FromHex("#E8E8E8"), Color.FromHex("#2A9D8F"), 55f, 18f, 22f, 30f, 0.45f, 15600f, 1.0f, 1.9f, -0.6f, 2.6f, 0.36f, false, 48f),
        new("Cargo", Color.FromHex("#6B7F4E"), Color.FromHex("#D9D2B6"), 70f, 14f, 18f, 24f, 0.35f, 20300f, 1.3f, 4.1f, -0.8f, 2.8f, 0.5f, true, 38f),
        new("Stunt", Color.FromHex("#D7263D"), Color.FromHex("#F5F5F5"), 75f, 24f, 28f, 36f, 0.40f, 12800f, 1.0f, 1.1f, 1.1f, 2.0f, 0.36f, true, 64f),
    };
}
