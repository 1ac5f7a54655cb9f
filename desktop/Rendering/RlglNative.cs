/*
 * Binds rlgl functions from the same native library Raylib_cs uses, so these calls act on whatever
 * vertex array and shader the surrounding Rlgl calls have bound.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>The few low-level drawing calls of the native library that the C# binding does not expose.</summary>
internal static unsafe partial class RlglNative
{
    public const int Float = 0x1406;

    /// <summary>
    /// Divisor 1 advances the attribute once per instance, not per vertex; a matrix needs it on all
    /// four column slots.
    /// </summary>
    [LibraryImport(Rlgl.NativeLibName, EntryPoint = "rlSetVertexAttributeDivisor")]
    public static partial void SetVertexAttributeDivisor(uint index, int divisor);

    /// <summary>
    /// Count is in indices, three per triangle; a null buffer reads the bound vertex array's own
    /// index buffer.
    /// </summary>
    [LibraryImport(Rlgl.NativeLibName, EntryPoint = "rlDrawVertexArrayElementsInstanced")]
    public static partial void DrawVertexArrayElementsInstanced(int offset, int count, void* buffer, int instances);

    [LibraryImport(Rlgl.NativeLibName, EntryPoint = "rlDrawVertexArrayElements")]
    public static partial void DrawVertexArrayElements(int offset, int count, void* buffer);

    [LibraryImport(Rlgl.NativeLibName, EntryPoint = "rlUnloadVertexBuffer")]
    public static partial void UnloadVertexBuffer(uint id);
}
