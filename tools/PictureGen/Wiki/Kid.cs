/*
 * Draws a child in two independent parts, a head with selectable eyes and mouth and a body with
 * two arm poses, and supplies the skin and hair colours. Both methods work in local units fitted
 * to a head of radius 60 and let a Kit.At group scale the result. They don't position each other,
 * so the caller must choose matching places and sizes.
 */
namespace PictureGen.Wiki;

internal enum Eyes
{
    Open,
    Closed,
    Squeezed,
}

internal enum Mouth
{
    Smile,
    Open,
    Round,
    Sad,
}

/// <summary>A friendly child, head and body, drawn around the centre of its head: the body pictures' main figure.</summary>
internal static class Kid
{
    /// <summary>
    /// Also used by BugPictures.Mosquito for its patch of skin, so a change here recolours that
    /// picture too.
    /// </summary>
    public const string Skin = "#ffd7b5";
    public const string Hair = "#4a3426";

    /// <summary>The head, radius <paramref name="r"/>, centred on (x, y).</summary>
    public static void Head(SvgCanvas c, double x, double y, double r, Eyes eyes = Eyes.Open, Mouth mouth = Mouth.Smile, bool buns = false)
    {
        // Dividing by 60 turns the wanted radius into a scale: r = 30 halves each offset and size
        // below.
        using (Kit.At(c, x, y, r / 60))
        {
            if (buns)
            {
                Kit.Disc(c, -50, -46, 20, Hair, 3);
                Kit.Disc(c, 50, -46, 20, Hair, 3);
            }

            // Ears reach from 46 to 70 on either side; the face disc drawn next hides the part
            // inside 60.
            Kit.Oval(c, -58, 6, 12, 15, Skin, 3);
            Kit.Oval(c, 58, 6, 12, 15, Skin, 3);
            Kit.Disc(c, 0, 0, 60, Skin, 3.5);

            // Hair: a cap over the top with a rounded fringe.
            Kit.Shape(c, "M-60 2 C-66 -52 -24 -70 4 -68 C40 -66 68 -44 60 4 C52 -12 44 -22 30 -26 C22 -14 6 -10 -6 -22 C-18 -12 -36 -10 -46 -20 C-52 -12 -56 -6 -60 2 Z", Hair, 3);
            Kit.Shine(c, -24, -50, 14, 5, -15, 0.35);
            // There is no default case, so a value outside the enum leaves the face without eyes;
            // the mouth switch behaves alike.
            switch (eyes)
            {
                case Eyes.Open:
                    Kit.Eye(c, -22, 8, 7);
                    Kit.Eye(c, 22, 8, 7);
                    break;
                case Eyes.Closed:
                    Kit.ClosedEye(c, -22, 8, 9);
                    Kit.ClosedEye(c, 22, 8, 9);
                    break;
                case Eyes.Squeezed:
                    // The two chevrons point inward, towards the nose.
                    Kit.Stroke(c, "M-32 2 L-16 9 L-32 16", "#2d2a32", 4);
                    Kit.Stroke(c, "M32 2 L16 9 L32 16", "#2d2a32", 4);
                    break;
            }

            Kit.Cheek(c, -36, 26, 9);
            Kit.Cheek(c, 36, 26, 9);
            switch (mouth)
            {
                case Mouth.Smile:
                    Kit.Smile(c, 0, 30, 12);
                    break;
                case Mouth.Open:
                    Faces.OpenSmile(c, 0, 28, 14);
                    break;
                case Mouth.Round:
                    Kit.Oval(c, 0, 36, 8, 10, "#8e2c3b", 2.5);
                    break;
                case Mouth.Sad:
                    // The control point lies above the ends, so the line arches up to y = 34 in
                    // the middle and reads as a frown.
                    Kit.Stroke(c, "M-12 40 Q0 28 12 40", "#5a3a2a", 4);
                    break;
            }
        }
    }

    /// <summary>
    /// The body below a head of radius 60 at scale 1: shoulders at (x, y), arms hanging unless
    /// <paramref name="armsUp"/> raises the hands to the chest.
    /// </summary>
    public static void Body(SvgCanvas c, double x, double y, double s, string shirt, bool armsUp = false)
    {
        // To fit a head of radius r, pass s = r / 60; a radius of 45 needs 0.75.
        using (Kit.At(c, x, y, s))
        {
            if (armsUp)
            {
                Kit.Limb(c, "M-46 20 Q-70 70 -26 84", shirt, 24);
                Kit.Limb(c, "M46 20 Q70 70 26 84", shirt, 24);
            }
            else
            {
                Kit.Limb(c, "M-46 20 Q-70 60 -66 110", shirt, 24);
                Kit.Limb(c, "M46 20 Q70 60 66 110", shirt, 24);
            }

            // The torso must come after the arms, to cover their shoulder ends, and before the
            // hands, so that raised ones show on the chest. That is why armsUp is tested twice.
            Kit.Shape(c, "M-50 10 Q0 -6 50 10 L60 150 Q0 162 -60 150 Z", shirt, 4);
            Kit.Stroke(c, "M-18 6 Q0 22 18 6", ColorMath.Darker(shirt, 0.25), 4);
            if (armsUp)
            {
                // Hands are placed by number near the ends of the arm paths above, so changing a
                // pose means editing both.
                Kit.Disc(c, -22, 84, 13, Skin, 3);
                Kit.Disc(c, 22, 84, 13, Skin, 3);
            }
            else
            {
                Kit.Disc(c, -66, 114, 13, Skin, 3);
                Kit.Disc(c, 66, 114, 13, Skin, 3);
            }
        }
    }
}
