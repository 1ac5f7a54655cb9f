using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Contrail.Fracture;

/// <summary>
/// Room made at the end of one of a piece's index lists for the triangles a slice adds to it, written in place and
/// cut back to what was written by <see cref="Close"/>.
/// </summary>
// Adding through the list costs a call per index in code compiled ahead of time, which cannot take the runtime's
// list code inline.
internal ref struct TriangleRoom
{
    private readonly List<int> list;
    private readonly Span<int> room;
    private readonly int[] map;
    private readonly int start;
    private int added;

    /// <summary>Room for up to most indices; map renumbers a parent's vertices for <see cref="AddMapped"/>.</summary>
    public TriangleRoom(List<int> list, int most, int[] map)
    {
        this.list = list;
        this.map = map;
        start = list.Count;
        CollectionsMarshal.SetCount(list, start + most);
        room = CollectionsMarshal.AsSpan(list)[start..];
    }

    /// <summary>Adds a triangle of the piece's own vertices.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(int a, int b, int c)
    {
        room[added] = a;
        room[added + 1] = b;
        room[added + 2] = c;
        added += 3;
    }

    /// <summary>Adds a triangle of the parent's vertices through the index map.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void AddMapped(int a, int b, int c) => Add(map[a], map[b], map[c]);

    /// <summary>Cuts the list back to the indices written.</summary>
    public readonly void Close() => CollectionsMarshal.SetCount(list, start + added);
}
