using System.Numerics;
using Contrail.Platform.Rendering;

namespace Contrail.Fracture.Demo;

/// <summary>The material convention a shader uses to draw where a plane would cut an object.</summary>
public static class CutHighlight
{
    /// <summary>Only materials whose name begins with this are highlighted.</summary>
    public const string MaterialPrefix = "HighlightSlice";
    public const string NormalName = "CutPlaneNormal";
    public const string OriginName = "CutPlaneOrigin";

    /// <summary>An origin that switches the highlight off.</summary>
    public static readonly Vector3 Off = new(float.PositiveInfinity);

    public static bool IsHighlightable(Material? material) =>
        material is not null && material.Name.StartsWith(MaterialPrefix, StringComparison.Ordinal);

    /// <summary>Marks the material with the plane through origin with the given normal.</summary>
    public static void Show(Material material, Vector3 normal, Vector3 origin)
    {
        material.SetVector(NormalName, normal);
        material.SetVector(OriginName, origin);
    }

    public static void Hide(Material material) => material.SetVector(OriginName, Off);
}
