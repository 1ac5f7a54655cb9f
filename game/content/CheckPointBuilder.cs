using System.Numerics;
using Contrail.Game.Missions;
using Contrail.Platform.Audio;
using Contrail.Platform.MiniMap;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>
/// Builds a checkpoint chain: each gate a big glowing hoop with a beam of light standing through it down to the
/// ground, so the next one shows from far off; only the first is active, each passed one switches on its successor.
/// </summary>
internal static class CheckPointBuilder
{
    public const float GateRadius = 24f;
    /// <summary>How far the beam climbs above the gate: it shows over the hills from across the island.</summary>
    public const float BeamHeight = 260f;

    /// <summary>One gate of a chain: where it is, which way it faces (degrees about y) and how high the ground is below it.</summary>
    public readonly record struct Gate(Vector3 Position, float HeadingDegrees, float GroundHeight);

    /// <summary>Builds the chain in order under a parent; the sounds sit on an object of their own, since a passed gate is switched off.</summary>
    public static List<CheckPoint> BuildChain(Engine engine, Transform parent, LevelObjectPalette look, IReadOnlyList<Gate> gates)
    {
        SceneObject sounds = SceneParts.Node(engine, "CheckPointSounds", parent, Vector3.Zero);
        AudioSource chime = sounds.AddComponent<AudioSource>(a => { a.Clip = LevelObjectSounds.CheckpointChime(); a.SpatialBlend = 0f; });
        AudioSource pilot = sounds.AddComponent<AudioSource>(a => { a.Clip = LevelObjectSounds.PilotCall(); a.SpatialBlend = 0f; a.Volume = 0.8f; });

        var chain = new List<CheckPoint>();
        for (int i = 0; i < gates.Count; i++)
        {
            SceneObject gate = BuildGate(engine, parent, look, gates[i], "CheckPoint" + (i + 1));
            chain.Add(gate.AddComponent<CheckPoint>(c => { c.checkSound = chime; c.pilotSound = pilot; }));
        }
        for (int i = 0; i < chain.Count; i++)
        {
            if (i + 1 < chain.Count) chain[i].nextCheckPoint = chain[i + 1].Object;
            if (i > 0) chain[i].Object.SetActive(false);
        }
        return chain;
    }

    private static SceneObject BuildGate(Engine engine, Transform parent, LevelObjectPalette look, Gate at, string name)
    {
        var hoop = new MeshBuilder(1);
        hoop.Torus(Vector3.Zero, GateRadius, 1.6f, 36, 8, 0);
        // Four fins on the hoop, pointing in: they make the opening's centre plain at a glance.
        for (int k = 0; k < 4; k++)
        {
            float a = MathF.Tau * (k + 0.5f) / 4f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            hoop.Cylinder(dir * (GateRadius - 1f), dir * (GateRadius - 5f), 1.1f, 4, 0, 0f);
        }
        SceneObject gate = SceneParts.Model(engine, name, parent, hoop.Build(name), new[] { look.CheckPoint }, at.Position, new Vector3(0f, at.HeadingDegrees, 0f));
        SceneParts.Box(gate, Vector3.Zero, new Vector3(GateRadius * 2f, GateRadius * 2f, 10f), trigger: true);
        gate.AddComponent<MiniMapMarker>(m => { m.Kind = MiniMapMarkerKind.Checkpoint; m.Color = look.CheckPoint.Color; });

        // The beam: from the ground up through the gate and well above it.
        float bottom = at.GroundHeight - at.Position.Y, top = BeamHeight;
        var beam = new MeshBuilder(1);
        beam.Cylinder(new Vector3(0f, bottom, 0f), new Vector3(0f, top, 0f), 5f, 10, 0, 2.5f);
        SceneParts.Model(engine, "Beam", gate.Transform, beam.Build(name + "Beam"), new[] { look.Beacon });
        return gate;
    }
}
