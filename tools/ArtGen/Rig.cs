namespace ArtGen;

public readonly record struct P(double X, double Y)
{
    public static P operator +(P a, P b) => new(a.X + b.X, a.Y + b.Y);
    public static P operator -(P a, P b) => new(a.X - b.X, a.Y - b.Y);
    public static P operator *(P a, double k) => new(a.X * k, a.Y * k);
    public double Len => Math.Sqrt(X * X + Y * Y);
    /// Unit vector at an angle in degrees, 0 = right, 90 = up (screen y grows downwards).
    public static P Dir(double deg) => new(Math.Cos(deg * Math.PI / 180), -Math.Sin(deg * Math.PI / 180));
}

/// What a character looks like: hand-drawn head and torso rows plus the colours of its drawn limbs.
public sealed class Look
{
    public string[] Head = [];
    public string[] Torso = [];
    public int HeadX, HeadY;                 // head top-left relative to torso top-left
    public int TorsoTop = 28;                // torso top row in the frame at rest
    public P ShoulderF, ShoulderB;           // relative to torso top-left
    public P HipF, HipB;
    public uint Pants, Boot, Sleeve, Hand;
    public uint? SleeveBack;
    public double LegW = 4, ArmW = 3, HandR = 1.7;
    public double Thigh = 4, Shin = 4.2, UpperArm = 4.5, Forearm = 4.5;
    public int BootToe = 3, BootHeel = 2;
    public double RestAngle = 90;            // held item direction when standing
    public double IdleHand = 1.5;            // how far forward the front hand hangs
    /// Front hand: draws over the arm's end (a hook, a glove); null draws a plain hand.
    public Action<Canvas, P, Pose>? FrontHand;
    /// Held item drawn under the front arm.
    public Action<Canvas, P, Pose>? Held;
    /// Drawn first, behind everything (a cape).
    public Action<Canvas, Pose, P, P>? Behind;

    public Look With(Action<Look> change) { var l = (Look)MemberwiseClone(); change(l); return l; }
}

/// One frame's pose. Feet are offsets from their rest place on the ground (Y negative lifts);
/// hands are offsets from their shoulder.
public sealed class Pose
{
    public int Bx, By;
    public double Lean;
    public int HeadDy;
    public P FootF = new(1, 0), FootB = new(-1, 0);
    public P HandF = new(1.5, 8.5), HandB = new(-1.5, 8.5);
    public double Angle = 90;                // held item direction
    public bool ArmFBehind;                  // draw the front arm behind the torso (reaching back)
    public string[]? Head;                   // a different face for this frame
    public Action<Canvas>? Fx;               // effects drawn on top (swooshes)
    public Action<Canvas>? FxBehind;
    public Pose With(Action<Pose> f) { var p = (Pose)MemberwiseClone(); f(p); return p; }
}

public static class Rig
{
    public const int FrameW = 48, FrameH = 48, Ankle = 44;

    public static Canvas Draw(Look l, Pose p)
    {
        var frame = new Canvas(FrameW, FrameH);
        int tw = l.Torso.Max(r => r.Length), th = l.Torso.Length;
        int tx = FrameW / 2 - tw / 2 + p.Bx, ty = l.TorsoTop + p.By;
        // Shear shifts the torso's top by Lean; points on the torso move with their height.
        P OnTorso(P q) => new(tx + q.X + p.Lean * (th - 1 - q.Y) / Math.Max(1, th - 1), ty + q.Y);
        P shF = OnTorso(l.ShoulderF), shB = OnTorso(l.ShoulderB);
        P hipF = OnTorso(l.HipF), hipB = OnTorso(l.HipB);
        P restF = new(FrameW / 2 + l.HipF.X - tw / 2.0 + 1, Ankle), restB = new(FrameW / 2 + l.HipB.X - tw / 2.0 - 1, Ankle);

        void Layer(Action<Canvas> draw, bool shade = true)
        {
            var c = new Canvas(FrameW, FrameH);
            draw(c);
            if (shade) c = c.Shaded();
            frame.Blit(c.Outlined(), 0, 0);
        }

        if (l.Behind != null) Layer(c => l.Behind(c, p, shB, shF));
        p.FxBehind?.Invoke(frame);
        uint sleeveB = l.SleeveBack ?? Pal.Dark(l.Sleeve);
        Layer(c => Arm(c, l, shB, Reach(shB, shB + p.HandB, l.UpperArm + l.Forearm - 0.3), sleeveB, Pal.Dark(l.Hand), null));
        Layer(c => Leg(c, l, hipB, restB + p.FootB, Pal.Dark(l.Pants), l.Boot));
        Layer(c => Leg(c, l, hipF, restF + p.FootF, l.Pants, l.Boot));
        if (p.ArmFBehind) FrontArm();
        Layer(c => c.Blit(Canvas.FromRows(l.Torso), tx, ty, false, p.Lean), false);
        var head = p.Head ?? l.Head;
        Layer(c => c.Blit(Canvas.FromRows(head), tx + l.HeadX + (int)Math.Round(p.Lean), ty + l.HeadY + p.HeadDy), false);
        if (!p.ArmFBehind) FrontArm();
        p.Fx?.Invoke(frame);
        return frame;

        void FrontArm()
        {
            P hand = Reach(shF, shF + p.HandF, l.UpperArm + l.Forearm - 0.3);
            if (l.Held != null) Layer(c => l.Held(c, hand, p));
            Layer(c => Arm(c, l, shF, hand, l.Sleeve, l.Hand, l.FrontHand == null ? null : () => l.FrontHand(c, hand, p)));
        }
    }

    /// A hand cannot be further from its shoulder than the arm is long.
    static P Reach(P from, P to, double len)
    {
        var d = to - from;
        return d.Len <= len ? to : from + d * (len / d.Len);
    }

    static P Joint(P a, P b, double la, double lb, P prefer)
    {
        var d = b - a;
        double dist = Math.Clamp(d.Len, Math.Abs(la - lb) + 0.01, la + lb - 0.01);
        if (d.Len < 1e-6) d = new P(0, 1);
        var u = d * (1 / d.Len);
        double cos = (la * la + dist * dist - lb * lb) / (2 * la * dist);
        double th = Math.Acos(Math.Clamp(cos, -1, 1));
        P Rot(double t) => new(u.X * Math.Cos(t) - u.Y * Math.Sin(t), u.X * Math.Sin(t) + u.Y * Math.Cos(t));
        P k1 = a + Rot(th) * la, k2 = a + Rot(-th) * la;
        var mid = (a + b) * 0.5;
        double s1 = (k1.X - mid.X) * prefer.X + (k1.Y - mid.Y) * prefer.Y;
        double s2 = (k2.X - mid.X) * prefer.X + (k2.Y - mid.Y) * prefer.Y;
        return s1 >= s2 ? k1 : k2;
    }

    static void Leg(Canvas c, Look l, P hip, P foot, uint pants, uint boot)
    {
        var knee = Joint(hip, foot, l.Thigh, l.Shin, new P(1, 0.2));
        var hipC = hip;
        c.Stroke(hipC.X, hipC.Y, knee.X, knee.Y, l.LegW, pants);
        c.Stroke(knee.X, knee.Y, foot.X, foot.Y - 1, l.LegW - 0.5, pants);
        int ax = (int)Math.Round(foot.X), ay = (int)Math.Round(foot.Y);
        c.Fill(ax - l.BootHeel, ay - 1, l.BootHeel + l.BootToe, 1, boot);
        c.Fill(ax - l.BootHeel, ay, l.BootHeel + l.BootToe + 1, 2, boot);
    }

    static void Arm(Canvas c, Look l, P sh, P hand, uint sleeve, uint skin, Action? handDraw)
    {
        var elbow = Joint(sh, hand, l.UpperArm, l.Forearm, new P(-0.6, 1));
        c.Stroke(sh.X, sh.Y, elbow.X, elbow.Y, l.ArmW, sleeve);
        c.Stroke(elbow.X, elbow.Y, hand.X, hand.Y, l.ArmW - 0.3, sleeve);
        if (handDraw != null) handDraw();
        else c.Circle(hand.X + 0.5, hand.Y + 0.5, l.HandR, skin);
    }

    // ---- frame variants shared by every character ----

    /// Every coloured pixel white, the outline kept: the first frame of being hit.
    public static Canvas Flash(Canvas f) => f.Map(c => c == Pal.Outline ? c : Pal.White);

    /// Recoloured in the red ramp by brightness: the second frame of being hit.
    public static Canvas RedTint(Canvas f) => f.Map(c =>
    {
        if (c == Pal.Outline) return c;
        double lum = ((c >> 16) & 255) * 0.3 + ((c >> 8) & 255) * 0.59 + (c & 255) * 0.11;
        return lum > 170 ? Pal.C("redlight") : lum > 90 ? Pal.C("red") : Pal.C("reddark");
    });

    /// The figure on its back: a quarter turn (head to the left), laid on the ground line, centred.
    public static Canvas Lying(Canvas standing, int drop = 0)
    {
        var r = standing.RotCCW();
        var (bx, by, bw, bh) = r.Bounds();
        var crop = r.Crop(bx, by, bw, bh);
        var f = new Canvas(FrameW, FrameH);
        f.Blit(crop, FrameW / 2 - bw / 2 - 2, FrameH - bh + drop);
        return f;
    }

    /// A crescent in front of the figure: the visible path of a swing between two angles
    /// (degrees, 0 = right, 90 = up), thickest in the middle and tapering to both ends.
    public static void Swoosh(Canvas f, double cx, double cy, double r, double a0, double a1, double thick = 3)
    {
        double mid = (a0 + a1) / 2 * Math.PI / 180;
        double ux = Math.Cos(mid), uy = -Math.Sin(mid);
        var s = new Canvas(f.W, f.H);
        for (int y = 0; y < f.H; y++)
            for (int x = 0; x < f.W; x++)
            {
                double dx = x + 0.5 - cx, dy = y + 0.5 - cy;
                double d1 = Math.Sqrt(dx * dx + dy * dy);
                if (d1 > r) continue;
                double ex = dx + ux * thick, ey = dy + uy * thick;
                double d2 = Math.Sqrt(ex * ex + ey * ey);
                if (d2 <= r) continue;
                double a = Math.Atan2(-dy, dx) * 180 / Math.PI;
                double span = ((a1 - a0) % 360 + 360) % 360, rel = ((a - a0) % 360 + 360) % 360;
                if (rel > span) continue;
                // the outer rim is brightest; the inside fades into the sky
                s[x, y] = d1 > r - 1.2 ? Pal.White : d2 < r + 1.2 ? Pal.C("sealight") : Pal.C("skypale");
            }
        f.Blit(s, 0, 0);
    }

    /// A small four-pointed star (impact).
    public static void Star(Canvas f, int x, int y, int r, uint c, uint core)
    {
        for (int i = -r; i <= r; i++) { f.Plot(x + i, y, c); f.Plot(x, y + i, c); }
        for (int i = -r / 2; i <= r / 2; i++) { f.Plot(x + i, y + i, c); f.Plot(x + i, y - i, c); }
        f.Plot(x, y, core); f.Plot(x - 1, y, core); f.Plot(x + 1, y, core); f.Plot(x, y - 1, core); f.Plot(x, y + 1, core);
    }
}
