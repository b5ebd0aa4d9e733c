/*
 * Paints one frame of either character from a Pose by stacking filled distance shapes on a fresh
 * Picture. Each fill blends over the ones before it, so the order of calls decides what hides
 * what: shadow, legs, lowered arms, body, headgear, face, then raised arms. The legs are placed
 * straight on the canvas, while the parts above the hips sample their shapes through one shared
 * mapping that undoes the lean and squash. Sprout, Cap and Face receive that mapping as a
 * delegate, so they move with the body without knowing the pose.
 */
using System.Numerics;

namespace Tunara.ContentGen.Art;

/// <summary>
/// The two friends who dance behind the lanes: Pim, a teal rounded block with a leaf sprout, and
/// Tova, a round coral singer in a knitted cap.
/// </summary>
public static class CharacterArt
{
    public const int Width = 480, Height = 520;

    /// <summary>
    /// Block selects more than the body outline: it also decides between sprout and cap, the height
    /// of the face and the eye style.
    /// </summary>
    private sealed record Look(Rgba Body, Rgba Limb, Rgba Shoe, bool Block);

    private static readonly Look Pim = new(Rgba.Hex("#4FD1C5"), Rgba.Hex("#2B2D52"), Rgba.Hex("#FFF4E0"), true);
    private static readonly Look Tova = new(Rgba.Hex("#FF8A65"), Rgba.Hex("#3D2C5E"), Rgba.Hex("#6C63E0"), false);

    public static Picture HeroA(Pose pose) => Draw(Pim, pose);
    public static Picture HeroB(Pose pose) => Draw(Tova, pose);

    private static Picture Draw(Look look, Pose pose)
    {
        var pic = new Picture(Width, Height);
        // Bob moves the hip, and the rest of the upper body is measured from it. The vertical
        // positions are fixed numbers, so changing Height alone would not move the figure.
        var hip = new Vector2(Width / 2f, 392 + pose.Bob);
        var outline = look.Body.Shade(-0.55f);

        // Ground shadow stays put while the body bobs.
        pic.Fill(p => Sdf.Ellipse(p, new Vector2(Width / 2f, 492), 120, 16), Rgba.Black.WithAlpha(0.25f), soft: 12);

        // Legs and shoes, in world space so the feet stay planted.
        for (int side = -1; side <= 1; side += 2)
        {
            float lift = side < 0 ? pose.LiftLeft : pose.LiftRight;
            // The leg top follows the hip but the foot does not, so the leg changes length with
            // the bob. With Bob 10 the top sits at 396 while an unlifted foot stays at 470.
            var top = hip + new Vector2(side * 42, -6);
            var foot = new Vector2(Width / 2f + side * 52, 470 - lift);
            // The outline is the same shape with a radius 5 larger, painted first; the colour on
            // top leaves a 5 pixel rim showing. The arms below use the same pairing.
            pic.Fill(p => Sdf.Segment(p, top, foot, 19), outline);
            pic.Fill(p => Sdf.Segment(p, top, foot, 14), look.Limb);
            var shoe = foot + new Vector2(side * 10, 6);
            pic.Fill(p => Sdf.Ellipse(p, shoe, 34, 19), outline);
            pic.Fill(p => Sdf.Ellipse(p, shoe, 29, 14), p => Rgba.Lerp(look.Shoe.Shade(0.2f), look.Shoe.Shade(-0.15f), (p.Y - shoe.Y + 14) / 28));
        }

        // Everything above the hips leans and squashes about the hip point.
        Vector2 Local(Vector2 p)
        {
            // This maps a canvas point back to the upright body, so it applies the inverse of the
            // pose: turn by minus Lean, then divide Y by Squash. At Squash 0.93 the body appears
            // 93% as tall and, through the square root, about 4% wider. Squash must stay above
            // zero.
            var q = Sdf.Rotate(p, hip, -pose.Lean) - hip;
            return hip + new Vector2(q.X * MathF.Sqrt(pose.Squash), q.Y / pose.Squash);
        }

        var bodyCentre = hip + new Vector2(0, -122);
        Func<Vector2, float> body = look.Block
            ? p => Sdf.RoundBox(Local(p), bodyCentre, new Vector2(112, 128), 78)
            : p => Sdf.Ellipse(Local(p), bodyCentre + new Vector2(0, 4), 124, 126);

        // Hanging arms tuck behind the body; raised ones are drawn over it.
        void Arm(int side)
        {
            float a = side < 0 ? pose.ArmLeft : pose.ArmRight;
            var shoulder = bodyCentre + new Vector2(side * 96, -10);
            // Angle 0 gives (0, 1), straight down as Y grows downwards; π/2 points outwards and π
            // straight up. Multiplying the sine by side mirrors the two arms.
            var hand = shoulder + new Vector2(side * MathF.Sin(a), MathF.Cos(a)) * 96;
            pic.Fill(p => Sdf.Segment(Local(p), shoulder, hand, 19), outline);
            pic.Fill(p => Sdf.Segment(Local(p), shoulder, hand, 14), look.Body.Shade(-0.12f));
            pic.Fill(p => Sdf.Circle(Local(p), hand, 24), outline);
            pic.Fill(p => Sdf.Circle(Local(p), hand, 19), look.Body.Shade(0.1f));
        }
        // The limit lies a little short of sideways (about 1.57). In the first dance frame the
        // left arm at 2.6 goes in front and the right arm at 1.1 goes behind. Both loops must use
        // this same test, or an arm would be drawn twice or not at all.
        bool Raised(int side) => (side < 0 ? pose.ArmLeft : pose.ArmRight) > 1.2f;
        for (int side = -1; side <= 1; side += 2)
            if (!Raised(side))
                Arm(side);

        pic.Fill(p => body(p) - 7, outline);
        pic.Fill(body, p => Rgba.Lerp(look.Body.Shade(0.28f), look.Body.Shade(-0.1f), (Local(p).Y - bodyCentre.Y + 130) / 260));
        pic.Fill(p => Sdf.Ellipse(Local(p), bodyCentre + new Vector2(0, 62), 64, 48), look.Body.Shade(0.45f).WithAlpha(0.6f));
        // MathF.Max intersects two shapes: the body shrunk by 16 pixels and an ellipse at the
        // upper left, so the highlight cannot spill over the edge.
        pic.Fill(p => MathF.Max(body(p) + 16, Sdf.Ellipse(Local(p), bodyCentre + new Vector2(-50, -80), 56, 34)), Rgba.White.WithAlpha(0.3f), soft: 6);

        if (look.Block)
            Sprout(pic, Local, bodyCentre + new Vector2(0, -128), outline);
        else
            Cap(pic, Local, bodyCentre, outline);

        // The face has to follow the cap: Tova's eyes reach 52 above the body centre, while the
        // cap band and its outline come down to 41 above it and would cover their tops.
        Face(pic, Local, bodyCentre + new Vector2(0, look.Block ? -40 : -22), pose, look.Block);
        for (int side = -1; side <= 1; side += 2)
            if (Raised(side))
                Arm(side);
        return pic;
    }

    private static void Sprout(Picture pic, Func<Vector2, Vector2> local, Vector2 top, Rgba outline)
    {
        var leaf = Rgba.Hex("#7BD389");
        var tip = top + new Vector2(8, -46);
        // The stem starts 6 below the top of the body so that no gap opens between them.
        pic.Fill(p => Sdf.Segment(local(p), top + new Vector2(0, 6), tip, 7), outline);
        pic.Fill(p => Sdf.Segment(local(p), top + new Vector2(0, 6), tip, 4), leaf.Shade(-0.2f));
        foreach (var (offset, tilt) in new[] { (new Vector2(-30, -6), -0.5f), (new Vector2(34, -12), 0.45f) })
        {
            var c = tip + offset;
            // Rotating the sample point by minus tilt turns the leaf by plus tilt. The opposite
            // signs make both leaves droop at their outer ends.
            pic.Fill(p => Sdf.Ellipse(Sdf.Rotate(local(p), c, -tilt), c, 36, 17) - 5, outline);
            pic.Fill(p => Sdf.Ellipse(Sdf.Rotate(local(p), c, -tilt), c, 36, 17), p => Rgba.Lerp(leaf.Shade(0.3f), leaf.Shade(-0.1f), (local(p).Y - c.Y + 17) / 34));
        }
    }

    private static void Cap(Picture pic, Func<Vector2, Vector2> local, Vector2 bodyCentre, Rgba outline)
    {
        var wool = Rgba.Hex("#6C63E0");
        var capCentre = bodyCentre + new Vector2(0, -62);
        // The second term cuts the ellipse flat 6 below its centre, and the band painted later
        // covers that cut. The cap therefore runs from 80 above to 6 below, which is the 86 in its
        // gradient.
        float CapShape(Vector2 p) => MathF.Max(Sdf.Ellipse(local(p), capCentre, 120, 80), local(p).Y - (capCentre.Y + 6));
        pic.Fill(p => CapShape(p) - 6, outline);
        pic.Fill(CapShape, p => Rgba.Lerp(wool.Shade(0.3f), wool.Shade(-0.1f), (local(p).Y - capCentre.Y + 80) / 86));
        var band = capCentre + new Vector2(0, 2);
        pic.Fill(p => Sdf.RoundBox(local(p), band, new Vector2(118, 14), 12) - 5, outline);
        pic.Fill(p => Sdf.RoundBox(local(p), band, new Vector2(118, 14), 12), wool.Shade(0.45f));
        var pom = capCentre + new Vector2(0, -84);
        pic.Fill(p => Sdf.Circle(local(p), pom, 30), outline);
        pic.Fill(p => Sdf.Circle(local(p), pom, 25), p => Rgba.Lerp(Rgba.Hex("#FFE08A"), Rgba.Hex("#FFB627"), (local(p).Y - pom.Y + 25) / 50));
    }

    private static void Face(Picture pic, Func<Vector2, Vector2> local, Vector2 c, Pose pose, bool bigEyes)
    {
        var ink = Rgba.Hex("#22183A");
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = c + new Vector2(side * 42, -12);
            if (bigEyes)
            {
                pic.Fill(p => Sdf.Ellipse(local(p), eye, 26, 30) - 4, ink);
                pic.Fill(p => Sdf.Ellipse(local(p), eye, 26, 30), Rgba.White);
                pic.Fill(p => Sdf.Circle(local(p), eye + new Vector2(side * 3, 4), 14), ink);
                // The glint sits 5 left of and 6 above either pupil and is not mirrored, so both
                // eyes seem lit from the same side.
                pic.Fill(p => Sdf.Circle(local(p), eye + new Vector2(side * 3 - 5, -2), 5), Rgba.White);
            }
            else
            {
                pic.Fill(p => Sdf.Ellipse(local(p), eye, 13, 18), ink);
                pic.Fill(p => Sdf.Circle(local(p), eye + new Vector2(-4, -6), 4.5f), Rgba.White);
            }
            pic.Fill(p => Sdf.Ellipse(local(p), c + new Vector2(side * 74, 26), 20, 12), Rgba.Hex("#FF5C8A").WithAlpha(0.45f), soft: 4);
        }
        var mouth = c + new Vector2(0, 34);
        if (pose.Singing)
        {
            pic.Fill(p => Sdf.Ellipse(local(p), mouth + new Vector2(0, 4), 20, 18) - 4, ink);
            // Negating the circle subtracts it, which scoops the top of the mouth and leaves the
            // ink below visible there. The tongue on the next line is instead the overlap of mouth
            // and circle.
            pic.Fill(p => MathF.Max(Sdf.Ellipse(local(p), mouth + new Vector2(0, 4), 20, 18), -Sdf.Circle(local(p), mouth + new Vector2(0, -16), 16)), Rgba.Hex("#7A2840"));
            pic.Fill(p => MathF.Max(Sdf.Ellipse(local(p), mouth + new Vector2(0, 4), 20, 18), Sdf.Circle(local(p), mouth + new Vector2(0, 22), 12)), Rgba.Hex("#FF7A93"));
        }
        else
            pic.Fill(p => Sdf.Arc(local(p), mouth - new Vector2(0, 12), 22, 0.2f * MathF.PI, 0.8f * MathF.PI, 4.5f), ink);
    }
}
