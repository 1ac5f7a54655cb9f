namespace Contrail.Fracture;

/// <summary>The two sub-meshes of every mesh the library makes; the value indexes <see cref="FragmentData.Triangles"/>.</summary>
public enum SlicedMeshSubmesh
{
    /// <summary>The outer surface of the source mesh.</summary>
    Default = 0,

    /// <summary>Faces created by cuts.</summary>
    CutFace = 1,
}
