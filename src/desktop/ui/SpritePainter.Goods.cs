/*
 * Draws pictures of goods and doctors from plain raylib shapes, chosen by a name. PaintGoods
 * matches the name exactly, paints at once and returns true, or draws nothing and returns false so
 * that its caller can tell; the doctor names go on to Doctor, which varies one portrait by two
 * colours and two flags. Coordinates are fixed numbers laid out around a square of about 256 units
 * with y running down, and nothing here moves or scales them. Later shapes cover earlier ones, so
 * the order of the calls is part of each picture.
 */
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bellarune.Desktop;

/// <summary>The coloured goods of the selection panels: doctors' portraits, baby items and groceries.</summary>
sealed partial class SpritePainter
{
    /// <summary>
    /// Channels must lie within 0 to 255, as the casts to byte do not clamp.
    /// </summary>
    static RL.Color C(int r, int g, int b, int a = 255) => new((byte)r, (byte)g, (byte)b, (byte)a);
    static readonly RL.Color Outline = C(90, 70, 70);
    /// <summary>
    /// An alpha of 140 out of 255 lets about 45 percent of the colour below show through, so a
    /// highlight has to come after the shape it lies on.
    /// </summary>
    static readonly RL.Color Gloss = C(255, 255, 255, 140);

    /// <summary>
    /// The corner value r is a fraction from 0 to 1, not pixels: raylib takes that share of half
    /// the shorter side, so a 64 by 40 box with 0.6 gets corners of radius 12.
    /// </summary>
    static void Round(float x, float y, float w, float h, float r, RL.Color col) =>
        DrawRectangleRounded(new RL.Rectangle(x, y, w, h), r, 10, col);

    /// <summary>Paints <paramref name="shape"/> if it is one of the goods; false otherwise.</summary>
    bool PaintGoods(string shape)
    {
        switch (shape)
        {
            case "doctor_alex": Doctor(C(120, 80, 50), C(240, 200, 170), shortHair: true, glasses: false); return true;
            case "doctor_jacob": Doctor(C(60, 50, 50), C(200, 150, 110), shortHair: true, glasses: true); return true;
            case "doctor_selene": Doctor(C(230, 170, 80), C(250, 215, 190), shortHair: false, glasses: false); return true;
            case "bottle":
                Round(96, 20, 64, 40, 0.6f, C(246, 160, 170));
                Round(84, 52, 88, 26, 0.5f, C(120, 190, 230));
                Round(72, 72, 112, 164, 0.35f, C(235, 245, 250));
                Round(80, 130, 96, 98, 0.3f, C(255, 250, 236));
                // The marks sit at y 100, 134 and 168. The filling above starts at 130, so the
                // last two would vanish if they were drawn before it.
                for (int i = 0; i < 3; i++) DrawRectangle(80, 100 + i * 34, 28, 6, C(150, 190, 220));
                DrawCircleV(P(100, 110), 10, Gloss);
                return true;
            case "pacifier":
                DrawRing(P(128, 70), 30, 46, 0, 360, 40, C(120, 190, 230));
                // The shield reaches up to y 104 and the ring down to 116, so drawing it second
                // hides the ring's lower edge and joins the two.
                DrawEllipse(128, 150, 96, 46, C(246, 160, 170));
                DrawEllipse(128, 150, 72, 30, C(255, 200, 210));
                DrawEllipse(128, 200, 26, 34, C(255, 230, 170));
                DrawCircleV(P(128, 150), 14, C(120, 190, 230));
                return true;
            case "diapers":
                Round(30, 70, 196, 150, 0.25f, C(150, 200, 240));
                // Inset by 14 on all four sides (196 - 28 = 168, 150 - 28 = 122), which leaves an
                // even border of the darker blue.
                Round(44, 84, 168, 122, 0.25f, C(235, 245, 252));
                DrawCircleV(P(128, 145), 34, C(255, 220, 120));
                DrawCircleV(P(116, 138), 6, Outline);
                DrawCircleV(P(140, 138), 6, Outline);
                // Angles start at the right and grow clockwise on the screen, so 20 to 160 is the
                // lower part of the ring: a smile.
                DrawRing(P(128, 150), 12, 16, 20, 160, 16, Outline);
                Round(96, 50, 64, 30, 0.6f, C(150, 200, 240));
                return true;
            case "stroller":
                DrawCircleSector(P(118, 118), 88, 180, 270, 24, C(246, 140, 160));
                // The body spans x 30 to 206, just the width of the hood (118 - 88 to 118 + 88);
                // change one and the other has to follow.
                Round(30, 110, 176, 60, 0.5f, C(246, 140, 160));
                // The lighter quarter of the hood comes after the body because the two overlap
                // from y 110 to 118, and the body would otherwise cut off its lower edge.
                DrawCircleSector(P(118, 118), 88, 270, 360, 24, C(255, 190, 205));
                Line(206, 130, 236, 60, 12, Outline);
                DrawCircleV(P(66, 204), 28, Outline);
                DrawCircleV(P(176, 204), 28, Outline);
                DrawCircleV(P(66, 204), 12, C(220, 220, 230));
                DrawCircleV(P(176, 204), 12, C(220, 220, 230));
                return true;
            case "crib":
                Round(28, 86, 200, 26, 0.5f, C(200, 150, 100));
                Round(28, 186, 200, 26, 0.5f, C(200, 150, 100));
                // Bars are 12 wide and 28 apart, from x 44 to 212, and reach 12 and 10 units into
                // the two rails so that no gap shows.
                for (int i = 0; i < 7; i++) DrawRectangle(44 + i * 28, 100, 12, 96, C(226, 180, 130));
                // The posts cover the ends of the row: the right one spans x 208 to 236 and hides
                // the last bar (212 to 224) completely.
                Round(20, 60, 28, 180, 0.5f, C(170, 120, 80));
                Round(208, 60, 28, 180, 0.5f, C(170, 120, 80));
                Round(60, 150, 80, 36, 0.5f, C(250, 250, 255));
                return true;
            case "vitamins":
                // A white jar with an orange lid and a sunny label, two tablets beside it.
                Round(74, 30, 108, 40, 0.4f, C(245, 150, 60));
                Round(66, 62, 124, 172, 0.3f, C(250, 250, 246));
                // Same x and width as the jar, so the label runs from edge to edge.
                Round(66, 112, 124, 76, 0.12f, C(255, 205, 90));
                DrawCircleV(P(128, 150), 24, C(250, 130, 50));
                DrawCircleV(P(92, 96), 10, Gloss);
                DrawEllipse(206, 214, 22, 14, C(250, 190, 70));
                DrawEllipse(36, 220, 20, 13, C(250, 190, 70));
                return true;
            case "iron_tablets":
                // A silver blister strip of red tablets.
                Round(40, 44, 176, 168, 0.16f, C(205, 210, 218));
                Round(48, 52, 160, 152, 0.14f, C(228, 232, 238));
                for (int r = 0; r < 3; r++)
                    for (int k = 0; k < 2; k++)
                    {
                        // Centres fall at x 92 and 164 and y 84, 128 and 172, which puts the
                        // grid's middle at (128, 128), the middle of the strip.
                        DrawCircleV(P(92 + k * 72, 84 + r * 44), 18, C(196, 60, 64));
                        DrawCircleV(P(86 + k * 72, 78 + r * 44), 6, Gloss);
                    }
                return true;
            case "folic_acid":
                // A green bottle with a white cap and a leaf on its label.
                Round(88, 26, 80, 40, 0.4f, C(250, 250, 250));
                Round(70, 60, 116, 176, 0.3f, C(90, 170, 110));
                Round(70, 112, 116, 74, 0.12f, C(240, 248, 236));
                // The leaf has the bottle's own green, so a new bottle colour needs the same
                // change here.
                DrawEllipse(128, 149, 28, 16, C(90, 170, 110));
                Line(108, 160, 146, 138, 4, C(50, 120, 70));
                DrawCircleV(P(92, 90), 10, Gloss);
                return true;
            case "omega3":
                // Three golden soft capsules.
                for (int i = 0; i < 3; i++)
                {
                    // Gives (72, 150), (128, 104) and (184, 150): i % 2 lifts just the middle
                    // capsule by 46. Each capsule overlaps the one to its left.
                    float cx = 72 + i * 56, cy = 150 - (i % 2) * 46;
                    DrawEllipse((int)cx, (int)cy, 34, 62, C(232, 170, 40));
                    DrawEllipse((int)cx, (int)cy, 26, 52, C(248, 200, 70));
                    DrawEllipse((int)cx - 10, (int)cy - 22, 8, 14, Gloss);
                }
                return true;
            case "belly_balm":
                // A round pink tin of balm, its lid propped behind it.
                DrawEllipse(128, 92, 96, 40, C(240, 150, 175));
                DrawEllipse(128, 92, 82, 30, C(250, 200, 215));
                // The tin is drawn after the lid, whose lower edge at y 132 it partly covers. Its
                // width of 184 is twice the 92 radius of the top face below, so their sides line
                // up.
                Round(36, 128, 184, 84, 0.4f, C(240, 150, 175));
                DrawEllipse(128, 130, 92, 30, C(255, 240, 245));
                DrawEllipse(128, 130, 60, 18, C(255, 252, 250));
                DrawCircleV(P(74, 168), 10, Gloss);
                return true;
            case "apple":
                DrawCircleV(P(100, 146), 72, C(220, 50, 60));
                DrawCircleV(P(156, 146), 72, C(220, 50, 60));
                DrawCircleV(P(128, 170), 70, C(220, 50, 60));
                // The stem starts where the two upper circles meet: at x 128 their edge is at 146
                // - sqrt(72 * 72 - 28 * 28), about 80.
                Line(128, 80, 138, 40, 12, C(110, 70, 40));
                DrawEllipse(166, 52, 30, 16, C(100, 180, 80));
                DrawCircleV(P(88, 116), 16, Gloss);
                return true;
            case "milk":
                Round(66, 80, 124, 160, 0.12f, C(250, 250, 255));
                // The corners run counter-clockwise on the screen, the order raylib's DrawTriangle
                // asks for.
                DrawTriangle(P(66, 82), P(190, 82), P(128, 30), C(235, 240, 250));
                Round(108, 20, 40, 26, 0.3f, C(80, 150, 230));
                Round(66, 130, 124, 70, 0.1f, C(80, 150, 230));
                DrawEllipse(110, 162, 26, 16, C(250, 250, 255));
                DrawEllipse(148, 168, 18, 12, C(250, 250, 255));
                return true;
            case "bread":
                DrawCircleV(P(80, 110), 52, C(214, 150, 80));
                DrawCircleV(P(176, 110), 52, C(214, 150, 80));
                Round(28, 100, 200, 124, 0.25f, C(214, 150, 80));
                // The crumb repeats the crust's box and two circles at a smaller size, leaving a
                // darker rim of 20 at the sides and bottom of the box.
                Round(48, 100, 160, 104, 0.25f, C(245, 215, 160));
                DrawCircleV(P(80, 118), 36, C(245, 215, 160));
                DrawCircleV(P(176, 118), 36, C(245, 215, 160));
                return true;
            case "eggs":
                Round(20, 150, 216, 70, 0.3f, C(180, 150, 110));
                for (int i = 0; i < 3; i++)
                {
                    // Eggs reach down to y 172 and the tray starts at 150, so they have to come
                    // after it; the tray's dots begin at 176, clear of them.
                    DrawEllipse(62 + i * 66, 130, 32, 42, C(250, 240, 225));
                    DrawCircleV(P(52 + i * 66, 114), 8, Gloss);
                }
                for (int i = 0; i < 4; i++) DrawCircleV(P(44 + i * 56, 186), 10, C(150, 120, 85));
                return true;
            case "cheese":
                DrawTriangle(P(24, 200), P(232, 200), P(200, 70), C(255, 205, 60));
                Round(24, 180, 208, 52, 0.1f, C(240, 180, 40));
                DrawCircleV(P(80, 206), 14, C(220, 160, 30));
                DrawCircleV(P(170, 140), 16, C(230, 170, 40));
                DrawCircleV(P(196, 206), 10, C(220, 160, 30));
                return true;
            case "carrot":
                DrawTriangle(P(88, 76), P(168, 76), P(128, 244), C(245, 130, 40));
                DrawCircleV(P(128, 80), 40, C(245, 130, 40));
                // Each mark is 34 lower than the last and 4 narrower: 26, 22, then 18 units
                // across.
                for (int i = 0; i < 3; i++) Line(104 + i * 10, 120 + i * 34, 130 + i * 6, 124 + i * 34, 6, C(210, 100, 30));
                DrawEllipse(108, 36, 14, 34, C(90, 170, 70));
                DrawEllipse(148, 36, 14, 34, C(90, 170, 70));
                DrawEllipse(128, 28, 14, 36, C(110, 190, 80));
                return true;
            case "banana":
                // An arc from 40 to 140 degrees around a centre high up hangs downwards, its
                // lowest point at y 60 + 150 = 210. The second ring darkens just the outer 10
                // units of it.
                DrawRing(P(128, 60), 110, 150, 40, 140, 32, C(250, 215, 60));
                DrawRing(P(128, 60), 140, 150, 50, 130, 32, C(230, 180, 40));
                DrawCircleV(P(226, 132), 10, C(110, 80, 40));
                DrawCircleV(P(30, 132), 10, C(110, 80, 40));
                return true;
            case "juice":
                Round(70, 60, 116, 180, 0.15f, C(255, 170, 50));
                Round(70, 60, 116, 40, 0.2f, C(250, 250, 255));
                DrawCircleV(P(128, 160), 36, C(255, 220, 120));
                DrawCircleV(P(128, 160), 26, C(255, 150, 40));
                Line(150, 60, 176, 14, 10, C(240, 90, 120));
                DrawCircleV(P(90, 120), 10, Gloss);
                return true;
            case "tomato":
                DrawCircleV(P(128, 148), 94, C(230, 60, 50));
                DrawCircleV(P(96, 116), 18, Gloss);
                for (int i = 0; i < 5; i++)
                {
                    // Fans five strokes half a radian apart around straight up. The ends lie at y
                    // 90 + 14 * sin(a), so the middle one stops at (128, 76) and the outer ones
                    // near (94, 82) and (162, 82), all below the start at 62.
                    float a = -MathF.PI / 2 + (i - 2) * 0.5f;
                    Line(128, 62, 128 + MathF.Cos(a) * 40, 62 + 14 + MathF.Sin(a) * 14 + 14, 12, C(80, 160, 60));
                }
                // Drawn last to hide the joint where the five strokes meet.
                DrawCircleV(P(128, 58), 10, C(70, 140, 50));
                return true;
            case "fish":
                DrawEllipse(112, 128, 86, 52, C(110, 170, 220));
                DrawTriangle(P(180, 128), P(236, 76), P(236, 180), C(90, 150, 200));
                DrawEllipse(112, 144, 70, 24, C(180, 215, 240));
                DrawCircleV(P(62, 116), 10, White);
                DrawCircleV(P(62, 116), 5, Outline);
                return true;
            case "rice":
                Round(52, 60, 152, 180, 0.3f, C(240, 230, 210));
                Round(40, 40, 176, 40, 0.5f, C(210, 190, 150));
                Round(72, 120, 112, 70, 0.3f, C(120, 180, 110));
                // Grains stand at x 94, 111, 128, 145 and 162, centred on the label, whose middle
                // is (128, 155).
                for (int i = 0; i < 5; i++) DrawEllipse(94 + i * 17, 155, 6, 11, C(255, 255, 250));
                return true;
            case "water":
                Round(100, 16, 56, 30, 0.4f, C(60, 120, 210));
                // Cap, neck and body each overlap the part before by 6 units, so moving one alone
                // can open a gap.
                Round(92, 40, 72, 34, 0.4f, C(190, 225, 250));
                Round(70, 68, 116, 176, 0.35f, C(170, 215, 250));
                Round(70, 130, 116, 56, 0.1f, C(60, 140, 220));
                DrawEllipse(128, 158, 26, 14, C(200, 235, 255));
                DrawCircleV(P(92, 100), 12, Gloss);
                return true;
        }
        return false;
    }

    /// <summary>A doctor's portrait: a round backdrop, face and hair, the white coat and a stethoscope.</summary>
    static void Doctor(RL.Color hair, RL.Color skin, bool shortHair, bool glasses)
    {
        DrawCircleV(P(128, 128), 124, C(200, 230, 245));
        // Long hair goes behind everything but the backdrop, so that the face and coat leave just
        // its edges in view.
        if (!shortHair) Round(60, 70, 136, 150, 0.5f, hair);
        // coat and collar
        Round(36, 178, 184, 120, 0.4f, C(250, 250, 252));
        DrawTriangle(P(128, 250), P(96, 180), P(160, 180), C(110, 170, 220));
        DrawRectangle(112, 150, 32, 40, skin);
        DrawCircleV(P(128, 112), 58, skin);
        // hair on top
        DrawCircleSector(P(128, 104), 62, 180, 360, 24, hair);
        if (!shortHair) { DrawCircleV(P(74, 122), 18, hair); DrawCircleV(P(182, 122), 18, hair); }
        DrawCircleV(P(106, 118), 7, Outline);
        DrawCircleV(P(150, 118), 7, Outline);
        if (glasses)
        {
            DrawRing(P(106, 118), 14, 18, 0, 360, 24, Outline);
            DrawRing(P(150, 118), 14, 18, 0, 360, 24, Outline);
            // The bridge runs from x 120 to 136, while the rims end at 124 and begin again at 132,
            // so it overlaps both by 4 and leaves no gap.
            Line(120, 118, 136, 118, 4, Outline);
        }
        DrawRing(P(128, 136), 14, 18, 20, 160, 16, C(190, 90, 90));
        // stethoscope
        DrawRing(P(128, 190), 34, 40, 0, 180, 24, C(80, 90, 110));
        DrawCircleV(P(162, 214), 12, C(170, 180, 200));
        DrawCircleV(P(162, 214), 6, C(80, 90, 110));
    }
}
