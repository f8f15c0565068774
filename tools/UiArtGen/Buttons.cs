/*
 * Builds the button sprites and puts them on a Sheet, with AddTo as the entry point. The glyph
 * methods return bare ink on a small canvas; RoundButton and TouchButton then add a margin and an
 * outline and centre the glyph on a freshly drawn body. PotionButton and WideButton draw their
 * whole picture themselves, from lit boxes, a potion icon or planks. Bodies are painted back to
 * front, so later steps cover earlier ones and the order of the calls matters. The methods share
 * no mutable state: each picture depends on its arguments and the fixed palette tones.
 */
using static UiArtGen.Draw;

namespace UiArtGen;

/// <summary>
/// Buttons of the UI sheet. Every button has a normal look and a "_pressed" look of the same size:
/// normal stands 2 px proud of its dark side, pressed sits down on it, so swapping the two sprites
/// makes the face move down under the finger.
/// </summary>
public static class Buttons
{
    /// <summary>
    /// Height of the dark side in pixels, used by the round, potion and wide buttons; the touch
    /// pads have their own 1 px shift. Changing it also means changing the hand-written borders in
    /// AddTo and checking the room at the top: the raised round rim now starts at y = 15 - 13.5 =
    /// 1.5, and a Lift of 4 would put it at -0.5, off the canvas.
    /// </summary>
    const int Lift = 2;

    /// <summary>
    /// The names added here, with their "_pressed" twins, are the ones Contract.RoundButtons lists
    /// for the "UI" sheet, so a button renamed or dropped here must change there too or
    /// Contract.Check throws.
    /// </summary>
    public static void AddTo(Sheet s)
    {
        var green = Green; var red = Red; var blue = Sea; var wood = Wood;
        Round(s, "play", green, PlayGlyph);
        Round(s, "resume", green, ResumeGlyph);
        Round(s, "select", green, SelectGlyph);
        Round(s, "next", wood, () => ArrowGlyph(false));
        Round(s, "prev", wood, () => ArrowGlyph(true));
        Round(s, "back", wood, BackGlyph);
        Round(s, "pause", wood, PauseGlyph);
        Round(s, "home", wood, HomeGlyph);
        Round(s, "replay", wood, ReplayGlyph);
        Round(s, "shop", wood, ShopGlyph);
        Round(s, "map", wood, MapGlyph);
        Round(s, "statistics", wood, StatsGlyph);
        Round(s, "enemies", wood, EnemiesGlyph);
        Round(s, "settings", blue, GearGlyph);
        Round(s, "info", blue, InfoGlyph);
        Round(s, "close", red, CloseGlyph);
        Round(s, "quit", red, QuitGlyph);

        // The sprite name and the potion kind are paired by hand, so a new potion needs its pair
        // here.
        foreach (var (name, kind) in new[] { ("potion_health", PotionKind.Health), ("potion_speed", PotionKind.Speed), ("potion_attack", PotionKind.Attack) })
        {
            s.Add(name, PotionButton(kind, false));
            s.Add(name + "_pressed", PotionButton(kind, true));
        }

        // The borders follow the face: pressed, it sits 2 px lower, so the second value grows from
        // 7 to 9 and the fourth shrinks from 9 to 7. Their sum stays 16, which leaves the
        // stretchable middle the same height in both states.
        s.Add("btn_wide", WideButton(96, 28, false), border: [8, 7, 8, 9]);
        s.Add("btn_wide_pressed", WideButton(96, 28, true), border: [8, 9, 8, 7]);

        // The numbers are directions in degrees with y growing downwards, so 270 is up.
        Touch(s, "touch_left", () => TouchArrow(180));
        Touch(s, "touch_right", () => TouchArrow(0));
        Touch(s, "touch_jump", () => TouchArrow(270));
        Touch(s, "touch_attack", TouchSword);
    }

    /// <summary>
    /// Takes the glyph as a function and calls it once per state, so the two buttons do not share a
    /// glyph canvas.
    /// </summary>
    static void Round(Sheet s, string name, Tones face, Func<Canvas> glyph)
    {
        s.Add(name, RoundButton(glyph(), face, false));
        s.Add(name + "_pressed", RoundButton(glyph(), face, true));
    }

    /// <summary>A 32x32 round button: gold rim, coloured face, white glyph.</summary>
    public static Canvas RoundButton(Canvas glyph, Tones face, bool pressed)
    {
        var c = new Canvas(32, 32);
        double cx = 16, r = 13.5;
        // The side stays at y = 17 in both states and the face alone moves, from 15 to 17. When
        // pressed, the rim lands exactly on the side disc of the same radius and hides it.
        double sideY = 17, faceY = pressed ? sideY : sideY - Lift;
        var gold = Gold;
        c.Circle(cx, sideY, r, gold.Dark);
        if (!pressed)
        {
            // Ring and disc share the radius 10.5: LitRing takes pixels strictly outside it and
            // LitDisc those up to and including it, so they meet with neither gap nor overlap.
            LitRing(c, cx, faceY, 10.5, r, gold);
            LitDisc(c, cx, faceY, 10.5, face, 1.5);
            c.Ring(cx, faceY, 9.8, 10.5, face.Dark);
            // Two glints at (8, 8) and (9, 7). Their centres lie about 9.92 from the face centre,
            // inside the dark 9.8 to 10.5 ring, so they have to be drawn after it.
            c[8, (int)faceY - 7] = Pal.White;
            c[9, (int)faceY - 8] = Pal.White;
        }
        else
        {
            // The light tone is replaced by the mid one, so the sunken rim loses its highlight but
            // keeps its dark lower-right part.
            LitRing(c, cx, faceY, 10.5, r, new Tones(gold.Dark, gold.Mid, gold.Mid));
            // pressed in: the shadow falls on the top-left of the face instead of the light
            LitDisc(c, cx, faceY, 10.5, new Tones(face.Mid, face.Mid, face.Dark), 1.5);
            c.Ring(cx, faceY, 9.8, 10.5, face.Dark);
        }
        c.Outline(Pal.Outline);
        var g = FinishGlyph(glyph, face.Dark);
        // The -1 leaves the shadow row out of the centring. The 9x11 play ink becomes 11x14, so y
        // = 15 - 6.5 = 8.5, rounded to 8; pressed it is 10.5, rounded to 10. Math.Round takes
        // halves to the even number, and since the two states differ by exactly 2 the glyph moves
        // as far as the face.
        c.Blit(g, (int)Math.Round(cx - g.W / 2.0), (int)Math.Round(faceY - (g.H - 1) / 2.0));
        return c;
    }

    /// <summary>
    /// Gives a bare glyph its outline and a 1 px shadow below. The size allows for both: one pixel
    /// of margin on each side, plus one more row at the bottom. The outline comes first so that the
    /// shadow falls below the outline and not directly below the ink.
    /// </summary>
    static Canvas FinishGlyph(Canvas ink, uint shadow)
    {
        var g = new Canvas(ink.W + 2, ink.H + 3);
        g.Blit(ink, 1, 1);
        g.Outline(Pal.Outline);
        g.DropShadow(shadow, 0, 1);
        return g;
    }

    static uint Ink => Pal.White;

    /// <summary>
    /// Turns a picture of '#' and '.' into a canvas as wide as its longest row, with the ink colour
    /// on every '#'.
    /// </summary>
    static Canvas M(params string[] rows) => Canvas.FromMask(Ink, rows);

    static Canvas PlayGlyph() => M(
        "##.......",
        "####.....",
        "#####....",
        "#######..",
        "########.",
        "#########",
        "########.",
        "#######..",
        "#####....",
        "####.....",
        "##.......");

    static Canvas ResumeGlyph() => M(
        "##.##.......",
        "##.####.....",
        "##.#####....",
        "##.#######..",
        "##.########.",
        "##.#########",
        "##.########.",
        "##.#######..",
        "##.#####....",
        "##.####.....",
        "##.##.......");

    static Canvas SelectGlyph() => M(
        ".........##",
        "........###",
        ".......###.",
        "##....###..",
        "###..###...",
        ".######....",
        "..####.....",
        "...##......");

    static Canvas PauseGlyph() => M(
        "###..###", "###..###", "###..###", "###..###", "###..###",
        "###..###", "###..###", "###..###", "###..###", "###..###");

    static Canvas HomeGlyph() => M(
        ".....#.....",
        "....###....",
        "...#####...",
        "..#######..",
        ".#########.",
        "###########",
        ".#########.",
        ".####.####.",
        ".###...###.",
        ".###...###.");

    static Canvas CloseGlyph() => M(
        "##......##",
        "###....###",
        ".###..###.",
        "..######..",
        "...####...",
        "...####...",
        "..######..",
        ".###..###.",
        "###....###",
        "##......##");

    static Canvas InfoGlyph() => M(
        ".###.",
        ".###.",
        ".....",
        "####.",
        ".###.",
        ".###.",
        ".###.",
        ".###.",
        "#####");

    static Canvas ShopGlyph() => M(
        "###.........",
        "..#.........",
        "..##########",
        "..#########.",
        "...########.",
        "...#######..",
        "...#........",
        "...########.",
        "....##...##.",
        "....##...##.");

    static Canvas StatsGlyph() => M(
        "........##",
        "........##",
        "....##..##",
        "....##..##",
        "##..##..##",
        "##..##..##",
        "##..##..##",
        "..........",
        "##########");

    /// <summary>
    /// Uses FromRows and not M, because its letters are palette colours that must survive. No cell
    /// is '.', so FinishGlyph outlines the whole 12x9 rectangle.
    /// </summary>
    static Canvas MapGlyph() => Canvas.FromRows(
        "bbbbaaaabbbb",
        "bbbbaaaabrbr",
        "bAAbaaaabbrb",
        "bbbAaaaabrbr",
        "bbbbAaaabbbb",
        "bbbbaAAabbbb",
        "bbbbaaaAAbbb",
        "bbbbaaaabAbb",
        "bbbbaaaabbbb");

    static Canvas EnemiesGlyph()
    {
        var s = Icons.Skull(14, Tones.Of("stone", "stonelight", "white"), Pal.Outline);
        // the skull comes outlined already; strip the outline, FinishGlyph puts it back
        s.Replace(Pal.Outline, 0u);
        var c = new Canvas(12, 12);
        // The shift by -1 drops the skull's first row and column, so skull pixel (1, 1) lands on
        // (0, 0).
        c.Blit(s, -1, -1);
        // eye holes were outline colour; keep them dark
        var eyes = Icons.Skull(14, Tones.Of("stone", "stonelight", "white"), Pal.C("shade"));
        // This second skull differs from the first only in its outline colour, so its "shade"
        // pixels mark where the outline was removed. The + 1 undoes the shift of the Blit above;
        // the two offsets must change together.
        for (int y = 0; y < 12; y++) for (int x = 0; x < 12; x++) if (eyes[x + 1, y + 1] == Pal.C("shade")) c[x, y] = Pal.C("shade");
        return c;
    }

    /// <summary>
    /// Draws the arrow pointing right and mirrors it for left. Shaft (rows 4 to 6) and head are
    /// both centred on y = 5.5, and they overlap in column 5, where the head spans y = 0.275 to
    /// 10.725 and so fills all 11 rows.
    /// </summary>
    static Canvas ArrowGlyph(bool left)
    {
        var c = new Canvas(11, 11);
        c.Fill(0, 4, 6, 3, Ink);
        c.Polygon(Ink, (5, -0.2), (11, 5.5), (5, 11.2));
        return left ? c.FlipX() : c;
    }

    static Canvas BackGlyph()
    {
        // a hooked arrow: left-pointing head on top, the line bends down and back
        var c = new Canvas(12, 11);
        c.Polygon(Ink, (0, 3.5), (4.5, -0.5), (4.5, 7.5));
        c.Fill(4, 2, 4, 3, Ink);
        // The right half of a ring between radii 1.5 and 4.5 around (7.5, 6). In column 7 it
        // covers rows 1 to 4 and 7 to 10, so the bar above (rows 2 to 4) and the bar below (rows 8
        // to 10) run into it without a break.
        c.FillWhere((x, y) => x >= 7.5 && Math.Abs(Math.Sqrt(D2(x - 7.5, y - 6)) - 3) <= 1.5, Ink);
        c.Fill(3, 8, 5, 3, Ink);
        return c;
    }

    static Canvas ReplayGlyph()
    {
        // a clockwise arc from the right round to the top, the head at the top pointing on
        var c = new Canvas(13, 13);
        double cx = 6, cy = 7, r = 4.4;
        c.FillWhere((x, y) =>
        {
            double d = Math.Sqrt(D2(x - cx, y - cy));
            double a = Math.Atan2(y - cy, x - cx) * 180 / Math.PI; // 0 = right, -90 = up
            // Keeps a band 2.6 wide and cuts the wedge from -90 to -20 degrees, the upper right.
            // That gap makes room for the arrow head.
            return d >= r - 1.3 && d <= r + 1.3 && !(a > -90 && a < -20);
        }, Ink);
        // The head's base stands at x = 5.5, where the arc ends at the top, and its tip reaches
        // (10.5, 2.6) inside the gap.
        c.Polygon(Ink, (cx - 0.5, cy - r - 3.6), (cx - 0.5, cy - r + 3.6), (cx + 4.5, cy - r));
        return c;
    }

    static Canvas GearGlyph() => M(
        ".....###.....",
        "..#..###..#..",
        ".###########.",
        "..#########..",
        "..###...###..",
        "####.....####",
        "####.....####",
        "####.....####",
        "..###...###..",
        "..#########..",
        ".###########.",
        "..#..###..#..",
        ".....###.....");

    static Canvas QuitGlyph()
    {
        var c = new Canvas(12, 12);
        double cx = 6, cy = 6.5;
        c.FillWhere((x, y) =>
        {
            double d = Math.Sqrt(D2(x - cx, y - cy));
            double a = Math.Atan2(y - cy, x - cx) * 180 / Math.PI;
            // The gap of 80 degrees is centred on -90, straight up, so the upright bar in columns
            // 5 and 6 passes through it without touching the ring.
            return d >= 3.4 && d <= 5.6 && !(a < -50 && a > -130);
        }, Ink);
        c.Fill(5, 0, 2, 7, Ink);
        return c;
    }

    /// <summary>A 28x28 square button: wooden frame, parchment inset, the potion inside.</summary>
    public static Canvas PotionButton(PotionKind kind, bool pressed)
    {
        var c = new Canvas(28, 28);
        // The face starts at row 1, or at row 3 when pressed, where it covers the side box
        // exactly. Everything on the face is placed relative to top and so moves with it.
        int top = pressed ? Lift + 1 : 1;
        LitBox(c, 1, 1 + Lift, 26, 24, Tones.Of("wooddark", "wooddark", "wooddark"), 4);
        LitBox(c, 1, top, 26, 24, pressed ? new Tones(Pal.C("wooddark"), Pal.C("wood"), Pal.C("wood")) : Wood, 4);
        // gold corner studs
        foreach (var (x, y) in new[] { (3, top + 2), (24, top + 2), (3, top + 21), (24, top + 21) })
            c[x, y] = Pal.C(pressed ? "gold" : "goldlight");
        var inset = pressed ? Tones.Of("sanddark", "sand", "sanddark") : Tones.Of("sand", "sandlight", "sanddark");
        // A dark box one pixel larger than the inset on each side, left showing as its frame.
        c.Fill(4, top + 3, 20, 18, Pal.C("wooddark"));
        // The third tone goes to the upper and left edges. It is white when raised, but the
        // darkest sand when pressed, so the inset seems to lie in shadow.
        LitBox(c, 5, top + 4, 18, 16, pressed ? new Tones(inset.Mid, inset.Mid, inset.Dark) : new Tones(inset.Dark, inset.Mid, Pal.C("white")));
        c.Outline(Pal.Outline);
        var p = Icons.Potion(kind, 16);
        // (14, top + 12) is the middle of the inset: 5 + 18 / 2 and top + 4 + 16 / 2.
        c.Blit(p, 14 - p.W / 2, top + 12 - p.H / 2 + 0);
        return c;
    }

    /// <summary>A wide wooden plank button with gold corner caps; nine-slice keeps the caps.</summary>
    public static Canvas WideButton(int w, int h, bool pressed) => WideButton(w, h, pressed, Wood);

    /// <summary>
    /// Draws the button at a chosen size and in chosen wood tones. A height of 28 gives a face of
    /// 24 rows starting at row 1, or 3 when pressed, with one free pixel around face and side for
    /// the outline. The height should be at least 8, the smallest that gives Planks a board height
    /// of 1.
    /// </summary>
    public static Canvas WideButton(int w, int h, bool pressed, Tones boards)
    {
        var c = new Canvas(w, h);
        int faceH = h - 2 - Lift, top = pressed ? 1 + Lift : 1;
        LitBox(c, 1, 1 + Lift, w - 2, faceH, new Tones(boards.Dark, boards.Dark, boards.Dark), 4);
        // Planks fills a plain rectangle, so the boards go on a canvas of their own and are copied
        // through a rounded test below.
        var face = new Canvas(w, h);
        // 22 rows make two boards of 11. The seed is the same in both states, so the grain keeps
        // its pattern and moves down with the face.
        Planks(face, 2, top + 1, w - 4, faceH - 2, (faceH - 2) / 2, pressed ? new Tones(boards.Dark, boards.Mid, boards.Mid) : boards, 7);
        // keep plank corners round
        var body = RoundRect(1, top, w - 1, top + faceH, 4);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) if (body(x + 0.5, y + 0.5)) c[x, y] = boards.Dark;
        // The test shape is one pixel smaller than body all round, which leaves a dark rim around
        // the boards.
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) if (face.Has(x, y) && RoundRect(2, top + 1, w - 2, top + faceH - 1, 3)(x + 0.5, y + 0.5)) c[x, y] = face[x, y];
        // gold trim along the top edge and caps at both ends
        var gold = pressed ? new Tones(Pal.C("golddark"), Pal.C("gold"), Pal.C("gold")) : Gold;
        // Both caps are 6 px wide: from 1 to 7 and, for a width of 96, from 89 to 95, the right
        // edge of the face. The radius of 3 is half that width, so their ends are fully round.
        foreach (int x0 in new[] { 1, w - 7 })
        {
            LitShape(c, RoundRect(x0, top, x0 + 6, top + faceH, 3), gold);
            for (int y = top + 3; y < top + faceH - 3; y += 4)
                c[x0 + 3, y] = gold.Dark;
        }
        c.HLine(8, w - 9, top + 1, pressed ? boards.Mid : boards.Light);
        c.Outline(Pal.Outline);
        return c;
    }

    /// <summary>
    /// Same pairing as Round, for the touch pads.
    /// </summary>
    static void Touch(Sheet s, string name, Func<Canvas> glyph)
    {
        s.Add(name, TouchButton(glyph(), false));
        s.Add(name + "_pressed", TouchButton(glyph(), true));
    }

    /// <summary>A 40x40 see-through round pad for the on-screen controls.</summary>
    static Canvas TouchButton(Canvas glyph, bool pressed)
    {
        var c = new Canvas(40, 40);
        double cx = 20, cy = 20;
        c.Circle(cx, cy, 19, Pal.C("outline", 0.6));
        c.Circle(cx, cy, 18, Pal.C(pressed ? "gold" : "white", pressed ? 0.85 : 0.6));
        c.Circle(cx, cy, 16, Pal.C(pressed ? "sea" : "shade", 0.6));
        // a soft highlight arc, top-left
        c.FillWhere((x, y) =>
        {
            double d = Math.Sqrt(D2(x - cx, y - cy));
            // Limits the 1.5 px band to the quarter above and left of the centre, stopping 2 px
            // short of both axes.
            return d > 13 && d <= 14.5 && x < cx - 2 && y < cy - 2;
        }, Pal.C("white", 0.35));
        var g = new Canvas(glyph.W + 2, glyph.H + 2);
        g.Blit(glyph, 1, 1);
        g.Outline(Pal.C("outline", 0.75));
        // The pad has no raised side, so its press shows in the colours and in this 1 px drop of
        // the glyph.
        int off = pressed ? 1 : 0;
        c.Blit(g, (int)Math.Round(cx - g.W / 2.0), (int)Math.Round(cy - g.H / 2.0) + off);
        return c;
    }

    /// <summary>
    /// Accepts 180 for left and 0 for right; any other value gives the arrow pointing up. The shape
    /// is symmetric about y = 8, which Rotate90 relies on.
    /// </summary>
    static Canvas TouchArrow(int degrees)
    {
        var ink = Pal.C("white", 0.9);
        var c = new Canvas(16, 16);
        c.Polygon(ink, (1, 8), (8.5, 0.5), (8.5, 5), (15, 5), (15, 11), (8.5, 11), (8.5, 15.5));
        // drawn pointing left, then turned
        return degrees switch
        {
            180 => c,
            0 => c.FlipX(),
            _ => Rotate90(c),
        };
    }

    /// <summary>
    /// Swaps the axes, which is a mirroring along the diagonal and not a true turn. For the arrow
    /// the result is the same because its upper and lower halves match: the tip at (1, 8) goes to
    /// (8, 1). A lopsided picture would come out mirrored.
    /// </summary>
    static Canvas Rotate90(Canvas src)
    {
        // left-pointing to up-pointing: (x, y) -> (y, x)
        var c = new Canvas(src.H, src.W);
        for (int y = 0; y < src.H; y++) for (int x = 0; x < src.W; x++) c[y, x] = src[x, y];
        return c;
    }

    /// <summary>
    /// A sword with its tip at the upper right. The blade's base is centred on (7, 11), the middle
    /// of the cross guard, and the overlapping parts share one ink, so they merge into a single
    /// silhouette.
    /// </summary>
    static Canvas TouchSword()
    {
        var c = new Canvas(18, 18);
        var ink = Pal.C("white", 0.9);
        // blade, three pixels wide on the diagonal
        c.Polygon(ink, (6, 10), (15, 1), (17, 1), (17, 3), (8, 12));
        // cross guard and grip
        c.Polygon(ink, (2.5, 8.5), (4.5, 6.5), (11.5, 13.5), (9.5, 15.5));
        c.Polygon(ink, (1, 15.5), (5, 11.5), (6.5, 13), (2.5, 17));
        return c;
    }
}
