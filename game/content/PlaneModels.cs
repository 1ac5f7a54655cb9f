/*
 * Adds the shapes of one aircraft, picked by plane index, to a MeshBuilder that the caller passes
 * in. Build hands the builder to one private method per airframe, which lays down tapers, boxes,
 * cylinders and panels at fixed coordinates and uses Wing, Fin and Propeller where those fit.
 * Nothing here keeps state or finishes the mesh, so the caller makes the builder beforehand and
 * builds the mesh afterwards. Wheel is called apart from Build. Several coordinates repeat numbers
 * in PlaneDesign.All, so the two have to change together.
 */
using System.Numerics;

namespace Contrail.Game.Content;

/// <summary>
/// The six low-poly airframes, each around its own origin (the centre of gravity, nose toward +z, wheels
/// below). Wheels are separate models so the gear can spin and retract.
/// </summary>
internal static class PlaneModels
{
    // Sub-mesh order of every airframe mesh.
    public const int Primary = 0, Secondary = 1, Glass = 2, Dark = 3, Metal = 4;
    /// <summary>
    /// One more than the highest index above (4 + 1). A new sub-mesh has to raise it, and the
    /// material list needs an entry in the same order.
    /// </summary>
    public const int SubMeshes = 5;

    /// <summary>
    /// The index follows the order of PlaneDesign.All, so reordering that table without these cases
    /// would give a plane another one's tuning and colours.
    /// </summary>
    public static void Build(MeshBuilder b, int plane)
    {
        switch (plane)
        {
            case 0: Trainer(b); break;
            case 1: Biplane(b); break;
            case 2: Jet(b); break;
            case 3: Seaplane(b); break;
            case 4: Cargo(b); break;
            // Takes index 5 and also any index outside 0 to 5, so a bad index draws the stunt
            // plane instead of throwing.
            default: Stunt(b); break;
        }
    }

    /// <summary>
    /// The span runs from the centre line to one tip, so the full wing is twice as wide. Trainer's
    /// main wing has span 5.6 and measures 11.2 across; its root runs from z 1.6 back to -0.4 and
    /// its tip from 1.25 to -0.25, 0.2 higher than the root.
    /// </summary>
    private static void Wing(MeshBuilder b, float y, float z, float rootChord, float tipChord, float span, float sweep, int sub, float dihedral = 0.3f, float thickness = 0.25f)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            var rootFront = new Vector3(0, y, z + rootChord / 2);
            var rootBack = new Vector3(0, y, z - rootChord / 2);
            // The nose points toward +z, so subtracting the sweep moves the tip back; a negative
            // dihedral would make it droop.
            var tipFront = new Vector3(side * span, y + dihedral, z + tipChord / 2 - sweep);
            var tipBack = new Vector3(side * span, y + dihedral, z - tipChord / 2 - sweep);
            b.Panel(rootFront, rootBack, tipFront, tipBack, new Vector3(0, thickness, 0), sub);
        }
    }

    /// <summary>
    /// Works like one wing half stood upright at x = 0, with a fixed thickness of 0.2 across x.
    /// Jet's fin starts at y 0.9 and ends at 3.5, its root running from z -3.0 to -5.4 and its tip
    /// from -5.4 to -6.2.
    /// </summary>
    private static void Fin(MeshBuilder b, float y, float z, float rootChord, float tipChord, float height, float sweep, int sub)
    {
        b.Panel(new Vector3(0, y, z + rootChord / 2), new Vector3(0, y, z - rootChord / 2),
            new Vector3(0, y + height, z + tipChord / 2 - sweep), new Vector3(0, y + height, z - tipChord / 2 - sweep), new Vector3(0.2f, 0, 0), sub);
    }

    /// <summary>
    /// Fixed to the centre line: there is no x parameter. The z is the back of the hub, so callers
    /// pass the front end of the fuselage or cowling.
    /// </summary>
    private static void Propeller(MeshBuilder b, float y, float z)
    {
        b.Cylinder(new Vector3(0, y, z), new Vector3(0, y, z + 0.6f), 0.35f, 6, Metal, 0f);
        b.Box(new Vector3(0, y, z + 0.1f), new Vector3(0.25f, 3.2f, 0.08f), Dark);
        b.Box(new Vector3(0, y, z + 0.1f), new Vector3(3.2f, 0.25f, 0.08f), Dark);
    }

    /// <summary>A high-wing trainer: boxy cabin, straight wing, nose propeller.</summary>
    private static void Trainer(MeshBuilder b)
    {
        b.Taper(new Vector2(0, 0.4f), -1f, 1.6f, 1.8f, 3.4f, 1.3f, 1.4f, Primary);
        // Both tapers have the section 1.6 by 1.8 at z = -1, so the tail meets the cabin without a
        // step. Change the two together.
        b.Taper(new Vector2(0, 0.4f), -6.5f, 0.4f, 0.5f, -1f, 1.6f, 1.8f, Primary, 0f);
        b.Taper(new Vector2(0, 1.35f), -0.8f, 1.5f, 0.7f, 2.2f, 1.2f, 0.4f, Glass);
        Wing(b, 1.55f, 0.6f, 2.0f, 1.5f, 5.6f, 0.1f, Secondary, 0.2f);
        Wing(b, 0.55f, -5.9f, 1.3f, 0.8f, 2.1f, 0.3f, Secondary, 0f, 0.15f);
        Fin(b, 0.6f, -5.9f, 1.6f, 0.9f, 1.9f, 0.7f, Secondary);
        Propeller(b, 0.4f, 3.4f);
        // The leg ends where the nose wheel belongs: 1.05 below the origin is
        // PlaneDesign.GroundClearance and z 1.7 is NoseWheelZ.
        b.Cylinder(new Vector3(0, -0.3f, 1.5f), new Vector3(0, -1.05f, 1.7f), 0.07f, 4, Metal);
        // The main legs end at half of MainWheelTrack (2.4 / 2 = 1.2) and at MainWheelZ, -0.4.
        foreach (float s in new[] { -1f, 1f }) b.Cylinder(new Vector3(s * 0.6f, -0.3f, -0.4f), new Vector3(s * 1.2f, -1.05f, -0.4f), 0.08f, 4, Metal);
    }

    /// <summary>A biplane: two stacked wings with struts, round cowling, open cockpit.</summary>
    private static void Biplane(MeshBuilder b)
    {
        b.Taper(new Vector2(0, 0.3f), -1.5f, 1.4f, 1.4f, 2.6f, 1.5f, 1.5f, Primary);
        b.Taper(new Vector2(0, 0.3f), -6f, 0.35f, 0.4f, -1.5f, 1.4f, 1.4f, Primary, 0.2f);
        b.Cylinder(new Vector3(0, 0.3f, 2.6f), new Vector3(0, 0.3f, 3.1f), 0.85f, 8, Metal);
        b.Box(new Vector3(0, 1.1f, -0.6f), new Vector3(0.9f, 0.2f, 1.0f), Dark);
        Wing(b, -0.25f, 0.6f, 1.6f, 1.5f, 4.6f, 0f, Secondary, 0.15f, 0.2f);
        Wing(b, 2.1f, 0.9f, 1.6f, 1.5f, 4.8f, 0.2f, Secondary, 0.1f, 0.2f);
        // Four struts, a front and a rear one on each side. Their tops lean 0.2 forward because
        // the upper wing sits further forward than the lower one.
        foreach (float s in new[] { -1f, 1f })
            foreach (float z in new[] { 0.1f, 1.2f })
                b.Cylinder(new Vector3(s * 3.4f, -0.1f, z), new Vector3(s * 3.4f, 2.0f, z + 0.2f), 0.07f, 4, Metal);
        Wing(b, 0.45f, -5.5f, 1.1f, 0.8f, 1.9f, 0.2f, Secondary, 0f, 0.12f);
        Fin(b, 0.5f, -5.5f, 1.3f, 0.8f, 1.6f, 0.4f, Primary);
        Propeller(b, 0.3f, 3.1f);
        foreach (float s in new[] { -1f, 1f }) b.Cylinder(new Vector3(s * 0.4f, -0.3f, 1.2f), new Vector3(s * 0.9f, -1.05f, 1.3f), 0.08f, 4, Metal);
    }

    /// <summary>A delta-winged jet: pointed nose, bubble canopy, twin exhausts.</summary>
    private static void Jet(MeshBuilder b)
    {
        b.Taper(new Vector2(0, 0.3f), -5f, 1.6f, 1.3f, 3f, 1.2f, 1.1f, Primary);
        b.Taper(new Vector2(0, 0.3f), 3f, 1.2f, 1.1f, 6.5f, 0.15f, 0.15f, Primary, -0.1f);
        b.Ball(new Vector3(0, 1.05f, 2.6f), new Vector3(0.55f, 0.45f, 1.6f), 3, 8, Glass);
        // The trailing edge stays at z = -5 while the leading edge runs from 1.8 back to -3.6,
        // which gives the delta shape. The next panel mirrors this one by the sign of x alone, so
        // edit both.
        b.Panel(new Vector3(0, 0.1f, 1.8f), new Vector3(0, 0.1f, -5f), new Vector3(5.2f, -0.1f, -3.6f), new Vector3(5.2f, -0.1f, -5f), new Vector3(0, 0.18f, 0), Secondary);
        b.Panel(new Vector3(0, 0.1f, 1.8f), new Vector3(0, 0.1f, -5f), new Vector3(-5.2f, -0.1f, -3.6f), new Vector3(-5.2f, -0.1f, -5f), new Vector3(0, 0.18f, 0), Secondary);
        Fin(b, 0.9f, -4.2f, 2.4f, 0.8f, 2.6f, 1.6f, Secondary);
        // The fuselage ends at z = -5, so each exhaust is sunk 0.4 into it and sticks out 0.4.
        foreach (float s in new[] { -0.4f, 0.4f }) b.Cylinder(new Vector3(s, 0.2f, -5.4f), new Vector3(s, 0.2f, -4.6f), 0.4f, 8, Dark);
        foreach (float s in new[] { -1f, 1f }) b.Taper(new Vector2(s * 1.0f, 0.1f), -2f, 0.5f, 0.7f, 1.2f, 0.5f, 0.6f, Metal);
        b.Cylinder(new Vector3(0, -0.3f, 3.5f), new Vector3(0, -1.05f, 3.6f), 0.08f, 4, Metal);
        foreach (float s in new[] { -1f, 1f }) b.Cylinder(new Vector3(s * 1.2f, -0.3f, -1.8f), new Vector3(s * 1.4f, -1.05f, -1.8f), 0.1f, 4, Metal);
    }

    /// <summary>A seaplane: low wing, two floats under it, tall tail.</summary>
    private static void Seaplane(MeshBuilder b)
    {
        b.Taper(new Vector2(0, 0.6f), -1f, 1.5f, 1.7f, 3f, 1.3f, 1.4f, Primary);
        b.Taper(new Vector2(0, 0.6f), -6.5f, 0.35f, 0.5f, -1f, 1.5f, 1.7f, Primary, 0.3f);
        b.Taper(new Vector2(0, 1.5f), -0.6f, 1.4f, 0.6f, 2f, 1.1f, 0.3f, Glass);
        Wing(b, 0.2f, 0.4f, 2.1f, 1.4f, 6.2f, 0.2f, Secondary, 0.4f);
        // Here s is the float's real x offset, not just a sign, so s * 0.6 brings the strut tops
        // in to 0.78, near the wing root.
        foreach (float s in new[] { -1.3f, 1.3f })
        {
            b.Taper(new Vector2(s, -1.0f), -3.5f, 0.5f, 0.35f, 2.8f, 0.55f, 0.5f, Metal);
            b.Cylinder(new Vector3(s, -0.75f, 1.2f), new Vector3(s * 0.6f, 0.2f, 1.2f), 0.06f, 4, Metal);
            b.Cylinder(new Vector3(s, -0.75f, -1.2f), new Vector3(s * 0.6f, 0.2f, -1.2f), 0.06f, 4, Metal);
        }
        Wing(b, 0.9f, -6f, 1.3f, 0.8f, 2.2f, 0.3f, Secondary, 0f, 0.15f);
        Fin(b, 0.9f, -6f, 1.8f, 1.0f, 2.4f, 0.8f, Secondary);
        Propeller(b, 0.6f, 3f);
    }

    /// <summary>A twin-engined cargo plane: fat fuselage, high straight wing, T-tail.</summary>
    private static void Cargo(MeshBuilder b)
    {
        b.Taper(new Vector2(0, 0.9f), -3f, 2.6f, 2.7f, 4f, 2.4f, 2.4f, Primary);
        b.Taper(new Vector2(0, 0.9f), 4f, 2.4f, 2.4f, 6f, 1.2f, 1.2f, Primary, -0.2f);
        b.Taper(new Vector2(0, 0.9f), -9f, 0.6f, 0.8f, -3f, 2.6f, 2.7f, Primary, 0.8f);
        b.Taper(new Vector2(0, 1.8f), 4.2f, 1.6f, 0.5f, 5.5f, 1.0f, 0.3f, Glass, -0.3f);
        Wing(b, 2.4f, 0.8f, 2.8f, 1.6f, 9.5f, 0.3f, Secondary, 0.1f, 0.35f);
        foreach (float s in new[] { -3.6f, 3.6f })
        {
            b.Taper(new Vector2(s, 2.0f), -1.5f, 0.9f, 0.9f, 2.6f, 0.8f, 0.8f, Metal);
            // Propeller can't be used off the centre line, so the crossed blades are placed here,
            // just ahead of the engine's front at z 2.6.
            b.Box(new Vector3(s, 2.0f, 2.75f), new Vector3(0.25f, 3.4f, 0.08f), Dark);
            b.Box(new Vector3(s, 2.0f, 2.75f), new Vector3(3.4f, 0.25f, 0.08f), Dark);
        }
        Fin(b, 1.6f, -8.2f, 2.6f, 1.6f, 3.4f, 1.2f, Secondary);
        // The height is the top of the fin, 1.6 + 3.4 = 5.0; a change to the fin's height has to
        // move this tailplane too.
        Wing(b, 5.0f, -9.0f, 1.6f, 1.0f, 3.4f, 0.4f, Secondary, 0f, 0.2f);
        b.Cylinder(new Vector3(0, -0.2f, 4f), new Vector3(0, -1.05f, 4.1f), 0.1f, 4, Metal);
        // Housings in place of main legs, centred on the wheels at half of MainWheelTrack (1.4)
        // and MainWheelZ (-0.8).
        foreach (float s in new[] { -1f, 1f }) b.Box(new Vector3(s * 1.4f, -0.4f, -0.8f), new Vector3(0.6f, 0.8f, 2.6f), Secondary);
    }

    /// <summary>A stunt plane: short fuselage, big control surfaces, swept-back tips.</summary>
    private static void Stunt(MeshBuilder b)
    {
        b.Taper(new Vector2(0, 0.3f), -1f, 1.2f, 1.3f, 2.6f, 1.2f, 1.2f, Primary);
        b.Taper(new Vector2(0, 0.3f), -5f, 0.3f, 0.4f, -1f, 1.2f, 1.3f, Primary, 0.15f);
        b.Ball(new Vector3(0, 1.0f, 0.2f), new Vector3(0.5f, 0.45f, 1.3f), 3, 8, Glass);
        Wing(b, -0.1f, 0.7f, 2.0f, 1.1f, 4.4f, 0.6f, Secondary, 0f, 0.22f);
        Wing(b, 0.35f, -4.5f, 1.4f, 0.8f, 2.0f, 0.4f, Secondary, 0f, 0.12f);
        Fin(b, 0.4f, -4.5f, 1.6f, 1.0f, 1.8f, 0.5f, Secondary);
        // Fills the gap between the fuselage's front at z 2.6 and the propeller at 3.0.
        b.Cylinder(new Vector3(0, 0.3f, 2.6f), new Vector3(0, 0.3f, 3.0f), 0.65f, 8, Secondary);
        Propeller(b, 0.3f, 3.0f);
        foreach (float s in new[] { -1f, 1f }) b.Cylinder(new Vector3(s * 0.4f, -0.3f, 1.0f), new Vector3(s * 1.0f, -1.05f, 1.1f), 0.08f, 4, Metal);
    }

    /// <summary>A tyre: a short cylinder across x, centred on the origin.</summary>
    public static void Wheel(MeshBuilder b, float radius, float width)
    {
        b.Cylinder(new Vector3(-width / 2, 0, 0), new Vector3(width / 2, 0, 0), radius, 10, Dark);
        // The hub reaches 0.02 past the tyre on both sides; with equal widths its end faces would
        // lie in the same plane as the tyre's and flicker.
        b.Cylinder(new Vector3(-width / 2 - 0.02f, 0, 0), new Vector3(width / 2 + 0.02f, 0, 0), radius * 0.45f, 6, Metal);
    }
}
