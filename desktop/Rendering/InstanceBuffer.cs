using System.Numerics;
using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// Every model matrix of a frame in one vertex buffer, uploaded once before drawing. Two buffers take turns,
/// so a frame never rewrites the one the previous frame may still be drawing from.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    public const int MatrixBytes = 64;
    /// <summary>Slot 0 always holds the identity, for geometry already placed in the world.</summary>
    public const int IdentitySlot = 0;

    private readonly uint[] buffers = new uint[2];
    private readonly int[] capacities = new int[2];
    private Matrix4x4[] staging = new Matrix4x4[256];
    private int count, current;

    public int Count => count;

    /// <summary>The buffer of the frame being drawn.</summary>
    public uint Current => buffers[current];

    public void Clear()
    {
        count = 0;
        Add(Matrix4x4.Identity);
    }

    /// <summary>Adds a model matrix (row-vector form, whose memory is the column-major matrix OpenGL wants).</summary>
    public int Add(in Matrix4x4 model)
    {
        if (count == staging.Length) Array.Resize(ref staging, count * 2);
        staging[count] = model;
        return count++;
    }

    public void Upload()
    {
        current ^= 1;
        if (count == 0) return;
        int bytes = count * MatrixBytes;
        fixed (Matrix4x4* data = staging)
        {
            if (capacities[current] < bytes)
            {
                if (buffers[current] != 0) RlglNative.UnloadVertexBuffer(buffers[current]);
                int capacity = Math.Max(bytes, staging.Length * MatrixBytes);
                buffers[current] = Rlgl.LoadVertexBuffer(null, capacity, true);
                capacities[current] = capacity;
            }
            Rlgl.UpdateVertexBuffer(buffers[current], data, bytes, 0);
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < buffers.Length; i++)
            if (buffers[i] != 0) { RlglNative.UnloadVertexBuffer(buffers[i]); buffers[i] = 0; }
    }
}
