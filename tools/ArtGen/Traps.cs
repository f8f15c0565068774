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
            c.Rect(1, FireH - 14, 30, 13, C("stone"));
            c.Rect(3, FireH - 17, 26, 3, C("stone"));
        }), 0, 0);
        // grate slots
        for (int i = 0; i < 5; i++) f.Rect(6 + i * 4, FireH - 16, 2, 2, glowing ? C("orange") : C("outline"));
        f.Rect(3, FireH - 10, 26, 1, C("stonedark"));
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

    /// A round blade with eight hooked teeth, turned by angle degrees.
    static Canvas Saw(double angle)
    {
        const int S = 32; const double c0 = 15.5;
        var blade = new Canvas(S, S);
        blade.Circle(c0 + 0.5, c0 + 0.5, 11, C("stone"));
        for (int k = 0; k < 8; k++)
        {
            double a = (angle + k * 45) * Math.PI / 180, a2 = a + 0.45;
            blade.Poly(C("stone"),
                c0 + 0.5 + Math.Cos(a - 0.2) * 10, c0 + 0.5 + Math.Sin(a - 0.2) * 10,
                c0 + 0.5 + Math.Cos(a) * 15, c0 + 0.5 + Math.Sin(a) * 15,
                c0 + 0.5 + Math.Cos(a2) * 10, c0 + 0.5 + Math.Sin(a2) * 10);
        }
        blade = blade.Shaded();
        // a polished ring and the hub
        blade.Arc(c0 + 0.5, c0 + 0.5, 6, 7, 100, 170, C("white"));
        blade.Arc(c0 + 0.5, c0 + 0.5, 6, 7, 280, 350, C("stonedark"));
        blade.Circle(c0 + 0.5, c0 + 0.5, 3, C("stonedark"));
        blade.Circle(c0 + 0.5, c0 + 0.5, 1.5, C("stonelight"));
        for (int k = 0; k < 4; k++)
        {
            double a = (angle * 2 + k * 90) * Math.PI / 180;
            blade.Plot((int)(c0 + 0.5 + Math.Cos(a) * 8.5), (int)(c0 + 0.5 + Math.Sin(a) * 8.5), C("stonedark"));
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
                c.Rect(x + 1, 1, 7, 6, C("stone"));
                c.Rect(x + 1, 1, 7, 1, C("stonelight"));
                c.Rect(x + 1, 6, 7, 1, C("stonedark"));
                for (int y = 3; y < 5; y++) for (int xx = x + 3; xx < x + 6; xx++) c[xx, y] = C("outline");
            }
            else { c.Rect(x, 3, 8, 2, C("stonedark")); c.Rect(x, 3, 8, 1, C("stone")); }
        }
        var o = new Canvas(32, 8);
        for (int y = 0; y < 8; y++) for (int x = 0; x < 32; x++) if (c.Has(x, y)) o[x, y] = c[x, y];
        // outline only above and below so the pieces join seamlessly end to end
        for (int x = 0; x < 32; x++)
            for (int y = 0; y < 8; y++)
                if (!o.Has(x, y) && (c.Has(x, y - 1) || c.Has(x, y + 1))) o[x, y] = C("outline");
        return o;
    }

    static Canvas Spikes(int w, int h, int count)
    {
        int baseH = Math.Max(3, h / 4);
        var c = new Canvas(w, h);
        double sw = (double)w / count;
        for (int i = 0; i < count; i++)
        {
            double x0 = i * sw + 1, x1 = (i + 1) * sw - 1;
            c.Poly(C("stone"), x0, h - baseH, (x0 + x1) / 2, 1, x1, h - baseH);
        }
        c = c.Shaded();
        // a lit left face on every spike
        for (int i = 0; i < count; i++)
        {
            double mid = i * sw + sw / 2;
            for (int y = 2; y < h - baseH; y++) c.Plot((int)(mid - 1 - (y - 2) * (sw / 2 - 2) / (h - baseH - 2) * 0.5), y, C("stonelight"));
        }
        var b = new Canvas(w, h);
        b.Rect(0, h - baseH, w, baseH - 1, C("wood"));
        var all = b.Shaded();
        all.Blit(c, 0, 0);
        return all.Outlined();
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
            p.Rect(x, 2, 7, 10, i % 3 == 1 ? C("woodlight") : C("wood"));
            planks.Blit(p.Shaded().Outlined(), 0, 0);
        }
        c.Blit(planks, 0, 0);
        foreach (var x in new[] { 12, 47, 82 })
        {
            c.Rect(x, 1, 3, 12, C("sand"));
            c.Plot(x, 3, C("sanddark")); c.Plot(x + 1, 6, C("sanddark")); c.Plot(x, 9, C("sanddark"));
            c.Plot(x + 1, 2, C("sandlight"));
        }
        // beam underneath
        var beam = new Canvas(W, H);
        beam.Rect(4, 12, 88, 2, C("wooddark"));
        var r = beam.Outlined();
        r.Blit(c, 0, 0);
        return r.Outlined();
    }

    public static void Build()
    {
        var s = new Sheet("Traps");
        s.Clip("firetrap_off", [FireBase(false)], 1, false, 0.5, 0);
        s.Clip("firetrap_flame", Enumerable.Range(0, 5).Select(Flame).ToList(), 12, true, 0.5, 0);
        s.Clip("saw", Enumerable.Range(0, 4).Select(i => Saw(i * 45.0 / 4)).ToList(), 16, true);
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
