namespace ArtGen;

/// Hazards: the fire trap (a vent that throws a flame two tiles high), the spinning saw and its
/// track, spikes and the wooden raft that moves between two points.
public static class Traps
{
    static uint C(string n) => Pal.C(n);

    static Canvas Part(int w, int h, Action<Canvas> draw, bool shade = true)
    {
        var c = new Canvas(w, h);
        draw(c);
        return (shade ? c.Shaded() : c).Outlined();
    }

    const int FireW = 32, FireH = 80;

    /// The vent: an iron box one tile wide with a grated mouth, riveted corners.
    static Canvas FireBase(bool glowing)
    {
        var f = new Canvas(FireW, FireH);
        f.Blit(Part(FireW, FireH, c =>
        {
            c.Fill(1, FireH - 14, 30, 13, C("stone"));
            c.Fill(3, FireH - 17, 26, 3, C("stone"));
        }), 0, 0);
        // grate slots
        for (int i = 0; i < 5; i++) f.Fill(6 + i * 4, FireH - 16, 2, 2, glowing ? C("orange") : C("outline"));
        f.Fill(3, FireH - 10, 26, 1, C("stonedark"));
        foreach (var x in new[] { 4, 27 }) { f.Plot(x, FireH - 12, C("stonelight")); f.Plot(x, FireH - 5, C("stonelight")); }
        return f;
    }

    static Canvas Flame(int frame)
    {
        var f = FireBase(true);
        // nested tongues of fire, each a wavy column narrowing upwards
        double baseY = FireH - 16;
        (uint col, double width, double height)[] layers =
        [
            (C("red"), 13, 62), (C("orange"), 10, 52), (C("gold"), 7, 40), (C("goldlight"), 4, 26), (C("white"), 2, 12),
        ];
        var fl = new Canvas(FireW, FireH);
        foreach (var (col, width, height) in layers)
        {
            double hgt = height * (1 + 0.06 * Math.Sin(frame * 1.7 + width));
            for (int y = 0; y < (int)hgt; y++)
            {
                double t = y / hgt;
                double sway = Math.Sin(frame * Math.PI / 2.5 + t * 5) * 2.2 * t;
                double w = width * Math.Sqrt(1 - t) * (1 + 0.15 * Math.Sin(frame * 2.1 + y * 0.5));
                int yy = (int)baseY - y;
                for (int x = (int)Math.Round(16 + sway - w); x < (int)Math.Round(16 + sway + w); x++) fl[x, yy] = col;
            }
        }
        // loose sparks above the tongue
        var rng = new Rand((uint)(frame + 11));
        for (int k = 0; k < 3; k++) fl.Plot(rng.Int(8, 24), rng.Int(2, 20), k == 0 ? C("goldlight") : C("orange"));
        f.Blit(fl.Outlined(C("reddark")), 0, 0);
        return f;
    }

    /// A round blade with twelve hooked teeth, turned by angle degrees; the glint stays put.
    static Canvas Saw(double angle)
    {
        const int S = 32; const double c0 = 16;
        var blade = new Canvas(S, S);
        blade.Circle(c0, c0, 11.5, C("stone"));
        for (int k = 0; k < 12; k++)
        {
            // each tooth: a steep front edge and a long sloping back, all pointing the same way round
            double a = (angle + k * 30) * Math.PI / 180, back = a - 0.42;
            blade.Poly(C("stone"),
                c0 + Math.Cos(back) * 11, c0 + Math.Sin(back) * 11,
                c0 + Math.Cos(a) * 15.2, c0 + Math.Sin(a) * 15.2,
                c0 + Math.Cos(a + 0.06) * 11, c0 + Math.Sin(a + 0.06) * 11);
        }
        blade = blade.Shaded();
        blade.Arc(c0, c0, 8, 9, 0, 360, C("stonedark"));
        blade.Arc(c0, c0, 8.6, 10.5, 110, 160, C("stonelight"));
        blade.Arc(c0, c0, 9, 10.5, 120, 150, C("white"));
        blade.Circle(c0, c0, 3.5, C("stonedark"));
        blade.Circle(c0, c0, 2, C("stonelight"));
        blade.Plot(15, 15, C("white"));
        // dimples turning with the teeth; twelve of them so one tooth's turn per loop stays seamless
        for (int k = 0; k < 12; k++)
        {
            double a = (angle + k * 30 + 15) * Math.PI / 180;
            blade.Plot((int)Math.Floor(c0 + Math.Cos(a) * 6), (int)Math.Floor(c0 + Math.Sin(a) * 6), C("stonedark"));
        }
        return blade.Outlined();
    }

    static Canvas SawTrack()
    {
        // a chain of dark links along a 1-tile run
        var c = new Canvas(32, 8);
        for (int i = 0; i < 4; i++)
        {
            int x = i * 8;
            if (i % 2 == 0)
            {
                c.Fill(x + 1, 1, 7, 6, C("stone"));
                c.Fill(x + 1, 1, 7, 1, C("stonelight"));
                c.Fill(x + 1, 6, 7, 1, C("stonedark"));
                for (int y = 3; y < 5; y++) for (int xx = x + 3; xx < x + 6; xx++) c[xx, y] = C("outline");
            }
            else { c.Fill(x, 3, 8, 2, C("stonedark")); c.Fill(x, 3, 8, 1, C("stone")); }
        }
        var o = new Canvas(32, 8);
        for (int y = 0; y < 8; y++) for (int x = 0; x < 32; x++) if (c.Has(x, y)) o[x, y] = c[x, y];
        // outline only above and below so the pieces join seamlessly end to end
        for (int x = 0; x < 32; x++)
            for (int y = 0; y < 8; y++)
                if (!o.Has(x, y) && (c.Has(x, y - 1) || c.Has(x, y + 1))) o[x, y] = C("outline");
        return o;
    }

    /// A row of sharp spikes on a wooden strip: each a triangle lit on its left face.
    static Canvas Spikes(int w, int h, int count)
    {
        int baseH = Math.Max(3, h / 4);
        var c = new Canvas(w, h);
        double sw = (double)w / count;
        int top = 1, bottom = h - baseH - 1;
        for (int i = 0; i < count; i++)
        {
            double mid = i * sw + sw / 2 - 0.5;
            for (int y = top; y <= bottom; y++)
            {
                double hw = (y - top + 0.5) / (bottom - top + 1) * (sw / 2 - 0.6);
                for (int x = (int)Math.Round(mid - hw); x <= (int)Math.Round(mid + hw); x++)
                    c[x, y] = x < mid ? C("stonelight") : x > mid + hw - 1 ? C("stonedark") : C("stone");
            }
            c[(int)Math.Round(mid), top] = C("white");
        }
        c.Fill(0, h - baseH, w, baseH - 1, C("wood"));
        for (int x = 0; x < w; x++) { c[x, h - baseH] = C("woodlight"); c[x, h - 2] = C("wooddark"); }
        return c.Outlined();
    }

    static Canvas Raft()
    {
        const int W = 96, H = 16;
        var c = new Canvas(W, H);
        // three logs' worth of planks side by side with rope lashings
        var planks = new Canvas(W, H);
        for (int i = 0; i < 12; i++)
        {
            var p = new Canvas(W, H);
            int x = 1 + i * 8;
            p.Fill(x, 2, 7, 10, i % 3 == 1 ? C("woodlight") : C("wood"));
            planks.Blit(p.Shaded().Outlined(), 0, 0);
        }
        c.Blit(planks, 0, 0);
        foreach (var x in new[] { 12, 47, 82 })
        {
            c.Fill(x, 1, 3, 12, C("sand"));
            c.Plot(x, 3, C("sanddark")); c.Plot(x + 1, 6, C("sanddark")); c.Plot(x, 9, C("sanddark"));
            c.Plot(x + 1, 2, C("sandlight"));
        }
        // beam underneath
        var beam = new Canvas(W, H);
        beam.Fill(4, 12, 88, 2, C("wooddark"));
        var r = beam.Outlined();
        r.Blit(c, 0, 0);
        return r.Outlined();
    }

    public static void Build()
    {
        var s = new Sheet("Traps");
        s.Clip("firetrap_off", [FireBase(false)], 1, false, 0.5, 0);
        s.Clip("firetrap_flame", Enumerable.Range(0, 5).Select(Flame).ToList(), 12, true, 0.5, 0);
        s.Clip("saw", Enumerable.Range(0, 4).Select(i => Saw(i * 30.0 / 4)).ToList(), 16, true);
        s.NewRow();
        s.Add("saw_track", SawTrack());
        s.Add("spike_large", Spikes(32, 16, 4), 0.5, 0);
        s.Add("spike_small", Spikes(32, 8, 6), 0.5, 0);
        s.NewRow();
        s.Add("platform", Raft());
        foreach (var n in new[] { "saw_track", "spike_large", "spike_small", "platform" }) s.ClipOf(n, 1, false, n);
        s.Write(Program.SpritesDir);
    }
}
