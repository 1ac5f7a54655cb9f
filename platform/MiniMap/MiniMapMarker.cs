using Contrail.Platform.Mathematics;
using Contrail.Platform.Runtime;
using Contrail.Platform.Scene;

namespace Contrail.Platform.MiniMap;

/// <summary>What a mini-map mark stands for.</summary>
public enum MiniMapMarkerKind
{
    Checkpoint,
    Target,
    Airport,
    /// <summary>Coastline and landmarks: drawn small and under the rest, and never pinned to the rim.</summary>
    Scenery,
}

/// <summary>Marks its object on the mini-map while it is active.</summary>
public sealed class MiniMapMarker : Component
{
    private Color? color;

    public MiniMapMarkerKind Kind { get; set; } = MiniMapMarkerKind.Checkpoint;

    /// <summary>The mark's colour; by kind unless set (checkpoints yellow, targets red, airports green, scenery sand).</summary>
    public Color Color
    {
        get => color ?? Kind switch
        {
            MiniMapMarkerKind.Target => new Color(0.95f, 0.2f, 0.15f),
            MiniMapMarkerKind.Airport => new Color(0.2f, 0.85f, 0.3f),
            MiniMapMarkerKind.Scenery => new Color(0.93f, 0.85f, 0.62f, 0.9f),
            _ => new Color(1f, 0.85f, 0.1f),
        };
        set => color = value;
    }

    protected internal override void OnEnabled() => MiniMapMarkers.Of(Engine).Add(this);
    protected internal override void OnDisabled() => MiniMapMarkers.Of(Engine).Remove(this);
}

/// <summary>The live markers of an engine, in the order they became active.</summary>
public sealed class MiniMapMarkers
{
    private readonly List<MiniMapMarker> markers = new();

    public static MiniMapMarkers Of(Engine engine) => engine.GetService(static _ => new MiniMapMarkers());

    public IReadOnlyList<MiniMapMarker> All => markers;

    internal void Add(MiniMapMarker m) { if (!markers.Contains(m)) markers.Add(m); }
    internal void Remove(MiniMapMarker m) => markers.Remove(m);
}
