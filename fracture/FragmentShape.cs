using Contrail.Platform.Rendering;

namespace Contrail.Fracture;

/// <summary>
/// What one cut piece becomes: its island meshes (one when islands are not split off), already named, and the
/// mass each of its fragments gets, the piece's bounding volume over the source's (not a number when unknown).
/// </summary>
internal sealed record FragmentShape(Mesh[] Meshes, float Mass);
