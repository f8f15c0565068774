/*
 * Draws three effects from circles and single pixels and writes them as clips of one sheet. Build
 * is the entry: it asks Explosion, Dust and HitSpark for their frame lists, adds each as a clip
 * and then writes the sheet to the sprites folder. The explosion's smoke and the dust share Puff,
 * which draws onto a frame it is given. Frames are computed from their index alone, apart from the
 * explosion's scattered directions, which are drawn once and used by its later frames.
 */
namespace ArtGen;

/// Short one-shot effects: the death explosion, the dust puff under the feet and the spark of a hit.
public static class Effects
{
    static uint C(string n) => Pal.C(n);

    /// A puff: a blob of circles in one colour, its shaded edge darker; size grows, coverage shrinks.
    static void Puff(Canvas f, double x, double y, double r, uint col, bool outline = true, uint? edge = null)
    {
        // The circles go on a canvas of their own so that shading and outline follow this puff's
        // joined shape and not what the frame already holds. edge matters only when outline is
        // true.
        var c = new Canvas(f.W, f.H);
        c.Circle(x, y, r, col);
        c.Circle(x - r * 0.6, y + r * 0.3, r * 0.7, col);
        c.Circle(x + r * 0.6, y + r * 0.35, r * 0.65, col);
        c = c.Shaded();
        f.Blit(outline ? c.Outlined(edge) : c, 0, 0);
    }

    static List<Canvas> Explosion()
    {
        var frames = new List<Canvas>();
        const int S = 48; const double cx = 24, cy = 24;
        var rng = new Rand(7);
        // ToArray fixes the angles and distances once; a lazy query would draw new random values
        // on each loop and the blast would jump between frames. Directions are about 0.9 radians
        // apart, so a shift of up to 0.3 either way cannot swap neighbours.
        var dirs = Enumerable.Range(0, 7).Select(i => (a: i * Math.PI * 2 / 7 + rng.Range(-0.3, 0.3), d: rng.Range(0.8, 1.2))).ToArray();
        for (int i = 0; i < 7; i++)
        {
            var f = new Canvas(S, S);
            switch (i)
            {
                case 0:
                    f.Circle(cx, cy, 5, C("goldlight")); f.Circle(cx, cy, 3, C("white"));
                    f = f.Outlined();
                    break;
                case 1:
                {
                    var b = new Canvas(S, S);
                    b.Circle(cx, cy, 11, C("orange")); b.Circle(cx - 1, cy - 1, 8, C("gold")); b.Circle(cx - 2, cy - 2, 5, C("goldlight")); b.Circle(cx - 2, cy - 2, 3, C("white"));
                    f = b.Outlined();
                    break;
                }
                case 2:
                case 3:
                {
                    double r = i == 2 ? 15 : 17;
                    var b = new Canvas(S, S);
                    // The red circles are all drawn before the orange ones, so no red lobe covers
                    // a neighbour's orange. The inner layers also shift up and left, which puts
                    // the light on that side.
                    foreach (var (a, d) in dirs) b.Circle(cx + Math.Cos(a) * r * 0.55 * d, cy + Math.Sin(a) * r * 0.55 * d, r * 0.45, C("red"));
                    foreach (var (a, d) in dirs) b.Circle(cx + Math.Cos(a) * r * 0.45 * d - 1, cy + Math.Sin(a) * r * 0.45 * d - 1, r * 0.35, C("orange"));
                    b.Circle(cx - 1, cy - 1, r * 0.5, C("gold"));
                    b.Circle(cx - 2, cy - 2, r * (i == 2 ? 0.3 : 0.2), C("goldlight"));
                    if (i == 3) foreach (var (a, d) in dirs.Take(4)) b.Circle(cx + Math.Cos(a + 0.4) * r * 0.75, cy + Math.Sin(a + 0.4) * r * 0.75, 3, C("stone"));
                    f = b.Outlined();
                    break;
                }
                default:
                {
                    // smoke drifting up and thinning, embers falling out
                    double t = (i - 3) / 3.0;
                    // Over frames 4 to 6, t is 1/3, 2/3 and 1: the puff radius falls from 5.5 to
                    // 3.5 to 1.5 while the ring widens and rises by up to 5 pixels.
                    foreach (var (a, d) in dirs)
                    {
                        double r = 19 * d * (0.8 + t * 0.35);
                        double pr = (1 - t) * 6 + 1.5;
                        Puff(f, cx + Math.Cos(a) * r * 0.6, cy + Math.Sin(a) * r * 0.6 - t * 5, pr, i == 6 ? C("white") : C("stonelight"), true, i == 6 ? C("stonelight") : C("stone"));
                    }
                    if (i == 4) { f.Circle(cx, cy, 4, C("orange")); f.Circle(cx - 1, cy - 1, 2, C("gold")); }
                    // The window of three moves on by one direction per frame: 0 to 2, then 1 to
                    // 3, then 2 to 4.
                    foreach (var (a, d) in dirs.Skip(i - 4).Take(3))
                        f.Plot((int)(cx + Math.Cos(a + 1) * 20 * d), (int)(cy + Math.Sin(a + 1) * 20 * d + t * 3), C("gold"));
                    break;
                }
            }
            frames.Add(f);
        }
        return frames;
    }

    static List<Canvas> Dust()
    {
        var frames = new List<Canvas>();
        for (int i = 0; i < 5; i++)
        {
            var f = new Canvas(16, 16);
            double t = i / 4.0;
            double r = 2 + t * 2.5;
            uint col = i < 3 ? C("sandlight") : C("stonelight");
            if (i < 4)
            {
                // The radius grows more slowly than r because of the last factor: 2, 2.36, 2.6 and
                // 2.71 over the four puff frames. The left puff climbs faster than the right, so
                // the pair is not a mirror image.
                Puff(f, 8 - 2 - t * 3, 12 - t * 3, r * (1 - t * 0.4), col, true, C("sanddark"));
                Puff(f, 8 + 2 + t * 3, 12 - t * 2, r * (1 - t * 0.4), col, true, C("sanddark"));
                if (i < 2) Puff(f, 8, 12 - t * 2, r * 0.8, C("sandlight"), true, C("sanddark"));
            }
            else
            {
                // The last frame is only five loose pixels, near where the puffs had drifted.
                f.Plot(2, 7, col); f.Plot(3, 7, col); f.Plot(13, 8, col); f.Plot(12, 8, col); f.Plot(7, 6, col);
            }
            frames.Add(f);
        }
        return frames;
    }

    static List<Canvas> HitSpark()
    {
        var frames = new List<Canvas>();
        for (int i = 0; i < 3; i++)
        {
            var f = new Canvas(16, 16);
            int r = 3 + i * 2;
            uint edge = i == 0 ? C("gold") : i == 2 ? C("orange") : C("goldlight");
            for (int k = 0; k < 8; k++)
            {
                double a = k * Math.PI / 4;
                // Diagonal rays are 2 shorter than the straight ones. With r = 3, 5 and 7 the
                // longest reaches 8 + 7 = 15, the last pixel of the 16-wide frame.
                int len = k % 2 == 0 ? r : r - 2;
                // In the last frame rays start at 4 instead of 0, which leaves the centre open as
                // the spark flies apart.
                int inner = i == 2 ? r - 3 : 0;
                // Rounding keeps straight rays on one row or column: a cosine meant to be zero can
                // come out slightly negative, and a plain cast would then give 7 instead of 8.
                for (int d = inner; d <= len; d++) f.Plot((int)Math.Round(8 + Math.Cos(a) * d), (int)Math.Round(8 + Math.Sin(a) * d), edge);
            }
            if (i < 2) { f.Circle(8.5, 8.5, 2.5 - i, C("white")); }
            frames.Add(f);
        }
        return frames;
    }

    public static void Build()
    {
        var s = new Sheet("Effects");
        s.Clip("explode", Explosion(), 14, false);
        s.Clip("dust", Dust(), 14, false, 0.5, 0);
        s.Clip("hitspark", HitSpark(), 16, false);
        s.Write(Program.SpritesDir);
    }
}
