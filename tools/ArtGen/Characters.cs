/*
 * Draws the sprite sheets of four characters frame by frame and writes them out. Build takes one
 * character at a time: it makes a Sheet, lets Common add the clips all four have, and writes the
 * result. A Look holds what stays the same about a figure, and each animation method hands
 * Rig.Draw a Look with one Pose per frame. The Looks and Balls call Pal.C in static initialisers,
 * so the palette must be loaded before this class is first used. Initialisers run in textual
 * order, so the pixel rows must stay above the Looks that use them.
 */
namespace ArtGen;

/// The four playable pirates. Heads and torsos are drawn as pixel rows below; arms and legs are
/// strokes posed by the Rig, so every animation keeps the same proportions.
/// Frames are 48x48 with the pivot at the feet (bottom-centre); every figure faces right.
public static class Characters
{
    // ---------------- Captain Hook: tricorn, red coat, hook hand ----------------
    static readonly string[] HookHead =
    [
        ".....TTTT.....",
        "....T####x....",
        "T..T######x.T.",
        "#TT###yy###T#.",
        "########y####.",
        ".yyyyyyyyyyyy.",
        "..xxxfeeeeee..",
        ".xxxxeeeeeeee.",
        ".xxxeeeexeexe.",
        ".xx#eeeexeexee",
        ".xxxEeeeeeeeeE",
        "..xxEeeexxxxx.",
        "..x#xEeeexxe..",
        "...x..EEEEx...",
    ];
    static readonly string[] HookTorso =
    [
        "...qrrrrwwr...",
        "..qrrrrrwwrr..",
        ".qqrrrrrrwrrr.",
        ".qrrrrrrRyrrR.",
        ".qrrrrrrRrrrR.",
        ".qrrrrrrRyrrR.",
        ".xxxxxxxxyxxx.",
        ".qrrrrrrRrrrR.",
        ".qrrrrrR.rrrR.",
        ".rrrrRR..RrRR.",
        "..RRR.....RR..",
    ];

    // ---------------- Bald Pirate: big, bald, striped shirt ----------------
    static readonly string[] BaldHead =
    [
        "....efffe.....",
        "..effffeeee...",
        ".effeeeeeeeE..",
        ".efeeeeeeeeeE.",
        "EeeeeeeeeeeeE.",
        "EeeeeeeexxexxE",
        "EEeeeeeexeexee",
        "EyEeeeeeeeeeeE",
        ".EEeeeeEEeeeE.",
        "..NNeeeNNNNNN.",
        "..NNNNNNeeeNN.",
        "...NNNNNNNNN..",
        "....NNNNNN....",
    ];
    static readonly string[] BaldTorso =
    [
        "....wwwwNNwwww....",
        "..uwwwwwwNwwwwwu..",
        ".SSSSSSSSSSSSSSSD.",
        ".wwwwwwwwwwwwwwwu.",
        "SSSSSSSSSSSSSSSSSD",
        "wwwwwwwwwwwwwwwwwu",
        "SSSSSSSSSSSSSSSSSD",
        "wwwwwwwwwwwwwwwwwu",
        ".NNNNNNNNyyNNNNNN.",
        ".SSSSSSSSSSSSSSSD.",
        "..wwwwwwwwwwwwwu..",
        "...SSSSSSSSSSSD...",
    ];

    // ---------------- Captain Clown: colourful, red nose, juggler ----------------
    static readonly string[] ClownHead =
    [
        ".......pz.....",
        "......Pp......",
        ".....PPpp.....",
        "....PPPppp....",
        "...OyyyyyyyO..",
        "..OOwwwwwwwOO.",
        ".OOwwwwwwwwwO.",
        ".OOwwwwxwwxwO.",
        "OOuwwwwxwwxwrr",
        "OOuwwwwwwwwrrr",
        ".Ouuwwrwwwwwrr",
        "..uuwwwrrrrru.",
        "...uuuwwwwuu..",
        ".....uuuuu....",
    ];
    static readonly string[] ClownTorso =
    [
        "..uwwwwwwwwwu..",
        ".uwwuwwuwwuwwu.",
        "..kkkkkkyVVVV..",
        ".kkkkkkyyyVVVg.",
        ".kkkkkkkyVVVVg.",
        ".kkkkkkyyyVVVg.",
        ".kkkkkkkyVVVVg.",
        ".ppppppyyyppPP.",
        ".PPPPPPPPPPPPP.",
        "..VVVVVV.kkkk..",
    ];

    // ---------------- King Human: crown, royal cape, hammer ----------------
    static readonly string[] KingHead =
    [
        "..z..z..z.....",
        "..y.yry.y.....",
        "..yyyyyyy.....",
        "..yrYyrYy.....",
        "..YYYYYYY.....",
        ".uwwfeeeeee...",
        ".uwfeeeeeeee..",
        "uwweeeexeexe..",
        "uwweeeexeexee.",
        "uwwEeeeeeeeeE.",
        "uwwwwEeeeeeE..",
        ".uwwwwwwwwwwu.",
        ".uuwwwwwwwwwu.",
        "..uuwwwwwwuu..",
        "....uuwwuu....",
        "......uu......",
    ];
    static readonly string[] KingTorso =
    [
        "..wwxwwwwxww..",
        ".wxwwwxwwwwxw.",
        ".cBBBBBBwBBBU.",
        ".cBBBBBBwBBBU.",
        ".cBBBBBBwBBBU.",
        ".cBBBBBBwBBBU.",
        ".YyyyyyyzyyyY.",
        ".cBBBBBBBBBBU.",
        ".cBBBBBUBBBBU.",
        ".UUUUUU.UUUUU.",
    ];

    static P H(double x, double y) => new(x, y);

    /// <summary>
    /// In all four Looks HeadY is 1 minus the number of head rows: 14 rows give -13 here, 13 give
    /// -12 for Bald and 16 give -15 for King. Adding or removing a head row means changing HeadY
    /// with it.
    /// </summary>
    public static readonly Look Hook = new()
    {
        Head = HookHead, Torso = HookTorso, HeadX = 0, HeadY = -13,
        ShoulderF = H(9, 2), ShoulderB = H(4, 2), HipF = H(9, 8), HipB = H(5, 8),
        Pants = Pal.C("sand"), Boot = Pal.C("shade"), Sleeve = Pal.C("red"), Hand = Pal.C("skin"),
        FrontHand = (c, h, p) =>
        {
            // silver hook curling forward out of a white cuff
            // a one-pixel shaft out of a white cuff, bending round into a pointed curl
            var d = P.Dir(p.Angle - 90);
            // The shaft runs along d, and n is a quarter turn from it. The curl is built from
            // these two, so the whole hook turns with the pose's Angle.
            var n = P.Dir(p.Angle);
            var tip = h + d * 3;
            c.Line((int)Math.Round(h.X), (int)Math.Round(h.Y), (int)Math.Round(tip.X), (int)Math.Round(tip.Y), Pal.C("stonelight"));
            // The centre lies one radius, 2.2, from the tip along n, so at t = 0 the arc starts
            // exactly at the tip. Seven steps of 30 degrees carry it to 210, a little past half a
            // turn, which bends the point back.
            var centre = tip + n * 2.2;
            P prev = tip;
            for (int k = 1; k <= 7; k++)
            {
                double t = k * Math.PI / 6;
                var q = centre + (n * -Math.Cos(t) + d * Math.Sin(t)) * 2.2;
                // Short lines join the arc's points. The first three are white and the last four
                // grey, so the bend catches the light and the point is darker.
                c.Line((int)Math.Round(prev.X), (int)Math.Round(prev.Y), (int)Math.Round(q.X), (int)Math.Round(q.Y), k < 4 ? Pal.C("white") : Pal.C("stonelight"));
                prev = q;
            }
            // Drawn last, so the cuff covers the start of the shaft.
            c.Circle(h.X + 0.5, h.Y + 0.5, 1.7, Pal.C("white"));
        },
    };

    /// <summary>
    /// TorsoTop plus the number of torso rows is 39 here (27 + 12) and for Clown and King (29 +
    /// 10). The hips agree as well: 27 + 10 and 29 + 8 both give 37. A change to the torso's rows
    /// has to keep these sums, or this figure no longer lines up like the others.
    /// </summary>
    public static readonly Look Bald = new()
    {
        Head = BaldHead, Torso = BaldTorso, HeadX = 3, HeadY = -12, TorsoTop = 27,
        ShoulderF = H(13, 3), ShoulderB = H(4, 3), HipF = H(11, 10), HipB = H(6, 10),
        Pants = Pal.C("wood"), Boot = Pal.C("shade"), Sleeve = Pal.C("skin"), Hand = Pal.C("skin"),
        IdleHand = 3.5, LegW = 5, ArmW = 4, HandR = 2.2,
        FrontHand = (c, h, p) =>
        {
            // a big fist with its knuckles showing
            c.Circle(h.X + 0.5, h.Y + 0.5, 2.7, Pal.C("skin"));
            c.Plot((int)Math.Round(h.X) + 1, (int)Math.Round(h.Y) - 1, Pal.C("skindark"));
            c.Plot((int)Math.Round(h.X) + 1, (int)Math.Round(h.Y) + 1, Pal.C("skindark"));
        }, Thigh = 3.5, Shin = 3.8, UpperArm = 4.8, Forearm = 4.6,
        BootToe = 4, BootHeel = 2,
    };

    /// <summary>
    /// Has no FrontHand of its own; ClownWith supplies one for the punch. A property added here
    /// must be added there too, or the punch frames will look different from the other clips.
    /// </summary>
    public static readonly Look Clown = new()
    {
        Head = ClownHead, Torso = ClownTorso, HeadX = 1, HeadY = -13, TorsoTop = 29,
        ShoulderF = H(10, 2), ShoulderB = H(4, 2), HipF = H(9, 8), HipB = H(5, 8),
        Pants = Pal.C("purple"), Boot = Pal.C("red"), Sleeve = Pal.C("potiongreen"), SleeveBack = Pal.C("pink"),
        Hand = Pal.C("white"), BootToe = 5, BootHeel = 2, HandR = 1.9,
    };

    /// <summary>
    /// Setting Held does more than draw the hammer: Jump and Fall choose other poses for a Look
    /// that has it, and Dead lays a dropped hammer beside the body. RestAngle is the Angle that
    /// Idle gives its poses.
    /// </summary>
    public static readonly Look King = new()
    {
        RestAngle = 40,
        Head = KingHead, Torso = KingTorso, HeadX = 1, HeadY = -15, TorsoTop = 29,
        ShoulderF = H(10, 2), ShoulderB = H(4, 2), HipF = H(9, 8), HipB = H(5, 8),
        Pants = Pal.C("blue"), Boot = Pal.C("wood"), Sleeve = Pal.C("blue"), Hand = Pal.C("skin"),
        Held = (c, h, p) => Hammer(c, h, p.Angle),
        Behind = (c, p, shB, shF) =>
        {
            // the cape hangs from the shoulders and trails behind, more so when running
            double trail = Math.Clamp(p.Lean, 0, 3) * 3 + 2;
            var top = new P((shB.X + shF.X) / 2, shB.Y - 1);
            // The hem moves back and up as trail grows. With no lean, or a backward one, trail is
            // 2 and the far corner is 8 left of and 11.8 below the top point; at the run's Lean of
            // 2, trail is 8 and the corner is 14 left and 8.2 below.
            c.Poly(Pal.C("purple"),
                top.X + 3, top.Y, top.X - 4, top.Y,
                top.X - 6 - trail, top.Y + 13 - trail * 0.6, top.X - 4 - trail, top.Y + 15 - trail * 0.5,
                top.X + 1, top.Y + 13);
        },
    };

    /// <summary>
    /// Used both in the king's hand and, by Dead, for the hammer on the ground, so it depends only
    /// on a point and an angle.
    /// </summary>
    static void Hammer(Canvas c, P hand, double angle)
    {
        var d = P.Dir(angle);
        var end = hand + d * 10;
        // The handle starts two steps behind the hand and ends ten in front, so the fist seems to
        // grip it instead of touching its end.
        c.Stroke(hand.X + 0.5 - d.X * 2, hand.Y + 0.5 - d.Y * 2, end.X + 0.5, end.Y + 0.5, 2, Pal.C("wood"));
        // the head: a block across the handle's end
        var n = new P(-d.Y, d.X);
        // The head reaches 3.5 to each side of the handle's end, at right angles to it. The gold
        // line is the same stroke moved 1.2 outwards and drawn one wide, so it must come after the
        // stone.
        var a = end + n * 3.5; var b = end - n * 3.5;
        c.Stroke(a.X + 0.5, a.Y + 0.5, b.X + 0.5, b.Y + 0.5, 5, Pal.C("stone"));
        c.Stroke(a.X + 0.5 + d.X * 1.2, a.Y + 0.5 + d.Y * 1.2, b.X + 0.5 + d.X * 1.2, b.Y + 0.5 + d.Y * 1.2, 1, Pal.C("gold"));
    }

    // ---------------- animations ----------------

    static readonly (double x, double lift)[] Stride = [(5, 0), (2, 0), (-2, 0), (-5, 1), (-2, 4), (3, 4)];

    /// <summary>
    /// Each frame takes its offset from bob, which wraps round if n exceeds six. The hands shift by
    /// half of it: when b is 1, the front hand goes from 8.5 to 8. Common picks frames up to index
    /// 5, so n must not be below six.
    /// </summary>
    static List<Canvas> Idle(Look l, int n = 6)
    {
        int[] bob = [0, 0, 1, 1, 1, 0];
        var f = new List<Canvas>();
        for (int i = 0; i < n; i++)
        {
            int b = bob[i % bob.Length];
            f.Add(Rig.Draw(l, new Pose { By = b, Angle = l.RestAngle, HandF = H(l.IdleHand - b * 0.5, 8.5 - b * 0.5), HandB = H(-1.5 + b * 0.5, 8.5 - b * 0.5) }));
        }
        return f;
    }

    /// <summary>
    /// Stride is one foot's full cycle: three places on the ground moving back from 5 to -2, then
    /// three lifted ones that bring the foot forward again. The bob repeats after three frames,
    /// once for each step.
    /// </summary>
    static List<Canvas> Run(Look l)
    {
        int[] bob = [1, 0, -1, 1, 0, -1];
        var f = new List<Canvas>();
        for (int i = 0; i < 6; i++)
        {
            // The other foot is half a cycle behind. In frame 0 one foot is at 5 on the ground and
            // the other at -5, lifted by 1.
            var a = Stride[i]; var b = Stride[(i + 3) % 6];
            // Swings the arms against the legs. In frame 0 sw is 1, so the front hand is at -3
            // while the front foot is at 5, and the back hand is at 3. Both hands rise by up to 1
            // at the ends of the swing. Lift is negated above because y grows downwards.
            double sw = Math.Cos(i * Math.PI / 3);
            f.Add(Rig.Draw(l, new Pose
            {
                By = bob[i], Lean = 2, Bx = 1,
                FootF = H(a.x, -a.lift), FootB = H(b.x, -b.lift),
                HandF = H(-4 * sw + 1, 6.5 - Math.Abs(sw)), HandB = H(4 * sw - 1, 6.5 - Math.Abs(sw)),
                Angle = 60,
            }));
        }
        return f;
    }

    // A held hammer is carried out in front in the air, so it never covers the face.
    static List<Canvas> Jump(Look l) => l.Held == null
        ? [
            Rig.Draw(l, new Pose { By = -1, FootF = H(2, -1), FootB = H(-2, 0), HandF = H(6, -2), HandB = H(-4, -6), Angle = 75 }),
            Rig.Draw(l, new Pose { By = -2, FootF = H(3, -5), FootB = H(-1, -2), HandF = H(6, -4), HandB = H(-5, -5), Angle = 85 }),
        ]
        : [
            Rig.Draw(l, new Pose { By = -1, FootF = H(2, -1), FootB = H(-2, 0), HandF = H(6, 2), HandB = H(-3, -5), Angle = 20 }),
            Rig.Draw(l, new Pose { By = -2, FootF = H(3, -5), FootB = H(-1, -2), HandF = H(6, 1), HandB = H(-4, -4), Angle = 30 }),
        ];

    /// <summary>
    /// A held hammer keeps the Angle low, at -10 and -20, where empty hands use 80 and 95.
    /// </summary>
    static List<Canvas> Fall(Look l) => l.Held == null
        ? [
            Rig.Draw(l, new Pose { By = -1, FootF = H(3, -1), FootB = H(-3, -2), HandF = H(7, 0), HandB = H(-6, -4), Angle = 80 }),
            Rig.Draw(l, new Pose { By = -1, FootF = H(2, -2), FootB = H(-3, -1), HandF = H(7, -2), HandB = H(-6, -2), Angle = 95, HeadDy = -1 }),
        ]
        : [
            Rig.Draw(l, new Pose { By = -1, FootF = H(3, -1), FootB = H(-3, -2), HandF = H(6, 0), HandB = H(-6, -3), Angle = -10 }),
            Rig.Draw(l, new Pose { By = -1, FootF = H(2, -2), FootB = H(-3, -1), HandF = H(6, -1), HandB = H(-6, -1), Angle = -20, HeadDy = -1 }),
        ];

    static List<Canvas> Hit(Look l)
    {
        var recoil = new Pose { Lean = -2, Bx = -1, FootF = H(2, 0), FootB = H(-2, 0), HandF = H(4, 1), HandB = H(-4, 0), Angle = 30, HeadDy = 1 };
        // One drawing serves two frames, first flashed and then tinted red, so the figure holds
        // still during the flash. The third frame keeps the feet and hands but eases the lean and
        // head back towards rest.
        var a = Rig.Draw(l, recoil);
        return [Rig.Flash(a), Rig.RedTint(a), Rig.Draw(l, recoil.With(p => { p.Lean = -1; p.Bx = 0; p.HeadDy = 0; }))];
    }

    static List<Canvas> Dead(Look l)
    {
        // Three frames tip the figure over, with Lean going from -2 to -4, and two show it on the
        // ground. Only the first is tinted red.
        var f0 = Rig.Draw(l, new Pose { Lean = -2, Bx = -1, HandF = H(4, -2), HandB = H(-4, -3), Angle = 30, HeadDy = 1 });
        var f1 = Rig.Draw(l, new Pose { Lean = -3, Bx = -2, By = 3, FootF = H(3, 0), FootB = H(0, 0), HandF = H(3, 2), HandB = H(-5, 1), Angle = 20 });
        var f2 = Rig.Draw(l, new Pose { Lean = -4, Bx = -3, By = 6, FootF = H(6, -1), FootB = H(4, 0), HandF = H(-1, 6), HandB = H(-5, 6), Angle = 150 });
        // lying down the hands rest along the body and a held hammer has fallen beside it
        var bare = l.With(x => x.Held = null);
        // The lying frames come from an upright drawing that Rig.Lying turns into a body on the
        // ground. It uses bare, since a hammer in the hand would be laid down with the figure.
        var flat = Rig.Draw(bare, new Pose { HandF = H(0, 8.5), HandB = H(0, 8.5), FootF = H(0, 0), FootB = H(-1, 0), Angle = 150 });
        var l3 = Rig.Lying(flat, -1); var l4 = Rig.Lying(flat);
        if (l.Held != null)
            foreach (var f in new[] { l3, l4 })
            {
                // The hammer gets its own canvas, so shading and outline are worked out for it
                // alone and the finished body is not outlined again.
                var h = new Canvas(Rig.FrameW, Rig.FrameH);
                Hammer(h, new P(30, 44), 0);
                var o = h.Shaded().Outlined();
                // The body goes over the hammer, then the result goes back into f. Changing f in
                // place is needed because l3 and l4, returned below, are those same canvases.
                o.Blit(f, 0, 0);
                f.Blit(o, 0, 0);
            }
        return [Rig.RedTint(f0), f1, f2, l3, l4];
    }

    // ---- the attacks: each a wind-up, a strike with its swoosh, a follow-through, a recovery ----

    static List<Canvas> HookAttack(Look l) =>
    [
        Rig.Draw(l, new Pose { Lean = -1, HandF = H(-6, 0), HandB = H(-1, 7), Angle = 200, FootF = H(2, 0), FootB = H(-2, 0), ArmFBehind = true }),
        Rig.Draw(l, new Pose { Lean = -2, HandF = H(-8, -3), HandB = H(0, 6), Angle = 190, FootF = H(3, 0), FootB = H(-3, 0), ArmFBehind = true }),
        Rig.Draw(l, new Pose { Lean = 2, Bx = 2, HandF = H(8, 1), HandB = H(-3, 6), Angle = 60, FootF = H(5, 0), FootB = H(-3, 0),
            FxBehind = f => Rig.Swoosh(f, 28, 31, 15, -45, 85, 5) }),
        Rig.Draw(l, new Pose { Lean = 2, Bx = 2, HandF = H(7, 5), HandB = H(-3, 6), Angle = 20, FootF = H(5, 0), FootB = H(-3, 0),
            FxBehind = f => Rig.Swoosh(f, 28, 31, 15, -70, 20, 3) }),
        Rig.Draw(l, new Pose { Lean = 1, Bx = 1, HandF = H(4, 6), HandB = H(-2, 7), Angle = 30, FootF = H(3, 0), FootB = H(-2, 0) }),
    ];

    /// <summary>
    /// Two frames draw the fist back, the third strikes and the last two return. There is no
    /// swoosh; a star at the same spot marks the blow, with size 3 in the strike and 2 in the frame
    /// after it.
    /// </summary>
    static List<Canvas> BaldAttack(Look l) =>
    [
        Rig.Draw(l, new Pose { Lean = -1, Bx = -1, HandF = H(-4, 4), HandB = H(2, 3), FootF = H(2, 0), FootB = H(-2, 0) }),
        Rig.Draw(l, new Pose { Lean = -2, Bx = -2, By = 1, HandF = H(-6, 2), HandB = H(3, 2), FootF = H(3, 0), FootB = H(-3, 0), ArmFBehind = true }),
        Rig.Draw(l, new Pose { Lean = 3, Bx = 3, HandF = H(10, 1), HandB = H(-3, 4), FootF = H(6, 0), FootB = H(-4, 0),
            Fx = f => { Rig.Star(f, 45, 31, 3, Pal.C("goldlight"), Pal.White); f.Line(30, 28, 34, 28, Pal.C("skypale")); f.Line(29, 34, 33, 34, Pal.C("skypale")); } }),
        Rig.Draw(l, new Pose { Lean = 3, Bx = 3, HandF = H(9, 2), HandB = H(-3, 5), FootF = H(6, 0), FootB = H(-4, 0),
            Fx = f => Rig.Star(f, 45, 31, 2, Pal.C("gold"), Pal.C("goldlight")) }),
        Rig.Draw(l, new Pose { Lean = 1, Bx = 1, HandF = H(4, 5), HandB = H(-2, 6), FootF = H(3, 0), FootB = H(-2, 0) }),
    ];

    /// <summary>
    /// The blow lands in the fourth frame, one later than in the other attacks, because the swing
    /// downwards takes two. Angle rises from 120 to 165, then drops through 70 to -5, with a swoosh
    /// in both falling frames. The star sits at y 44, near the foot of the 48-pixel frame, where
    /// the hammer strikes.
    /// </summary>
    static List<Canvas> KingAttack(Look l) =>
    [
        Rig.Draw(l, new Pose { Lean = -1, HandF = H(-2, -4), HandB = H(-3, 6), Angle = 120, FootF = H(2, 0), FootB = H(-2, 0), ArmFBehind = true }),
        Rig.Draw(l, new Pose { Lean = -2, Bx = -1, HandF = H(-3, -6), HandB = H(-3, 5), Angle = 165, FootF = H(3, 0), FootB = H(-3, 0), ArmFBehind = true }),
        Rig.Draw(l, new Pose { Lean = 1, Bx = 1, HandF = H(3, -4), HandB = H(-2, 6), Angle = 70, FootF = H(4, 0), FootB = H(-3, 0),
            FxBehind = f => Rig.Swoosh(f, 27, 34, 18, 70, 150, 4) }),
        Rig.Draw(l, new Pose { Lean = 3, Bx = 2, By = 2, HandF = H(7, 4), HandB = H(-2, 5), Angle = -5, FootF = H(6, 0), FootB = H(-4, 0),
            FxBehind = f => Rig.Swoosh(f, 27, 36, 17, -15, 95, 5), Fx = f => Rig.Star(f, 43, 44, 3, Pal.C("goldlight"), Pal.White) }),
        Rig.Draw(l, new Pose { Lean = 1, Bx = 1, HandF = H(5, 5), HandB = H(-2, 6), Angle = 10, FootF = H(3, 0), FootB = H(-2, 0) }),
    ];

    // The clown: a spring-loaded boxing glove, a thrown juggling ball and a spinning cartwheel of arms.
    static Action<Canvas, P, Pose> Glove(double spring) => (c, h, p) =>
    {
        // With spring 0 there is no coil and the glove sits on the hand. With 8, the loop draws
        // four turns at 0, 2, 4 and 6, and the glove's centre is 9.5 in front of the hand. The
        // coil runs straight to the right and ignores the pose's Angle.
        if (spring > 0)
        {
            for (int i = 0; i < (int)spring; i += 2) { c.Plot((int)h.X + i, (int)h.Y - 1, Pal.C("stonelight")); c.Plot((int)h.X + i + 1, (int)h.Y + 1, Pal.C("stonelight")); c.Plot((int)h.X + i, (int)h.Y, Pal.C("stone")); c.Plot((int)h.X + i + 1, (int)h.Y, Pal.C("stone")); }
        }
        c.Circle(h.X + spring + 1.5, h.Y + 0.5, 3, Pal.C("red"));
    };

    /// <summary>
    /// One colour for each ball that ClownIdle juggles; ClownThrow uses the first in all its
    /// frames, so it reads as one ball in flight.
    /// </summary>
    static readonly uint[] Balls = [Pal.C("red"), Pal.C("cyan"), Pal.C("gold")];

    static void Ball(Canvas f, double x, double y, uint col)
    {
        // A canvas of its own lets the ball be shaded and outlined alone before it goes over the
        // frame. Rounding to whole pixels keeps its shape the same from frame to frame.
        var b = new Canvas(f.W, f.H);
        b.Circle(Math.Round(x) + 0.5, Math.Round(y) + 0.5, 2.5, col);
        f.Blit(b.Shaded().Outlined(), 0, 0);
    }

    /// <summary>
    /// Builds a new Look for each hand and leaves Clown as it is, since the other clips draw from
    /// Clown directly.
    /// </summary>
    static Look ClownWith(Action<Canvas, P, Pose>? hand) => new()
    {
        Head = Clown.Head, Torso = Clown.Torso, HeadX = Clown.HeadX, HeadY = Clown.HeadY, TorsoTop = Clown.TorsoTop,
        ShoulderF = Clown.ShoulderF, ShoulderB = Clown.ShoulderB, HipF = Clown.HipF, HipB = Clown.HipB,
        Pants = Clown.Pants, Boot = Clown.Boot, Sleeve = Clown.Sleeve, SleeveBack = Clown.SleeveBack, Hand = Clown.Hand,
        BootToe = Clown.BootToe, BootHeel = Clown.BootHeel, HandR = Clown.HandR, FrontHand = hand,
    };

    static List<Canvas> ClownIdle(Look l)
    {
        // juggling three balls over the hands
        var f = new List<Canvas>();
        int n = 6;
        int[] bob = [0, 0, 1, 1, 1, 0];
        for (int i = 0; i < n; i++)
        {
            int b = bob[i];
            // Even frames raise the back hand to 1.5 and lower the front one to 4; odd frames
            // bring them nearly level, so the hands seem to toss in turn.
            bool leftUp = i % 2 == 0;
            var fr = Rig.Draw(l, new Pose
            {
                By = b,
                HandF = H(5, leftUp ? 4 : 2.5), HandB = H(7, leftUp ? 1.5 : 3),
            });
            // The balls are a third of a turn apart and move a sixth of a turn each frame, so
            // after six frames each is back at its start and the clip repeats without a jump.
            for (int k = 0; k < 3; k++)
            {
                // a loop over the head, carried low between the hands
                double t = (i + k * 2) / (double)n * 2 * Math.PI;
                double x = 34 + 5 * Math.Cos(t);
                // The upper half of the loop is a high arc and the lower half nearly flat. In
                // frame 0 the balls are at about (39, 31), (31.5, 18.6) and (31.5, 32.3). Adding b
                // moves them with the body.
                double y = Math.Sin(t) > 0 ? 29 + b - 12 * Math.Sin(t) : 31 + b - 1.5 * Math.Sin(t);
                Ball(fr, x, y, Balls[k]);
            }
            f.Add(fr);
        }
        return f;
    }

    /// <summary>
    /// Takes no Look, because each frame needs its own glove: the spring is 0 in the wind-up, 8 in
    /// the strike, 5 as it pulls back and 0 again at the end.
    /// </summary>
    static List<Canvas> ClownPunch() =>
    [
        Rig.Draw(ClownWith(Glove(0)), new Pose { Lean = -1, HandF = H(-3, 4), HandB = H(2, 4), FootF = H(2, 0), FootB = H(-2, 0) }),
        Rig.Draw(ClownWith(Glove(0)), new Pose { Lean = -2, Bx = -1, HandF = H(-5, 3), HandB = H(3, 3), FootF = H(3, 0), FootB = H(-3, 0), ArmFBehind = true }),
        Rig.Draw(ClownWith(Glove(8)), new Pose { Lean = 2, Bx = 2, HandF = H(7, 1), HandB = H(-3, 5), FootF = H(5, 0), FootB = H(-3, 0),
            Fx = f => Rig.Star(f, 45, 29, 3, Pal.C("goldlight"), Pal.White) }),
        Rig.Draw(ClownWith(Glove(5)), new Pose { Lean = 2, Bx = 2, HandF = H(7, 2), HandB = H(-3, 5), FootF = H(5, 0), FootB = H(-3, 0) }),
        Rig.Draw(ClownWith(Glove(0)), new Pose { Lean = 1, Bx = 1, HandF = H(4, 5), HandB = H(-2, 6), FootF = H(3, 0), FootB = H(-2, 0) }),
    ];

    static List<Canvas> ClownThrow()
    {
        var l = Clown;
        var a = Rig.Draw(l, new Pose { Lean = -1, HandF = H(-4, -3), HandB = H(3, 3), FootF = H(2, 0), FootB = H(-2, 0) });
        // The ball is placed by hand in frame coordinates, so it must be moved along with HandF if
        // a pose changes. It goes from (19, 29) back to (18, 25), then out to (39, 28) and (44,
        // 29), and is gone in the last frame.
        Ball(a, 19, 29, Balls[0]);
        var b = Rig.Draw(l, new Pose { Lean = -2, Bx = -1, HandF = H(-5, -6), HandB = H(4, 2), FootF = H(3, 0), FootB = H(-3, 0) });
        Ball(b, 18, 25, Balls[0]);
        var c = Rig.Draw(l, new Pose { Lean = 2, Bx = 2, HandF = H(8, -1), HandB = H(-3, 5), FootF = H(5, 0), FootB = H(-3, 0) });
        Ball(c, 39, 28, Balls[0]);
        // The streak stops at 35, just short of the ball, whose centre is at 39.
        c.Line(30, 27, 35, 27, Pal.C("skypale"));
        var d = Rig.Draw(l, new Pose { Lean = 2, Bx = 2, HandF = H(7, 3), HandB = H(-3, 5), FootF = H(5, 0), FootB = H(-3, 0) });
        Ball(d, 44, 29, Balls[0]);
        d.Line(34, 29, 40, 29, Pal.C("skypale"));
        var e = Rig.Draw(l, new Pose { Lean = 1, Bx = 1, HandF = H(3, 6), HandB = H(-2, 6), FootF = H(3, 0), FootB = H(-2, 0) });
        return [a, b, c, d, e];
    }

    static List<Canvas> ClownSpin()
    {
        var l = Clown;
        var arms = new Pose { HandF = H(8, 0), HandB = H(-8, 0), FootF = H(2, 0), FootB = H(-2, 0), By = 1 };
        var front = Rig.Draw(l, arms);
        // A mirrored drawing stands for the figure turned away, so alternating it with front looks
        // like spinning. The ring's centre, x 24, is the middle of the frame, so the figure turns
        // in place.
        var back = Rig.Draw(l, arms).FlipX();
        void Ring(Canvas f, double a0, double a1) => Rig.Swoosh(f, 24, 31, 14, a0, a1, 3);
        var f0 = Rig.Draw(l, arms.With(p => { p.HandF = H(5, 3); p.HandB = H(-5, 3); }));
        // Clones are needed because front and back are each used twice and Ring draws into its
        // canvas. Arcs lie around 0 degrees for front and 180 for back, and widen from 120 to 160
        // degrees in the second turn.
        var f1 = front.Clone(); Ring(f1, -60, 60);
        var f2 = back.Clone(); Ring(f2, 120, 240);
        var f3 = front.Clone(); Ring(f3, -80, 80);
        var f4 = back.Clone(); Ring(f4, 100, 260);
        var f5 = Rig.Draw(l, new Pose { Lean = 1, HandF = H(3, 6), HandB = H(-2, 6) });
        return [f0, f1, f2, f3, f4, f5];
    }

    /// <summary>
    /// Idle and attack are passed in because they differ between characters; the other clips follow
    /// from the Look alone.
    /// </summary>
    static void Common(Sheet s, Look l, List<Canvas> idle, List<Canvas> attack)
    {
        const double px = 0.5, py = 0;
        s.Clip("idle", idle, 8, true, px, py);
        s.Clip("run", Run(l), 12, true, px, py);
        s.Clip("jump", Jump(l), 8, false, px, py);
        s.Clip("fall", Fall(l), 8, true, px, py);
        s.Clip("attack", attack, 12, false, px, py);
        s.Clip("hit", Hit(l), 10, false, px, py);
        s.Clip("dead", Dead(l), 8, false, px, py);
        // Reuses four idle frames, so the list passed as idle must have at least six.
        s.Clip("display", [idle[0], idle[2], idle[3], idle[5]], 4, true, px, py);
    }

    public static void Build()
    {
        var hook = new Sheet("CaptainHook");
        Common(hook, Hook, Idle(Hook), HookAttack(Hook));
        hook.Write(Program.SpritesDir);

        var bald = new Sheet("BaldPirate");
        Common(bald, Bald, Idle(Bald), BaldAttack(Bald));
        bald.Write(Program.SpritesDir);

        var clown = new Sheet("CaptainClown");
        // Drawn once and stored under two names: Common adds it as attack, the clip every
        // character has, and it is added again as attack1 beside the throw and the spin.
        var punch = ClownPunch();
        Common(clown, Clown, ClownIdle(Clown), punch);
        clown.Clip("attack1", punch, 12, false, 0.5, 0);
        clown.Clip("attack2", ClownThrow(), 12, false, 0.5, 0);
        clown.Clip("attack3", ClownSpin(), 14, false, 0.5, 0);
        clown.Write(Program.SpritesDir);

        var king = new Sheet("KingHuman");
        Common(king, King, Idle(King), KingAttack(King));
        king.Write(Program.SpritesDir);
    }
}
