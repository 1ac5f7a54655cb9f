using Contrail.Platform.Rendering;

namespace Contrail.Fracture;

/// <summary>Mesh helpers of the library: the vertex layout every mesh it makes uses, and island separation.</summary>
public static partial class MeshUtils
{
    /// <summary>Position, normal and first texture coordinate, all 32-bit floats in stream 0, matching <see cref="MeshVertex"/>.</summary>
    public static readonly VertexAttribute[] layout =
    {
        new(VertexAttributeKind.Position, 3),
        new(VertexAttributeKind.Normal, 3),
        new(VertexAttributeKind.TexCoord0, 2),
    };
}
