/*
 * Builds a portrait by handing Painter.Fill one distance function after another, from back to
 * front: backdrop, clothes, BackHair, head, face, then FrontHair. The order of the calls is the
 * only depth there is, so moving a Fill changes what covers what. Distances are combined by sign:
 * the larger of two keeps the overlap, the smaller joins them, and a negated one cuts its shape
 * away. Each Paint call owns its Painter, so portraits share no pixels. Fill runs its function for
 * all 25,600 pixels, which makes a portrait costly enough to paint once and keep.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Head-and-shoulders portraits painted from a person's look: the same skin, hair style and colour,
/// clothes, helmet, glasses and beard as the figure. Each shape is a signed distance in a 160-pixel
/// box (y up), laid over the ones before it, so the edges stay smooth at every size shown.
/// </summary>
public static class WorkerPortraits
{
    /// <summary>
    /// Sets the canvas only. The shapes use fixed pixel positions such as 80 and 78, so another
    /// size would crop the picture or leave a margin, not scale it.
    /// </summary>
    const int Size = 160;
    /// <summary>
    /// Face and hair are placed from this point, but the neck and clothes have their own fixed
    /// positions. The neck reaches up to y 64 and the chin is at 90 - 33 = 57, so raising the head
    /// by more than 7 opens a gap.
    /// </summary>
    static readonly Vector2 HeadCentre = new(80, 90);
    const float HeadRadius = 33f;

    public static Sprite Paint(CustomerLook look)
    {
        var canvas = new Painter();
        var c = HeadCentre;
        float r = HeadRadius;
        // A pale tint of the work clothes behind the head, so a white shirt still stands out.
        var backdrop = Color.LerpUnclamped(look.bottom, Color.white, 0.78f);
        // Everything is cut to the round frame of the picture.
        float Frame(Vector2 p) => Sdf.Circle(p, new Vector2(80, 80), 78);
        canvas.Fill(Frame, backdrop);

        // Shoulders and clothes.
        float Shoulders(Vector2 p) => MathF.Max(Frame(p), Sdf.Ellipse(p, new Vector2(80, 4), new Vector2(64 * look.girth, 52)));
        // The ellipse tops out at y 4 + 52 = 56, and girth widens it without raising it. Clothing
        // cut with Shoulders is cut to the frame as well.
        canvas.Fill(Shoulders, look.top);
        if (look.extras.HasFlag(LookExtras.Overalls))
        {
            canvas.Fill(p => MathF.Max(Shoulders(p), Sdf.Box(p, new Vector2(80, 14), new Vector2(24, 24))), look.bottom);
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // Straps centred on x 60 and 100 run from y 22 to 58. They start inside the bib,
                // whose top is at 38, and Shoulders trims their upper ends. The button at 36
                // covers the join.
                float x = 80 + side * 20;
                canvas.Fill(p => MathF.Max(Shoulders(p), Sdf.Box(p, new Vector2(x, 40), new Vector2(5, 18))), look.bottom);
                canvas.Fill(p => Sdf.Circle(p, new Vector2(x, 36), 3.5f), look.accent);
            }
        }
        if (look.extras.HasFlag(LookExtras.Stripe))
            canvas.Fill(p => MathF.Max(Shoulders(p), Sdf.Box(p, new Vector2(80, 30), new Vector2(70, 5))), look.accent);
        if (look.extras.HasFlag(LookExtras.Necklace))
            for (int i = -3; i <= 3; i++)
            {
                float a = i / 3f;
                // The beads follow a parabola: the ends (a = -1 and 1) sit at y 46 and the middle
                // one (a = 0) at 38. Dividing by 3f matters, as whole-number division would put
                // the five inner beads on one spot.
                var bead = new Vector2(80 + a * 16, 46 - 8 * (1 - a * a));
                canvas.Fill(p => Sdf.Circle(p, bead, 3f), look.accent);
            }

        // Hair that hangs behind the head.
        BackHair(canvas, look, c, r);

        // Neck, ears, head.
        canvas.Fill(p => Sdf.Box(p, new Vector2(80, 52), new Vector2(11, 12)), Shade(look.skin, 0.92f));
        // Centred on the rim of the head, so the head painted next hides the inner halves and
        // about 7 pixels show on each side.
        canvas.Fill(p => MathF.Min(Sdf.Ellipse(p, c + new Vector2(-r, -2), new Vector2(7, 10)), Sdf.Ellipse(p, c + new Vector2(r, -2), new Vector2(7, 10))), look.skin);
        canvas.Fill(p => Sdf.Circle(p, c, r), look.skin);

        // The face, as the figure has it.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            canvas.Fill(p => Sdf.Ellipse(p, c + new Vector2(side * 12, 4), new Vector2(4.2f, 5.2f)), Palette.Eye);
            canvas.Fill(p => Sdf.Ellipse(p, c + new Vector2(side * 20, -8), new Vector2(6, 3.8f)), Palette.Cheek);
        }
        canvas.Fill(p => Sdf.Ellipse(p, c + new Vector2(0, -3), new Vector2(4, 3.4f)), Shade(look.skin, 0.88f));
        if (!look.extras.HasFlag(LookExtras.Beard))
            canvas.Fill(p => Smile(p, c + new Vector2(0, -10)), Palette.Mouth);
        // The second term is negative below c.Y - 6, which cuts the ellipse flat under the nose.
        // The beard ends at c.Y - 38, 5 pixels below the chin, and covers the place of the smile
        // skipped above.
        if (look.extras.HasFlag(LookExtras.Beard))
            canvas.Fill(p => MathF.Max(Sdf.Ellipse(p, c + new Vector2(0, -18), new Vector2(27, 20)), p.Y - (c.Y - 6)), look.hairColor);
        if (look.extras.HasFlag(LookExtras.Moustache))
            canvas.Fill(p => MathF.Min(Sdf.Ellipse(p, c + new Vector2(-6, -8), new Vector2(7, 3)), Sdf.Ellipse(p, c + new Vector2(6, -8), new Vector2(7, 3))), look.hairColor);
        if (look.extras.HasFlag(LookExtras.Glasses))
        {
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var eye = c + new Vector2(side * 12, 4);
                // Taking the absolute distance turns the disc into a ring, here from radius 6.4 to
                // 9.6. The rims stop 2.4 from the middle of the face, so the bridge, 4 to each
                // side, overlaps both.
                canvas.Fill(p => MathF.Abs(Sdf.Circle(p, eye, 8)) - 1.6f, look.accent);
            }
            canvas.Fill(p => Sdf.Box(p, c + new Vector2(0, 5), new Vector2(4, 1.3f)), look.accent);
        }

        FrontHair(canvas, look, c, r);
        return canvas.ToSprite("Portrait_" + look.name);
    }

    /// <summary>
    /// Paints what the head must partly cover, so it has to run before the head. Styles without a
    /// case here get all their hair from FrontHair.
    /// </summary>
    static void BackHair(Painter canvas, CustomerLook look, Vector2 c, float r)
    {
        var hair = look.hairColor;
        switch (look.hair)
        {
            case HairStyle.Long:
                canvas.Fill(p => Sdf.Box(p, c + new Vector2(0, -18), new Vector2(r + 6, r + 4), 16), hair);
                break;
            case HairStyle.Bob:
                canvas.Fill(p => Sdf.Box(p, c + new Vector2(0, -4), new Vector2(r + 6, r), 18), hair);
                break;
            case HairStyle.Pigtails:
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                    canvas.Fill(p => Sdf.Ellipse(p, c + new Vector2(side * (r + 8), -8), new Vector2(11, 16)), hair);
                break;
            case HairStyle.Bun:
            case HairStyle.GreyBun:
                canvas.Fill(p => Sdf.Circle(p, c + new Vector2(0, r + 6), 15), hair);
                break;
        }
    }

    /// <summary>
    /// Runs last so that hair and hats lie over the forehead and ears. Crown is the head disc grown
    /// by 2 pixels and kept above a line that rises to the sides: 20 pixels from the middle it is
    /// 0.012 * 400 = 4.8 higher. A larger line value bares more forehead.
    /// </summary>
    static void FrontHair(Painter canvas, CustomerLook look, Vector2 c, float r)
    {
        var hair = look.hairColor;
        // The top of the head above a gently curved fringe line.
        float Crown(Vector2 p, float line) => MathF.Max(Sdf.Circle(p, c, r + 2), c.Y + line - p.Y + 0.012f * (p.X - c.X) * (p.X - c.X));
        switch (look.hair)
        {
            case HairStyle.HardHat:
                // The brim's lower edge is at 9.5 and this hair starts at 8, so a thin strip of
                // fringe shows under the middle of the helmet.
                canvas.Fill(p => MathF.Max(Crown(p, 8), MathF.Abs(p.X - c.X) - (r - 6)), hair);
                canvas.Fill(p => MathF.Max(Sdf.Ellipse(p, c + new Vector2(0, 12), new Vector2(r + 4, r + 2)), c.Y + 14 - p.Y), look.accent);
                canvas.Fill(p => Sdf.Box(p, c + new Vector2(0, 14), new Vector2(r + 12, 4.5f), 4), Shade(look.accent, 0.88f));
                // Reuses the dome's ellipse as a limit, so the ridge ends on the helmet's outline.
                // If the dome changes, this copy must change with it.
                canvas.Fill(p => MathF.Max(Sdf.Box(p, c + new Vector2(0, 32), new Vector2(5, 16)), Sdf.Ellipse(p, c + new Vector2(0, 12), new Vector2(r + 4, r + 2))), Shade(look.accent, 0.93f));
                break;
            case HairStyle.Cap:
                canvas.Fill(p => MathF.Max(Sdf.Ellipse(p, c + new Vector2(0, 10), new Vector2(r + 3, r + 2)), c.Y + 12 - p.Y), look.accent);
                // Shifted 10 to the right, the peak reaches 45 from the middle against the dome's
                // 36, so the cap looks turned to that side.
                canvas.Fill(p => Sdf.Box(p, c + new Vector2(10, 12), new Vector2(r + 2, 4), 4), Shade(look.accent, 0.7f));
                canvas.Fill(p => MathF.Min(Sdf.Ellipse(p, c + new Vector2(-r + 3, 2), new Vector2(5, 9)), Sdf.Ellipse(p, c + new Vector2(r - 3, 2), new Vector2(5, 9))), hair);
                break;
            case HairStyle.Bald:
                // The negated disc removes everything within r - 5 of the centre, leaving a band
                // of hair round each ear and a bare scalp.
                canvas.Fill(p => MathF.Max(MathF.Min(Sdf.Ellipse(p, c + new Vector2(-r + 2, 0), new Vector2(6, 11)), Sdf.Ellipse(p, c + new Vector2(r - 2, 0), new Vector2(6, 11))), -Sdf.Circle(p, c, r - 5)), hair);
                break;
            case HairStyle.Beanie:
                canvas.Fill(p => MathF.Max(Sdf.Ellipse(p, c + new Vector2(0, 10), new Vector2(r + 3, r + 6)), c.Y + 10 - p.Y), look.accent);
                canvas.Fill(p => Sdf.Box(p, c + new Vector2(0, 12), new Vector2(r + 4, 5), 4), Shade(look.accent, 0.8f));
                canvas.Fill(p => Sdf.Circle(p, c + new Vector2(0, r + 14), 8), Color.white);
                break;
            case HairStyle.TopHat:
                canvas.Fill(p => Crown(p, 10), hair);
                canvas.Fill(p => Sdf.Box(p, c + new Vector2(0, r - 2), new Vector2(r + 10, 4), 3), look.accent);
                canvas.Fill(p => Sdf.Box(p, c + new Vector2(0, r + 18), new Vector2(r - 8, 20)), look.accent);
                break;
            case HairStyle.Spiky:
                canvas.Fill(p => Crown(p, 12), hair);
                for (int i = -3; i <= 3; i++)
                {
                    // Tips drop 3 pixels per step from the middle, from r + 14 to r + 5. Bases are
                    // 14 wide but 9 apart, so neighbours overlap without gaps.
                    var tip = c + new Vector2(i * 9, r + 14 - Math.Abs(i) * 3);
                    var bl = c + new Vector2(i * 9 - 7, r - 6);
                    var br = c + new Vector2(i * 9 + 7, r - 6);
                    canvas.Fill(p => Sdf.Triangle(p, tip, bl, br), hair);
                }
                break;
            case HairStyle.Bun:
            case HairStyle.GreyBun:
            case HairStyle.Pigtails:
            case HairStyle.Short:
                canvas.Fill(p => Crown(p, 12), hair);
                // The ties belong here and not in BackHair, because the head and ears would paint
                // over them.
                if (look.hair == HairStyle.Pigtails)
                    foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                        canvas.Fill(p => Sdf.Circle(p, c + new Vector2(side * (r + 1), 4), 4.5f), look.accent);
                break;
            case HairStyle.Long:
            case HairStyle.Bob:
                // A crown with a side parting, and locks down both cheeks that leave the face free.
                canvas.Fill(p => Crown(p, 13), hair);
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    var lockAt = c + new Vector2(side * (r - 1), -4);
                    // A lock's inner edge is r - 8 = 25 from the middle, clear of the glasses,
                    // which reach 21.6. The disc of r + 6 rounds the outer side.
                    canvas.Fill(p => MathF.Max(Sdf.Box(p, lockAt, new Vector2(7, look.hair == HairStyle.Long ? 30 : 22), 7), Sdf.Circle(p, c, r + 6)), hair);
                }
                break;
        }
    }

    static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    // ---- Painting --------------------------------------------------------------------------------

    sealed class Painter
    {
        /// <summary>
        /// Starts fully transparent, and whatever no shape covers stays so in the sprite.
        /// </summary>
        readonly Color[] pixels = new Color[Size * Size];

        /// <summary>Lays a shape over the picture, its edge a pixel soft.</summary>
        public void Fill(Func<Vector2, float> distance, Color color)
        {
            for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                // Coverage at the pixel's centre: full at d = -0.5 or less, half on the edge, none
                // from 0.5 on. Only distances near zero matter, so approximate ones such as
                // Sdf.Ellipse will do.
                float a = Math.Clamp(0.5f - d, 0f, 1f) * color.a;
                if (a <= 0f) continue;
                ref var px = ref pixels[y * Size + x];
                // Blends the new colour over the old with alpha kept separate. Half coverage over
                // an opaque pixel gives outA = 0.5 + 1 * 0.5 = 1 and an even mix. Over an empty
                // pixel, dividing by outA gives back the pure colour, so soft edges don't darken.
                float outA = a + px.a * (1f - a);
                if (outA <= 0f) continue;
                px = new Color(
                    (color.r * a + px.r * px.a * (1f - a)) / outA,
                    (color.g * a + px.g * px.a * (1f - a)) / outA,
                    (color.b * a + px.b * px.a * (1f - a)) / outA,
                    outA);
            }
        }

        public Sprite ToSprite(string name)
        {
            var texture = new Texture2D(Size, Size) { name = name };
            for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                texture.SetPixel(x, y, pixels[y * Size + x]);
            texture.Apply();
            return new Sprite(texture, null, name);
        }
    }

    // ---- Distance functions ------------------------------------------------------------------------

    /// <summary>A thick arc below <paramref name="c"/>: a smile.</summary>
    static float Smile(Vector2 p, Vector2 c)
    {
        // The ring's centre lies 8 above c and the cut keeps only what is at least 5 below that
        // centre, so the mouth runs from c.Y - 4.2 to c.Y + 3 with its corners turned up.
        var centre = c + new Vector2(0, 8);
        float ring = MathF.Abs(Sdf.Circle(p, centre, 10)) - 2.2f;
        return MathF.Max(ring, p.Y - (centre.Y - 5));
    }
}
