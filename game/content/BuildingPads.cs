using System.Numerics;
using Contrail.Platform.Mathematics;

namespace Contrail.Game.Content;

/// <summary>
/// The levelled ground under each target structure, as a builder would lay it: a flat pad at the mean natural
/// ground under the structure's footprint, blended into the land round it, so no building is sunk into a slope.
/// </summary>
internal static class BuildingPads
{
    /// <summary>A pad: the middle and half extents of the footprint it keeps flat, its height, and how deep the structure's foot goes into it.</summary>
    public readonly record struct Pad(Vector2 Centre, Vector2 Half, float Height, float Foundation);

    /// <summary>How deep a structure's foot is set into its pad, so no gap shows under it and a broken foot is pushed loose.</summary>
    public const float Foundation = 0.5f;

    /// <summary>Width of the ground round a pad over which it eases into the land.</summary>
    public const float Blend = 70f;

    // The flat part reaches a whole terrain cell past the footprint, so every drawn triangle under the
    // structure has all its corners on the pad and the drawn ground there is flat too.
    private static readonly float Margin = IslandTerrain.Cell;

    /// <summary>Every pad on the island; a footprint is given from the site's middle and covers its parts, turned as they stand.</summary>
    public static readonly Pad[] All =
    {
        Make(TowerLevel.TargetAt, Vector2.Zero, new Vector2(8f, 8f)),
        Make(ResidentialLevel.TargetAt, Vector2.Zero, new Vector2(34f, 34f)),
        Make(AbandonedLevel.TargetAt, Vector2.Zero, new Vector2(34f, 34f)),
        Make(CastleLevel.TargetAt, Vector2.Zero, new Vector2(24f, 24f)),
        Make(SpaceBaseLevel.TargetAt, new Vector2(-6f, 8f), new Vector2(32f, 28f)),
        // The base's buildings and, east of them, the missile's pad of level 9.
        Make(ArmyBase.Site, new Vector2(13f, -10f), new Vector2(58f, 38f)),
    };

    /// <summary>The height a structure's foot stands at on the pad whose footprint holds (x, z), or null where there is none.</summary>
    public static float? FootAt(float x, float z)
    {
        foreach (Pad pad in All)
            if (MathF.Abs(x - pad.Centre.X) <= pad.Half.X && MathF.Abs(z - pad.Centre.Y) <= pad.Half.Y) return pad.Height - pad.Foundation;
        return null;
    }

    /// <summary>Whether (x, z) lies on a pad's footprint or within <paramref name="reach"/> metres of it, where a structure stands.</summary>
    public static bool Covers(float x, float z, float reach)
    {
        foreach (Pad pad in All)
            if (MathF.Abs(x - pad.Centre.X) <= pad.Half.X + reach && MathF.Abs(z - pad.Centre.Y) <= pad.Half.Y + reach) return true;
        return false;
    }

    /// <summary>The ground at (x, z) once every pad is laid on the natural ground <paramref name="natural"/>.</summary>
    public static float Level(float x, float z, float natural)
    {
        float ground = natural, free = -1f;
        foreach (Pad pad in All)
        {
            float dx = MathF.Abs(x - pad.Centre.X) - pad.Half.X - Margin, dz = MathF.Abs(z - pad.Centre.Y) - pad.Half.Y - Margin;
            float outside = MathF.Max(0f, MathF.Max(dx, dz));
            if (outside >= Blend) continue;
            float w = 1f - outside / Blend;
            // The runway and the landing field stay as they are, even where a pad's edge reaches them.
            if (free < 0f) free = IslandTerrain.OffAirfields(x, z);
            ground = Maths.LerpUnclamped(ground, pad.Height, w * w * (3f - 2f * w) * free);
        }
        return ground;
    }

    private static Pad Make(Vector2 site, Vector2 offset, Vector2 half, float foundation = Foundation)
    {
        Vector2 centre = site + offset;
        // The mean natural ground under the footprint, sampled finer than the noise's lattice: the pad is cut into
        // the slope on its high side and built up on its low side, as a builder levels a site.
        float sum = 0f;
        const int steps = 8;
        for (int i = 0; i <= steps; i++)
            for (int j = 0; j <= steps; j++)
                sum += IslandTerrain.NaturalHeight(
                    centre.X - half.X + 2f * half.X * i / steps, centre.Y - half.Y + 2f * half.Y * j / steps);
        float level = sum / ((steps + 1) * (steps + 1));
        return new Pad(centre, half, level, foundation);
    }
}
