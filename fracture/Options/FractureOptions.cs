using System.Numerics;
using Contrail.Platform.Rendering;

namespace Contrail.Fracture;

/// <summary>How a mesh is broken into fragments.</summary>
public sealed class FractureOptions
{
    /// <summary>Number of pieces to cut.</summary>
    public int fragmentCount = 10;

    /// <summary>Which components of the random cut normal may be non-zero.</summary>
    public bool xAxis = true, yAxis = true, zAxis = true;

    /// <summary>Split each piece into its connected islands.</summary>
    public bool detectFloatingFragments;

    /// <summary>One cut per frame (run-time fracture only).</summary>
    public bool asynchronous;

    /// <summary>Material of the cut faces (sub-mesh 1).</summary>
    public Material? insideMaterial;

    public Vector2 textureScale = Vector2.One;
    public Vector2 textureOffset = Vector2.Zero;
}

/// <summary>How a mesh is sliced in two.</summary>
public sealed class SliceOptions
{
    /// <summary>Pieces may be sliced again.</summary>
    public bool enableReslicing;

    /// <summary>How many generations may be sliced again.</summary>
    public int maxResliceCount = 1;

    public bool detectFloatingFragments;
    public Material? insideMaterial;
    public Vector2 textureScale = Vector2.One;
    public Vector2 textureOffset = Vector2.Zero;

    /// <summary>Carried for scene data; no operation reads it.</summary>
    public bool invokeCallbacks;
}

/// <summary>Whether fragments may be fractured again.</summary>
public sealed class RefractureOptions
{
    public bool enableRefracturing;

    /// <summary>How many generations may be fractured again.</summary>
    public int maxRefractureCount = 1;

    /// <summary>Whether fractures of fragments fire the completion event.</summary>
    public bool invokeCallbacks;
}

/// <summary>How pre-computed fragments are released and stored.</summary>
public sealed class PrefractureOptions
{
    /// <summary>One release frees all sibling fragments.</summary>
    public bool unfreezeAll = true;

    /// <summary>Carried and passed on; fragment meshes are not written to files.</summary>
    public bool saveFragmentsToDisk;

    public string saveLocation = "";
}
