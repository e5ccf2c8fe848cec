/*
 * Builds low-poly meshes for houses and town props out of boxes, prisms, blobs and flat faces. A
 * house is two separate meshes that fit only when Walls and Roof get the same width, depth and
 * wall height. Props are picked by a string in Prop, which calls one private builder per kind,
 * while PropFootprint is a parallel switch giving the ground they cover. A new kind needs an entry
 * in both, or it yields a null mesh or the 0.5 fallback footprint. Each builder fills its own
 * LowPolyBuilder and ends with ToMesh, so the shared state is just the read-only colours and calls
 * may come in any order.
 */
using Quelvarin.Content.Maps;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Game.World.Models;

/// <summary>Low-poly buildings and town props, centred on their footprint with the ground at y = 0 and the front facing −z.</summary>
public static class Map_StructureModels
{
    private static readonly Color Timber = new(0.36f, 0.25f, 0.16f);
    /// <summary>
    /// Used for the door panel and also for the underside of pitched roofs, so a change here alters
    /// both.
    /// </summary>
    private static readonly Color DarkOpening = new(0.16f, 0.12f, 0.1f);
    private static readonly Color Glass = new(0.55f, 0.68f, 0.75f);
    private static readonly Color StoneGrey = new(0.6f, 0.58f, 0.55f);
    private static readonly Color Water = new(0.3f, 0.55f, 0.78f);

    /// <summary>
    /// The walls of a building: a body sunk half a unit into the ground (for slopes), a door in the
    /// front, windows on every side and corner posts.
    /// </summary>
    public static Mesh Walls(float width, float depth, float height, Color wall)
    {
        var b = new LowPolyBuilder();
        // Box takes a centre and a full size, so this spans y = -0.5 to height: for height 3 the
        // centre is 1.25 and the size 3.5.
        b.Box(new Vector3(0, (height - 0.5f) * 0.5f, 0), new Vector3(width, height + 0.5f, depth), wall);
        // The plinth reaches from y = -0.4 to 0.1 and stands out 0.15 on every side, further than
        // the door panel, so it reads as a low step in front of the door.
        b.Box(new Vector3(0, -0.15f, 0), new Vector3(width + 0.3f, 0.5f, depth + 0.3f), StoneGrey);
        const float Post = 0.3f;
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            // Pulling the centre in by 0.12 while the post's half-width is 0.15 leaves 0.03
            // outside both walls, which keeps the post faces off the wall planes.
            b.Box(new Vector3(sx * ((width * 0.5f) - (Post * 0.4f)), height * 0.5f, sz * ((depth * 0.5f) - (Post * 0.4f))), new Vector3(Post, height, Post), Timber);
        }

        // The top beam stands out 0.025, slightly less than the corner posts' 0.03, so the two
        // timber surfaces do not share a plane.
        b.Box(new Vector3(0, height - 0.15f, 0), new Vector3(width + 0.05f, 0.3f, depth + 0.05f), Timber);
        // Door size follows the building up to a cap: width 4 and height 3 give a door of 1.2 by
        // 2.25, and from a width of about 4.7 it stays at 1.4.
        var doorWidth = MathF.Min(1.4f, width * 0.3f);
        var doorHeight = MathF.Min(2.3f, height * 0.75f);
        // The front is at negative z. The panel's centre lies 0.02 outside the wall and it is 0.1
        // thick, so it shows 0.07 in front and no hole is cut in the body.
        b.Box(new Vector3(0, doorHeight * 0.5f, (-depth * 0.5f) - 0.02f), new Vector3(doorWidth, doorHeight, 0.1f), DarkOpening);
        b.Box(new Vector3(0, doorHeight + 0.08f, (-depth * 0.5f) - 0.04f), new Vector3(doorWidth + 0.3f, 0.16f, 0.12f), Timber);
        // Tying the window height to the door keeps them in proportion: a door of 2.25 puts window
        // centres at 1.6875.
        var windowY = MathF.Min(height * 0.6f, doorHeight * 0.75f);
        var windowSize = new Vector3(0.8f, 0.8f, 0.1f);
        // At width 4 the window centres are at x = ±1.2 and the frames cover 0.7 to 1.7, which
        // just fits between the door edge at 0.6 and the corner post at 1.73. Narrower walls have
        // no room, so they get no windows here.
        if (width >= 4f)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                Window(b, new Vector3(side * width * 0.3f, windowY, (-depth * 0.5f) - 0.03f), windowSize, 0f);
                Window(b, new Vector3(side * width * 0.3f, windowY, (depth * 0.5f) + 0.03f), windowSize, 0f);
            }
        }

        // Each side wall gets one central window. The 90 degree yaw turns the window's thin axis
        // to x, and multiplying the 0.03 offset by the side pushes it outward on both walls.
        if (depth >= 4f)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                Window(b, new Vector3((width * 0.5f * side) + (0.03f * side), windowY, 0), windowSize, 90f);
            }
        }

        return b.ToMesh("Walls");
    }

    /// <summary>A roof standing on walls of the given height, overhanging them by <paramref name="overhang"/>.</summary>
    public static Mesh Roof(float width, float depth, float wallHeight, float roofHeight, RoofStyle style, Color roof, float overhang = 0.5f)
    {
        var b = new LowPolyBuilder();
        // w and d are half-extents including the overhang, so full sizes below double them.
        var w = (width * 0.5f) + overhang;
        var d = (depth * 0.5f) + overhang;
        // The eaves start 0.1 below the wall top, so pitched roofs overlap the walls and leave no
        // gap.
        var y0 = wallHeight - 0.1f;
        var y1 = wallHeight + roofHeight;
        var gableEnd = LowPolyBuilder.Shade(roof, -0.08f);
        switch (style)
        {
            case RoofStyle.Flat:
                // The flat slab rests on the wall top and is 0.3 thick whatever roofHeight is.
                b.Box(new Vector3(0, wallHeight + 0.15f, 0), new Vector3(w * 2f, 0.3f, d * 2f), roof);
                break;
            default:
            {
                // Ridge along x; the two slopes face −z and +z; a gable roof has upright ends at ±x, a hip roof sloped ones.
                var ridge = style == RoofStyle.Hip ? MathF.Max(0f, w - d) * 0.9f : w;
                var lf = new Vector3(-w, y0, -d);
                var rf = new Vector3(w, y0, -d);
                var lb = new Vector3(-w, y0, d);
                var rb = new Vector3(w, y0, d);
                // For a hip roof of 10 by 6 with overhang 0.5, w is 5.5 and d is 3.5, so the ridge
                // runs from x = -1.8 to 1.8. If the depth equals or exceeds the width, both ends
                // meet at x = 0 and the roof becomes a pyramid.
                var rl = new Vector3(-ridge, y1, 0);
                var rr = new Vector3(ridge, y1, 0);
                // In these faces the cross product of the first two edges points out of the roof.
                // Keep that corner order when editing, since reversing it turns the face inward.
                b.Quad(lf, rl, rr, rf, roof);
                b.Quad(rb, rr, rl, lb, LowPolyBuilder.Shade(roof, -0.04f));
                b.Triangle(lb, rl, lf, gableEnd);
                b.Triangle(rf, rr, rb, gableEnd);
                // Closes the roof from below at eaves level, which is what one sees when looking
                // up under the overhang.
                b.Quad(lb, lf, rf, rb, DarkOpening);
                if (style == RoofStyle.Gable)
                {
                    // The ridge cap overlaps the ridge by 0.05 and runs 0.05 past each gable end.
                    // It is left out for hip roofs, whose ridge is shorter than the full width it
                    // spans.
                    b.Box(new Vector3(0, y1 + 0.05f, 0), new Vector3((w * 2f) + 0.1f, 0.2f, 0.3f), LowPolyBuilder.Shade(roof, -0.12f));
                }

                break;
            }
        }

        if (width >= 5f)
        {
            // On a pitched roof with roofHeight 2 the chimney runs from 1.5 below the ridge to 0.3
            // above it, so its foot is buried behind the slope at +z.
            b.Box(new Vector3(w * 0.45f, y1 - (roofHeight * 0.3f), d * 0.35f), new Vector3(0.7f, roofHeight * 0.9f, 0.7f), StoneGrey);
        }

        return b.ToMesh("Roof");
    }

    /// <summary>A prop of a known kind; null for an unknown kind.</summary>
    public static Mesh? Prop(string kind) => kind switch
    {
        "fountain" => Fountain(),
        "well" => Well(),
        "lamp" => Lamp(),
        "crate" => Crate(),
        "barrel" => Barrel(),
        "stall" => Stall(),
        "fence" => Fence(),
        "pillar" => Pillar(),
        "portal" => Portal(),
        "signpost" => Signpost(),
        "hay" => Hay(),
        "bench" => Bench(),
        _ => null,
    };

    /// <summary>A readable book lying open on its stand.</summary>
    public static Mesh BookStand()
    {
        var b = new LowPolyBuilder();
        b.Box(new Vector3(0, 0.5f, 0), new Vector3(0.18f, 1f, 0.18f), Timber);
        b.Box(new Vector3(0, 0.04f, 0), new Vector3(0.6f, 0.08f, 0.6f), Timber);
        b.Box(new Vector3(0, 1.02f, 0), new Vector3(0.7f, 0.06f, 0.5f), new Color(0.45f, 0.31f, 0.19f));
        b.Box(new Vector3(-0.16f, 1.08f, 0), new Vector3(0.3f, 0.04f, 0.4f), new Color(0.93f, 0.89f, 0.78f));
        b.Box(new Vector3(0.16f, 1.08f, 0), new Vector3(0.3f, 0.04f, 0.4f), new Color(0.93f, 0.89f, 0.78f));
        // The cover is 0.66 by 0.44 under pages that together span 0.62 by 0.4, so it shows as a
        // rim and through the 0.02 gap between the two pages.
        b.Box(new Vector3(0, 1.07f, 0), new Vector3(0.66f, 0.03f, 0.44f), new Color(0.5f, 0.12f, 0.1f));
        return b.ToMesh("Book Stand");
    }

    /// <summary>Footprint half-size of a prop (x, z), for placement blockers.</summary>
    public static Vector2 PropFootprint(string kind) => kind switch
    {
        "fountain" => new Vector2(2.6f, 2.6f),
        "well" => new Vector2(1.3f, 1.3f),
        "stall" => new Vector2(1.8f, 1.3f),
        "fence" => new Vector2(2f, 0.15f),
        "pillar" => new Vector2(1.2f, 1.2f),
        "portal" => new Vector2(2f, 2f),
        "hay" => new Vector2(0.8f, 0.8f),
        "bench" => new Vector2(1f, 0.4f),
        "lamp" => new Vector2(0.3f, 0.3f),
        "signpost" => new Vector2(0.3f, 0.3f),
        _ => new Vector2(0.5f, 0.5f),
    };

    private static void Window(LowPolyBuilder b, Vector3 centre, Vector3 size, float yaw)
    {
        // Adds to the caller's builder instead of making a mesh. The frame is 0.2 larger than the
        // glass in width and height, so 0.1 shows on each side.
        b.Box(centre, size + new Vector3(0.2f, 0.2f, 0f), Timber, yaw);
        // The extra 0.04 of depth brings the glass 0.02 in front of the frame on both faces; with
        // equal depth the two surfaces would coincide and flicker.
        b.Box(centre, size + new Vector3(0f, 0f, 0.04f), Glass, yaw);
    }

    private static Mesh Fountain()
    {
        var b = new LowPolyBuilder();
        // Prism takes the centre of its base, then bottom and top radius and height. The basin
        // starts 0.3 below ground to cover slopes, and its 2.6 radius matches the footprint in
        // PropFootprint.
        b.Prism(new Vector3(0, -0.3f, 0), 2.6f, 2.5f, 0.9f, 12, StoneGrey);
        b.Prism(new Vector3(0, 0.55f, 0), 2.2f, 2.2f, 0.02f, 12, Water);
        b.Prism(new Vector3(0, 0f, 0), 0.35f, 0.3f, 2.2f, 8, StoneGrey);
        b.Prism(new Vector3(0, 2.2f, 0), 0.9f, 0.8f, 0.3f, 10, StoneGrey);
        b.Prism(new Vector3(0, 2.5f, 0), 0.7f, 0.7f, 0.02f, 10, Water);
        b.Blob(new Vector3(0, 2.85f, 0), new Vector3(0.35f, 0.5f, 0.35f), Water, 0);
        return b.ToMesh("Fountain");
    }

    private static Mesh Well()
    {
        var b = new LowPolyBuilder();
        b.Prism(new Vector3(0, -0.3f, 0), 1.2f, 1.15f, 1.2f, 10, StoneGrey);
        b.Prism(new Vector3(0, 0.85f, 0), 0.9f, 0.9f, 0.02f, 10, new Color(0.12f, 0.16f, 0.2f));
        // The posts start at y = 0.3, inside the stone ring, and rise to 2.5.
        b.Box(new Vector3(-1f, 1.4f, 0), new Vector3(0.18f, 2.2f, 0.18f), Timber);
        b.Box(new Vector3(1f, 1.4f, 0), new Vector3(0.18f, 2.2f, 0.18f), Timber);
        b.Box(new Vector3(0, 2.1f, 0), new Vector3(2.1f, 0.12f, 0.12f), Timber);
        b.Quad(new Vector3(-1.4f, 2.3f, -1f), new Vector3(-1.4f, 3.1f, 0), new Vector3(1.4f, 3.1f, 0), new Vector3(1.4f, 2.3f, -1f), new Color(0.55f, 0.3f, 0.22f));
        // The second slope lists its corners starting from +x, the mirror of the first, so that
        // both faces point up and outward from the shared ridge at y = 3.1.
        b.Quad(new Vector3(1.4f, 2.3f, 1f), new Vector3(1.4f, 3.1f, 0), new Vector3(-1.4f, 3.1f, 0), new Vector3(-1.4f, 2.3f, 1f), new Color(0.5f, 0.27f, 0.2f));
        return b.ToMesh("Well");
    }

    private static Mesh Lamp()
    {
        var b = new LowPolyBuilder();
        b.Prism(new Vector3(0, -0.2f, 0), 0.22f, 0.2f, 0.4f, 6, StoneGrey);
        b.Prism(new Vector3(0, 0.2f, 0), 0.07f, 0.06f, 3.2f, 5, new Color(0.2f, 0.2f, 0.22f));
        // The lamp box spans y = 3.3 to 3.8, so the pole, which ends at 3.4, reaches into it and
        // the cone sits exactly on top.
        b.Box(new Vector3(0, 3.55f, 0), new Vector3(0.4f, 0.5f, 0.4f), new Color(1f, 0.88f, 0.55f));
        b.Cone(new Vector3(0, 3.8f, 0), 0.35f, 0.3f, 4, new Color(0.2f, 0.2f, 0.22f), 45f);
        return b.ToMesh("Lamp");
    }

    private static Mesh Crate()
    {
        var b = new LowPolyBuilder();
        // Both crates stand on the ground because each centre height is half the edge: 0.45 for
        // 0.9 and 0.3 for 0.6.
        b.Box(new Vector3(0, 0.45f, 0), new Vector3(0.9f, 0.9f, 0.9f), new Color(0.62f, 0.46f, 0.28f), 0f, new Color(0.66f, 0.5f, 0.31f));
        b.Box(new Vector3(0.55f, 0.3f, 0.35f), new Vector3(0.6f, 0.6f, 0.6f), new Color(0.58f, 0.42f, 0.25f), 20f);
        return b.ToMesh("Crate");
    }

    private static Mesh Barrel()
    {
        var b = new LowPolyBuilder();
        // Two tapered halves meet at y = 0.5 with radius 0.45, which makes the bulge. This half
        // goes without caps because its ends are hidden by the ground and the upper half.
        b.Prism(new Vector3(0, 0f, 0), 0.38f, 0.45f, 0.5f, 9, new Color(0.5f, 0.34f, 0.2f), caps: false);
        b.Prism(new Vector3(0, 0.5f, 0), 0.45f, 0.38f, 0.5f, 9, new Color(0.5f, 0.34f, 0.2f));
        // The hoop's radius is 0.01 more than the widest part of the barrel, enough to stay
        // visible around the joint.
        b.Prism(new Vector3(0, 0.45f, 0), 0.46f, 0.46f, 0.1f, 9, new Color(0.3f, 0.3f, 0.32f), caps: false);
        return b.ToMesh("Barrel");
    }

    private static Mesh Stall()
    {
        var b = new LowPolyBuilder();
        b.Box(new Vector3(0, 0.5f, 0), new Vector3(3f, 1f, 1.4f), new Color(0.58f, 0.42f, 0.26f));
        foreach (var (x, z) in new[] { (-1.45f, -0.65f), (1.45f, -0.65f), (-1.45f, 0.65f), (1.45f, 0.65f) })
        {
            b.Box(new Vector3(x, 1.25f, z), new Vector3(0.12f, 2.5f, 0.12f), Timber);
        }

        var cloth = new Color(0.78f, 0.25f, 0.22f);
        b.Quad(new Vector3(-1.7f, 2.3f, -1.1f), new Vector3(-1.7f, 2.8f, 0.8f), new Vector3(1.7f, 2.8f, 0.8f), new Vector3(1.7f, 2.3f, -1.1f), cloth);
        // The same cloth with its corners reversed, so the awning can also be seen from below, in
        // its own tone.
        b.Quad(new Vector3(1.7f, 2.3f, -1.1f), new Vector3(1.7f, 2.8f, 0.8f), new Vector3(-1.7f, 2.8f, 0.8f), new Vector3(-1.7f, 2.3f, -1.1f), LowPolyBuilder.Shade(cloth, -0.15f));
        b.Blob(new Vector3(-0.8f, 1.15f, 0), new Vector3(0.5f, 0.3f, 0.5f), new Color(0.9f, 0.6f, 0.2f), 0);
        b.Blob(new Vector3(0.2f, 1.15f, 0.1f), new Vector3(0.5f, 0.3f, 0.5f), new Color(0.55f, 0.75f, 0.3f), 0);
        b.Blob(new Vector3(1f, 1.15f, -0.1f), new Vector3(0.5f, 0.3f, 0.5f), new Color(0.8f, 0.25f, 0.25f), 0);
        return b.ToMesh("Stall");
    }

    private static Mesh Fence()
    {
        var b = new LowPolyBuilder();
        for (var k = 0; k < 5; k++)
        {
            // Five posts one unit apart stand at x = -2 to 2, each sunk 0.1 into the ground.
            // Changing the count also means changing the 4.1 rails and the footprint.
            b.Box(new Vector3(-2f + k, 0.45f, 0), new Vector3(0.14f, 1.1f, 0.14f), Timber);
        }

        b.Box(new Vector3(0, 0.75f, 0), new Vector3(4.1f, 0.12f, 0.08f), new Color(0.5f, 0.36f, 0.22f));
        b.Box(new Vector3(0, 0.4f, 0), new Vector3(4.1f, 0.12f, 0.08f), new Color(0.5f, 0.36f, 0.22f));
        return b.ToMesh("Fence");
    }

    private static Mesh Pillar()
    {
        var b = new LowPolyBuilder();
        b.Prism(new Vector3(0, -0.3f, 0), 1.2f, 1.1f, 0.6f, 8, StoneGrey);
        // The shaft begins at y = 0.3, where the base ends, and stops at 3.9, below the blob
        // centred at 4.3.
        b.Prism(new Vector3(0, 0.3f, 0), 0.5f, 0.4f, 3.6f, 6, new Color(0.72f, 0.7f, 0.66f));
        b.Blob(new Vector3(0, 4.3f, 0), new Vector3(0.7f, 0.9f, 0.7f), new Color(0.45f, 0.8f, 0.95f), 0);
        return b.ToMesh("Pillar");
    }

    private static Mesh Portal()
    {
        var b = new LowPolyBuilder();
        for (var k = 0; k < 8; k++)
        {
            // The float divisor matters: integer division would give 0 for every k and pile all
            // eight stones on one spot. As written, k = 2 gives a quarter turn and a stone at x =
            // 1.7, z = 0.
            var a = k / 8f * MathF.PI * 2f;
            // The loop index is also the last argument, so each stone passes a different value
            // there.
            b.Blob(new Vector3(MathF.Sin(a) * 1.7f, 0.1f, MathF.Cos(a) * 1.7f), new Vector3(0.55f, 0.45f, 0.55f), StoneGrey, 0, 0.3f, k);
        }

        b.Prism(new Vector3(0, -0.1f, 0), 1.4f, 1.4f, 0.18f, 12, new Color(0.35f, 0.85f, 0.95f));
        return b.ToMesh("Portal");
    }

    private static Mesh Signpost()
    {
        var b = new LowPolyBuilder();
        b.Box(new Vector3(0, 1.1f, 0), new Vector3(0.16f, 2.4f, 0.16f), Timber);
        // The board covers x = -0.1 to 1, so it crosses the post and points to +x, while the lower
        // one points mainly the other way.
        b.Box(new Vector3(0.45f, 1.9f, 0), new Vector3(1.1f, 0.35f, 0.08f), new Color(0.62f, 0.46f, 0.28f));
        b.Box(new Vector3(-0.35f, 1.45f, 0), new Vector3(0.9f, 0.3f, 0.08f), new Color(0.6f, 0.44f, 0.27f), 25f);
        return b.ToMesh("Signpost");
    }

    private static Mesh Hay()
    {
        var b = new LowPolyBuilder();
        // The base is sunk by 0.05, and its radius of 0.75 stays within the 0.8 footprint.
        b.Prism(new Vector3(0, -0.05f, 0), 0.75f, 0.7f, 0.9f, 10, new Color(0.85f, 0.72f, 0.35f));
        return b.ToMesh("Hay");
    }

    private static Mesh Bench()
    {
        var b = new LowPolyBuilder();
        b.Box(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.1f, 0.5f), new Color(0.55f, 0.4f, 0.25f));
        // The legs end at y = 0.425, which is 0.025 inside the seat, so no gap shows between them.
        b.Box(new Vector3(-0.75f, 0.2f, 0), new Vector3(0.12f, 0.45f, 0.45f), Timber);
        b.Box(new Vector3(0.75f, 0.2f, 0), new Vector3(0.12f, 0.45f, 0.45f), Timber);
        return b.ToMesh("Bench");
    }
}
