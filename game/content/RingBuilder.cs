using System.Numerics;
using Contrail.Game.Missions;
using Contrail.Platform.Audio;
using Contrail.Platform.MiniMap;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Game.Content;

/// <summary>Builds rings to fly through: a glowing hoop facing along its own z, a trigger across its opening, its chime and its map mark.</summary>
internal static class RingBuilder
{
    public static SceneObject Build(Engine engine, Transform parent, LevelObjectPalette look, Vector3 position, float headingDegrees, float radius = 14f)
    {
        var b = new MeshBuilder(1);
        b.Torus(Vector3.Zero, radius, radius * 0.09f, 32, 8, 0);
        SceneObject ring = SceneParts.Model(engine, "Ring", parent, b.Build("Ring"), new[] { look.Ring }, position, new Vector3(0f, headingDegrees, 0f));
        ring.AddComponent<AudioSource>(a => a.SpatialBlend = 0f);
        SceneParts.Box(ring, Vector3.Zero, new Vector3(radius * 1.8f, radius * 1.8f, 4f), trigger: true);
        ring.AddComponent<RingScript>(r => r.ringSound = LevelObjectSounds.RingChime());
        ring.AddComponent<MiniMapMarker>(m => { m.Kind = MiniMapMarkerKind.Checkpoint; m.Color = look.Ring.Color; });
        return ring;
    }
}
