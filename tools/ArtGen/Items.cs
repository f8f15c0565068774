/*
 * Paints the pick-ups, the barrel and chest, the padlock and the flag, and packs them into one
 * sheet. Some shapes come from formulas, others from rows of letters that Canvas.FromRows turns
 * into palette colours; the outline is added after shading or padding. Build calls the drawing
 * methods, derives hit and disappear frames from finished pictures with Shake, Sparkle and
 * Rig.Flash, and writes the sheet to Program.SpritesDir. Pal.Load must have run, since colours are
 * looked up by name.
 */
namespace ArtGen;

/// Things to pick up (coins, golden skulls, potions), things to smash (barrels, chests),
/// the padlock of a locked level and the flag that ends a level.
public static class Items
{
    static uint C(string n) => Pal.C(n);

    /// <summary>
    /// Integer division leaves an odd spare pixel at the right or bottom: a 14 wide picture in a 16
    /// wide frame starts at column 1, a 15 wide one at 0. dx and dy then move it, a negative dy
    /// upwards.
    /// </summary>
    static Canvas Centered(int w, int h, Canvas src, int dx = 0, int dy = 0)
    {
        var c = new Canvas(w, h);
        c.Blit(src, (w - src.W) / 2 + dx, (h - src.H) / 2 + dy);
        return c;
    }

    // ---------------- coin ----------------

    static Canvas Coin(int i)
    {
        // Each frame turns the coin by 45 degrees, and the cosine gives how wide it looks: rx is
        // 5.5 for frames 0 and 4 and 3.9 for the odd ones. For 2 and 6, seen edge-on, the floor of
        // 1 keeps the coin from vanishing.
        double k = Math.Abs(Math.Cos(i * Math.PI / 4));
        double rx = Math.Max(1, 5.5 * k);
        var c = new Canvas(16, 16);
        c.Ellipse(8, 8, rx + 0.5, 6.5, C("golddark"));
        if (rx > 1.5) c.Ellipse(8 - 0.5 * k, 8, rx - 0.6, 5.6, C("gold"));
        // The ring's inner ellipse has a radius of rx - 3, so it needs rx above 3.
        if (rx > 3)
        {
            // engraved ring and a shine to the top-left
            c.Ellipse(8 - 0.5 * k, 8, rx - 2.2, 4, C("golddark"));
            c.Ellipse(8 - 0.5 * k, 8, rx - 3, 3.2, C("gold"));
            c.Plot((int)(8 - rx * 0.5), 5, C("goldlight")); c.Plot((int)(8 - rx * 0.5), 6, C("goldlight"));
        }
        else if (rx > 1.5) c.Fill(7, 3, 1, 10, C("goldlight"));
        return c.Outlined();
    }

    /// Sparkles flying out of where the item was: the pick-up.
    static List<Canvas> Sparkle(Canvas item, uint star, uint core, int count = 5)
    {
        var frames = new List<Canvas> { Rig.Flash(item) };
        int w = item.W, h = item.H;
        for (int f = 1; f < count; f++)
        {
            var c = new Canvas(w, h);
            // In a 16 wide frame with count 5 the radius goes 3, 4.5, 6, 7.5 over the four frames
            // that follow the flash. The stars start near the diagonals and turn by 0.2 radians a
            // frame. With a count of 1 the loop does not run, so the division never meets a zero.
            double r = 1.5 + f * (w / 2.0 - 2) / (count - 1);
            int arm = f < count - 1 ? 2 : 1;
            for (int k = 0; k < 4; k++)
            {
                double a = k * Math.PI / 2 + Math.PI / 4 + f * 0.2;
                int x = (int)Math.Round(w / 2.0 + Math.Cos(a) * r), y = (int)Math.Round(h / 2.0 + Math.Sin(a) * r);
                for (int d = -arm; d <= arm; d++) { c.Plot(x + d, y, star); c.Plot(x, y + d, star); }
                c.Plot(x, y, core);
            }
            if (f == 1) { c.Circle(w / 2.0, h / 2.0, 2.5, core); }
            frames.Add(c);
        }
        return frames;
    }

    // ---------------- golden skull ----------------

    static readonly string[] Skull =
    [
        "...zzzzzz...",
        ".zzzyyyyyyY.",
        ".zyyyyyyyyY.",
        "zyyyyyyyyyyY",
        "zyyxxyyxxyyY",
        "zyxxxyyxxxyY",
        "zyxxxyyxxxyY",
        ".yyxyyyyxyY.",
        "..yyyxxyyYY.",
        "..YyyyyyyY..",
        "..YxyxyxyY..",
        "...YYYYYY...",
    ];

    static Canvas SkullFrame(int i)
    {
        var s = Canvas.FromRows(Skull);
        // a bright band sweeps across the gold, then rests
        int band = i * 6 - 4;
        // The band is two diagonals wide: frame 2 lights gold where x + y is 8 or 9, frame 3 where
        // it is 14 or 15, and frame 0, with its band at -4, misses the picture. Only plain gold
        // changes, so the eyes and the dark edge stay.
        for (int y = 0; y < s.H; y++) for (int x = 0; x < s.W; x++)
                if (s[x, y] == C("gold") && (x + y == band || x + y == band + 1)) s[x, y] = C("goldlight");
        return Centered(16, 16, s.Pad(1).Outlined());
    }

    // ---------------- potions: a different flask for each ----------------

    static readonly string[] TallFlask =
    [
        ".....nn.....",
        ".....mn.....",
        "....uwwu....",
        ".....wu.....",
        ".....wu.....",
        "....u22u....",
        "...u2332u...",
        "...u2w22u...",
        "...u2w21u...",
        "...u2221u...",
        "...u2211u...",
        "....u11u....",
        ".....uu.....",
    ];
    static readonly string[] RoundFlask =
    [
        ".....nn.....",
        ".....mn.....",
        "....uwwu....",
        ".....wu.....",
        "...uu22uu...",
        "..u223222u..",
        ".u2w332222u.",
        ".u2w322221u.",
        ".u22222221u.",
        ".u22222211u.",
        "..u221111u..",
        "...uuuuuu...",
    ];
    static readonly string[] ConeFlask =
    [
        ".....nn.....",
        ".....mn.....",
        "....uwwu....",
        ".....wu.....",
        ".....2u.....",
        "....u32u....",
        "....w322u...",
        "...uw3221u..",
        "..uw322221u.",
        "..u2222221u.",
        ".u222222211u",
        ".u111111111u",
        "..uuuuuuuuu.",
    ];

    static Canvas Potion(string[] rows, char dark, char mid, char light, int bob)
    {
        // The digits are not in Pal.Legend; they mark dark, middle and light liquid and must
        // become letters before FromRows. The letters put in are not digits, so one replacement
        // can't disturb the next.
        var r = rows.Select(s => s.Replace('1', dark).Replace('2', mid).Replace('3', light)).ToArray();
        return Centered(16, 16, Canvas.FromRows(r).Pad(1).Outlined(), 0, bob);
    }

    // ---------------- barrel ----------------

    const int BoxW = 32, BoxH = 32;

    static Canvas BarrelShape(bool broken)
    {
        var c = new Canvas(BoxW, BoxH);
        int top = 5, bottom = 31;
        var rng = new Rand(3);
        for (int y = top; y <= bottom; y++)
        {
            double t = (y - top) / (double)(bottom - top);
            // The half width swells from 8 at both ends to 10.2 in the middle, which gives the
            // barrel its belly.
            double hw = 8 + 2.2 * Math.Sin(Math.PI * t);
            if (broken && t < 0.45)
            {
                // only jagged stave ends remain above the lower hoop
                for (int x = (int)(16 - hw); x < (int)(16 + hw); x++)
                {
                    // Each three-wide stave gets its own height by arithmetic, the same in every
                    // run: staves 0 to 3 start at t 0.18, 0.26, 0.35 and 0.43. No cut is above
                    // 0.43, which is below 0.45, so every stave joins the whole rows underneath.
                    int stave = (x - (int)(16 - hw)) / 3;
                    double cut = 0.18 + ((stave * 37) % 7) / 24.0;
                    if (t > cut) c[x, y] = Stave(x, hw);
                }
                continue;
            }
            for (int x = (int)Math.Round(16 - hw); x < (int)Math.Round(16 + hw); x++) c[x, y] = Stave(x, hw);
        }
        // Hoops go on after shading so their chosen light and dark survive, and before the
        // outline.
        var shaded = c.Shaded();
        // iron hoops
        foreach (var hy in broken ? new[] { 25 } : new[] { 9, 25 })
        {
            double t = (hy - top) / (double)(bottom - top);
            double hw = 8 + 2.2 * Math.Sin(Math.PI * t);
            for (int x = (int)Math.Round(16 - hw); x < (int)Math.Round(16 + hw); x++)
            {
                shaded[x, hy] = x < 14 ? C("stonelight") : C("stone");
                shaded[x, hy + 1] = C("stonedark");
            }
        }
        if (!broken) { shaded.Fill(10, top, 12, 1, C("woodlight")); shaded.Fill(11, top + 1, 10, 1, C("wooddark")); }
        return shaded.Outlined();

        // Counted from the left edge of the row, so the dark seams at every fourth column bend
        // with the belly.
        uint Stave(int x, double hw) => (x - (int)(16 - hw)) % 4 == 0 ? C("wooddark") : C("wood");
    }

    static Canvas Piece(int k)
    {
        var c = new Canvas(10, 10);
        switch (k)
        {
            case 0: c.Poly(C("wood"), 2, 1, 5, 1, 6, 9, 3, 9); break;
            case 1: c.Poly(C("wood"), 1, 3, 9, 2, 9, 5, 2, 6); break;
            case 2: c.Fill(1, 4, 8, 2, C("stone")); c.Fill(1, 4, 8, 1, C("stonelight")); return c.Outlined();
            default: c.Poly(C("woodlight"), 3, 2, 7, 4, 5, 8, 2, 6); break;
        }
        return c.Shaded().Outlined();
    }

    // ---------------- chest ----------------

    static Canvas Chest(bool open)
    {
        var c = new Canvas(BoxW, BoxH);
        // The layers go lid, gold, body: the body is blitted after the gold and hides the lower
        // half of the heap, which then seems to lie inside the box.
        var body = new Canvas(BoxW, BoxH);
        body.Fill(4, 18, 24, 13, C("wood"));
        var lid = new Canvas(BoxW, BoxH);
        if (!open)
        {
            lid.Fill(4, 12, 24, 6, C("wood"));
            lid.Ellipse(16, 13, 12, 5, C("wood"));
            for (int y = 0; y < BoxH; y++) for (int x = 0; x < BoxW; x++) if (y > 17) lid[x, y] = 0;
        }
        else
        {
            // the lid thrown back, showing its inside, and the gold heaped in the box
            lid.Fill(5, 6, 22, 9, C("wooddark"));
            lid.Ellipse(16, 7, 11, 4, C("wooddark"));
            for (int y = 0; y < BoxH; y++) for (int x = 0; x < BoxW; x++) if (y > 14) lid[x, y] = 0;
        }
        c.Blit(lid.Shaded().Outlined(), 0, 0);
        if (open)
        {
            var gold = new Canvas(BoxW, BoxH);
            gold.Ellipse(16, 18, 11, 4, C("gold"));
            var g = gold.Shaded().Outlined();
            foreach (var (x, y) in new[] { (10, 16), (15, 15), (20, 16), (13, 17), (18, 17) }) g.Plot(x, y, C("goldlight"));
            g.Plot(16, 14, C("white"));
            c.Blit(g, 0, 0);
        }
        var b = body.Shaded();
        // gold bands and the lock plate
        foreach (var x in new[] { 6, 24 }) { b.Fill(x, 18, 2, 13, C("gold")); b.Fill(x + 1, 18, 1, 13, C("golddark")); }
        b.Fill(4, 21, 24, 1, C("wooddark"));
        c.Blit(b.Outlined(), 0, 0);
        if (!open)
        {
            var bands = new Canvas(BoxW, BoxH);
            // Continues the body's bands at the same columns; the lid.Has test stops them where
            // the rounded top ends.
            foreach (var x in new[] { 6, 24 }) for (int y = 9; y < 18; y++) if (lid.Has(x, y)) { c[x, y] = C("gold"); c[x + 1, y] = C("golddark"); }
            c.Fill(4, 17, 24, 1, C("wooddark"));
        }
        var lockp = Canvas.FromRows("zyy", "yxY", "yYY");
        // On a closed chest the plate straddles the seam between lid and box; on an open one it
        // sits on the box alone.
        c.Blit(lockp.Pad(1).Outlined(), 13, open ? 18 : 15);
        return c;
    }

    static Canvas Shake(Canvas c, int dx, int dy = 0) { var r = new Canvas(c.W, c.H); r.Blit(c, dx, dy); return r; }

    static readonly string[] Padlock =
    [
        "..uuut..",
        ".u....t.",
        ".u....T.",
        "yzyyyyyY",
        "zyyyyyyY",
        "yyyxxyyY",
        "yyyxxyyY",
        "yyyyxyyY",
        "YYYYYYYY",
    ];

    // ---------------- flag ----------------

    const int FlagW = 32, FlagH = 64;

    static Canvas Flag(int i, bool raised)
    {
        var f = new Canvas(FlagW, FlagH);
        // mound and pole
        var mound = new Canvas(FlagW, FlagH);
        mound.Ellipse(6, 63, 6, 3, C("stone"));
        f.Blit(mound.Shaded().Outlined(), 0, 0);
        var pole = new Canvas(FlagW, FlagH);
        pole.Fill(5, 5, 2, 57, C("wood"));
        pole.Circle(6, 4, 2, C("gold"));
        f.Blit(pole.Shaded().Outlined(), 0, 0);
        // the cloth: red with a white skull, waving from the pole
        int top = raised ? 5 : 25;
        var cloth = new Canvas(20, 14);
        cloth.Fill(0, 0, 20, 14, C("red"));
        cloth.Rows(["..ww..", ".wwww.", ".wxwx.", "..ww..", ".w..w."], 8, 4);
        var waved = new Canvas(FlagW, FlagH);
        // One wave takes six frames, the number Build asks for, so the clips repeat without a
        // jump.
        double amp = raised ? 2.2 : 1.4, speed = Math.PI * 2 / 6;
        for (int x = 0; x < cloth.W; x++)
        {
            // k is 0 at the pole and 0.95 at the free edge, so the cloth is fixed at the pole and
            // swings most at its end: up to 2 rows when raised, 1 when lowered.
            double k = x / (double)cloth.W;
            int dy = (int)Math.Round(Math.Sin(i * speed - x * 0.45) * amp * k);
            for (int y = 0; y < cloth.H; y++)
            {
                // Only red is recoloured below, so the skull keeps its white. As k must pass 0.35,
                // the eight columns next to the pole stay plain red.
                uint col = cloth[x, y];
                // folds: darker where the cloth turns away
                if (col == C("red") && Math.Cos(i * speed - x * 0.45) * k > 0.35) col = C("reddark");
                else if (col == C("red") && Math.Cos(i * speed - x * 0.45) * k < -0.35) col = C("redlight");
                waved[8 + x, top + 1 + y + dy] = col;
            }
        }
        f.Blit(waved.Outlined(), 0, 0);
        if (raised)
        {
            // sparkles around the raised flag
            var rng = new Rand((uint)(i * 7 + 1));
            // The generator is seeded from the frame number, so the places don't hang on earlier
            // frames. The sparkles are plotted after the outline and get none.
            for (int k = 0; k < 2; k++)
            {
                int x = rng.Int(10, 30), y = rng.Int(2, 28);
                f.Plot(x, y, C("goldlight")); f.Plot(x - 1, y, C("gold")); f.Plot(x + 1, y, C("gold")); f.Plot(x, y - 1, C("gold")); f.Plot(x, y + 1, C("gold"));
            }
        }
        return f;
    }

    public static void Build()
    {
        var s = new Sheet("Items");
        var coins = Enumerable.Range(0, 8).Select(Coin).ToList();
        s.Clip("coin_spin", coins, 12, true);
        s.Clip("coin_disappear", Sparkle(coins[0], C("goldlight"), C("white")), 14, false);
        var skulls = Enumerable.Range(0, 4).Select(SkullFrame).ToList();
        s.Clip("skull_idle", skulls, 6, true);
        // Sparkle uses the picture only for its size and its white flash, so the light band on
        // this skull does not show.
        s.Clip("skull_disappear", Sparkle(skulls[3], C("gold"), C("white")), 14, false);
        int[] bob = [0, -1, -1, 0];
        s.Clip("potion_speed_idle", bob.Select(b => Potion(TallFlask, 'U', 'B', 'i', b)).ToList(), 6, true);
        s.Clip("potion_health_idle", bob.Select(b => Potion(RoundFlask, 'R', 'r', 'q', b)).ToList(), 6, true);
        s.Clip("potion_attack_idle", bob.Select(b => Potion(ConeFlask, 'G', 'V', 'h', b)).ToList(), 6, true);
        s.Clip("potion_disappear", Sparkle(Potion(RoundFlask, 'R', 'r', 'q', 0), C("cyan"), C("white")), 14, false);

        var barrel = BarrelShape(false);
        s.Clip("barrel_idle", [barrel], 1, false, 0.5, 0);
        s.Clip("barrel_hit", [Rig.Flash(barrel), Shake(barrel, -1), Shake(barrel, 1)], 14, false, 0.5, 0);
        s.Clip("barrel_broken", [BarrelShape(true)], 1, false, 0.5, 0);
        s.NewRow();
        for (int k = 0; k < 4; k++) s.Add($"barrel_piece_{k}", Piece(k));
        s.ClipOf("barrel_piece", 8, true, "barrel_piece_0", "barrel_piece_1", "barrel_piece_2", "barrel_piece_3");
        var chest = Chest(false);
        s.Clip("chest_idle", [chest], 1, false, 0.5, 0);
        s.Clip("chest_hit", [Rig.Flash(chest), Shake(chest, -1), Shake(chest, 1)], 14, false, 0.5, 0);
        s.Clip("chest_broken", [Chest(true)], 1, false, 0.5, 0);
        s.NewRow();
        // The 8 by 9 lock becomes 10 by 11 with its pad, and dy 1 puts the one spare row at the
        // top, so it stands on the bottom edge.
        s.Add("padlock", Centered(10, 12, Canvas.FromRows(Padlock).Pad(1).Outlined(), 0, 1));
        s.ClipOf("padlock", 1, false, "padlock");
        s.Clip("flag_idle", Enumerable.Range(0, 6).Select(i => Flag(i, false)).ToList(), 8, true, 0.5, 0);
        s.Clip("flag_victory", Enumerable.Range(0, 6).Select(i => Flag(i, true)).ToList(), 12, true, 0.5, 0);
        s.Write(Program.SpritesDir);
    }
}
