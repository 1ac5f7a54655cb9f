using System.Numerics;
using Contrail.Platform.Mathematics;

namespace Contrail.Platform.Rendering;

/// <summary>How a material is shaded.</summary>
public enum ShadingMode { Lit, Unlit, Transparent }

/// <summary>A surface look: base colour, optional texture and named vector parameters for the shader.</summary>
public sealed class Material
{
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);

    public Material(string name, Color color) { Name = name; Color = color; }
    public Material(string name = "Material") : this(name, Color.White) { }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Texture? Texture { get; set; }
    public ShadingMode Shading { get; set; } = ShadingMode.Lit;
    /// <summary>How shiny the lit surface is, 0 (matte) to 1.</summary>
    public float Glossiness { get; set; } = 0.2f;
    /// <summary>Light the surface gives off by itself, added to the lit colour.</summary>
    public Color Emission { get; set; } = Color.Black;
    /// <summary>
    /// See-through only: drawn as a soft round puff turned to the eye, as wide as the mesh, instead of the mesh itself
    /// (smoke, fire, spray), and faded out as the eye comes close so a puff never fills the view.
    /// </summary>
    public bool SoftPuff { get; set; }

    public void SetVector(string name, Vector4 value) => vectors[name] = value;
    public void SetVector(string name, Vector3 value) => vectors[name] = new Vector4(value, 0f);
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out Vector4 v) ? v : Vector4.Zero;
    public bool HasVector(string name) => vectors.ContainsKey(name);
    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;

    /// <summary>A separate copy, so changing it leaves the original alone.</summary>
    public Material Clone()
    {
        var copy = new Material(Name, Color) { Texture = Texture, Shading = Shading, Glossiness = Glossiness, Emission = Emission, SoftPuff = SoftPuff };
        foreach (var (k, v) in vectors) copy.vectors[k] = v;
        return copy;
    }
}

/// <summary>An RGBA image in memory, rows from the bottom up.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Name = name; Width = width; Height = height;
        Pixels = new uint[width * height];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Packed 0xAABBGGRR pixels (bytes R, G, B, A in memory order).</summary>
    public uint[] Pixels { get; }
    public int Version { get; private set; }
    public bool Repeat { get; set; } = true;

    public void SetPixel(int x, int y, Color c) => Pixels[y * Width + x] = Pack(c);

    public Color GetPixel(int x, int y)
    {
        uint p = Pixels[y * Width + x];
        return Color.FromBytes((byte)p, (byte)(p >> 8), (byte)(p >> 16), (byte)(p >> 24));
    }

    public void MarkChanged() => Version++;

    public static uint Pack(Color c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(c.R) | B(c.G) << 8 | B(c.B) << 16 | B(c.A) << 24;
    }
}
