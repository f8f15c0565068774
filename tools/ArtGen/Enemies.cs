/*
 * Draws the frames of two creatures from strokes, ellipses and fills, then packs them into one
 * sheet each. Build is the way in: it asks Crab and Frog for a canvas per pose, alters some with
 * Shift, UpsideDown and the tints of Rig, groups them into clips and writes the sheets to
 * Program.SpritesDir. Crab and Frog paint back to front, mostly through Part, so the order of
 * their calls decides what covers what. Colours are looked up by name, so Pal.Load has to run
 * before Build.
 */
namespace ArtGen;

/// The two enemies, drawn from shapes: a scuttling crab (runs) and a hopping frog (jumps).
/// Frames are 48x40 with the pivot at the feet (bottom-centre); both face right.
public static class Enemies
{
    const int W = 48, H = 40, Ground = 38; // last filled row; the outline sits below it

    /// <summary>
    /// Gives one body part a canvas of its own, so it gets a separate outline and stays distinct
    /// from what was painted before it. Shading comes before the outline; with shade false the
    /// colours stay as drawn.
    /// </summary>
    static void Part(Canvas frame, Action<Canvas> draw, bool shade = true)
    {
        var c = new Canvas(W, H);
        draw(c);
        if (shade) c = c.Shaded();
        frame.Blit(c.Outlined(), 0, 0);
    }

    static uint C(string n) => Pal.C(n);

    // ---------------- crab ----------------

    /// phase turns the legs; claw opens the pincers (0 shut, 1 open); bob lifts the shell.
    /// Seen from the front like every cartoon crab, with one big claw on the side it faces.
    static Canvas Crab(double phase, double claw, int bob, bool hurt = false, bool eyes = true)
    {
        var f = new Canvas(W, H);
        // Shell, arms, claws and eyes are placed from cy but the feet from Ground, so a bob of 1
        // lifts the body by a pixel while the feet stay planted.
        double cx = 23, cy = 29 - bob;
        // legs: three a side, bent outwards, lifting in turn
        for (int side = -1; side <= 1; side += 2)
        {
            int s = side;
            for (int k = 0; k < 3; k++)
                Part(f, c =>
                {
                    // Only the positive half of the sine lifts a leg, by up to 3 pixels; in the
                    // other half the foot stands. The right side is half a turn off the left. At
                    // phase 0 the left legs lift by 0, 2.6 and 0, the right ones by 0, 0 and 2.6.
                    double lift = Math.Max(0, Math.Sin(phase * Math.PI * 2 + k * 2.1 + (s > 0 ? Math.PI : 0))) * 3;
                    double hx = cx + s * (4 + k * 2.5), hy = cy + 2 + k;
                    double kx = cx + s * (8 + k * 3.5), ky = cy - 1 + k * 1.5 - lift;
                    double fx = cx + s * (9 + k * 4.5), fy = Ground - lift;
                    c.Stroke(hx, hy, kx, ky, 2, C("redlight"));
                    c.Stroke(kx, ky, fx, fy, 1.5, C("redlight"));
                }, false);
        }
        // arms up to the claws
        Part(f, c =>
        {
            c.Stroke(cx - 8, cy - 1, cx - 12, cy - 6, 2.5, C("orange"));
            c.Stroke(cx + 8, cy - 1, cx + 13, cy - 6, 3, C("orange"));
        });
        Pincer(f, cx - 13, cy - 9, claw, 0.75, -1);
        Pincer(f, cx + 14, cy - 10, claw, 1, 1);
        // shell
        Part(f, c =>
        {
            c.Ellipse(cx, cy, 11, 6.5, C("orange"));
            c.Ellipse(cx, cy + 4, 8, 2.5, C("redlight"));
        });
        var spots = new Canvas(W, H);
        spots.Plot((int)cx - 6, (int)cy - 3, C("goldlight")); spots.Plot((int)cx - 5, (int)cy - 4, C("goldlight"));
        spots.Plot((int)cx - 2, (int)cy - 5, C("goldlight")); spots.Plot((int)cx - 8, (int)cy - 1, C("goldlight"));
        f.Blit(spots, 0, 0);
        // eye stalks and eyes, looking right
        Part(f, c =>
        {
            c.Stroke(cx - 1, cy - 5, cx - 2, cy - 9, 1.6, C("orange"));
            c.Stroke(cx + 4, cy - 5, cx + 5, cy - 9, 1.6, C("orange"));
        }, false);
        int ey = (int)(cy - 12);
        // Without eyes the frame ends at the bare stalks: there is no mouth either, and hurt
        // changes nothing.
        if (!eyes) return f;
        Part(f, c => { c.Circle(cx - 1.5, ey + 0.5, 2.4, C("white")); c.Circle(cx + 5.5, ey + 0.5, 2.4, C("white")); }, false);
        if (hurt)
        {
            foreach (int ex in new[] { (int)cx - 3, (int)cx + 4 })
            { f.Line(ex, ey - 1, ex + 2, ey + 1, C("black")); f.Line(ex + 2, ey - 1, ex, ey + 1, C("black")); }
            f.Line((int)cx, (int)cy + 1, (int)cx + 3, (int)cy + 1, C("reddark"));
        }
        else
        {
            f.Fill((int)cx - 1, ey - 1, 1, 2, C("black")); f.Fill((int)cx + 6, ey - 1, 1, 2, C("black"));
            f.Plot((int)cx, (int)cy, C("reddark")); f.Line((int)cx + 1, (int)cy + 1, (int)cx + 3, (int)cy + 1, C("reddark")); f.Plot((int)cx + 4, (int)cy, C("reddark"));
        }
        return f;
    }

    /// A claw: a palm and two fingers, each outlined on its own so the gap between them shows.
    static void Pincer(Canvas f, double x, double y, double open, double size, int side)
    {
        // The opening grows with the claw. At size 1 and open 1, o is 3, so the upper finger's tip
        // rises from y - 5 to y - 5.9, while the lower one moves out from 4 to 5.5 pixels and down
        // by 0.6.
        double o = open * 3 * size;
        Part(f, c => c.Circle(x, y + 1, 3.2 * size, C("orange")));
        Part(f, c => c.Stroke(x, y - 1, x + side * 1 * size, y - 5 * size - o * 0.3, 3 * size, C("orange")));
        Part(f, c => c.Stroke(x + side * 1, y, x + side * (4 * size + o * 0.5), y - 4 * size + o * 0.2, 2.2 * size, C("orange")));
    }

    // ---------------- frog ----------------

    enum FrogPose { Sit, Crouch, Leap, Fall }

    /// <summary>
    /// The parts hang on the body centre bx, by, which the pose sets first. blink and hurt draw the
    /// same shut eyes, so a hurt frog differs from a blinking one by its pose and by the tints
    /// added in Build.
    /// </summary>
    static Canvas Frog(FrogPose pose, double throat = 0, bool blink = false, bool hurt = false)
    {
        var f = new Canvas(W, H);
        uint skin = C("grass"), belly = C("sandlight");
        // Sit keeps these values. tilt moves the head, eyes and mouth sideways by its own amount
        // and up by twice that: Leap's 1 means one pixel right and two up, Fall's -0.5 half a
        // pixel left and one down.
        double bx = 22, by = 30, rx = 10, ry = 7.5, tilt = 0;
        switch (pose)
        {
            case FrogPose.Crouch: by = 32; ry = 6.5; rx = 11; break;
            case FrogPose.Leap: by = 24; rx = 9; ry = 8; tilt = 1; break;
            case FrogPose.Fall: by = 26; rx = 10; ry = 7.5; tilt = -0.5; break;
        }
        // back leg
        Part(f, c =>
        {
            // Sitting and crouching feet are tied to Ground, so they stay put when the body sinks;
            // in the other poses they follow by. In Leap 24 + 13 puts the toes on rows 37 and 38,
            // level with the sitting foot, so the frog is just pushing off.
            switch (pose)
            {
                case FrogPose.Sit:
                case FrogPose.Crouch:
                    c.Ellipse(bx - 5, by + 3, 6, 4.5, C("grass"));
                    c.Fill((int)bx - 13, Ground - 1, 10, 2, C("grass"));
                    break;
                case FrogPose.Leap:
                    c.Stroke(bx - 5, by + 4, bx - 10, by + 10, 4, C("grass"));
                    c.Stroke(bx - 10, by + 10, bx - 14, by + 14, 3, C("grass"));
                    c.Fill((int)bx - 18, (int)by + 13, 5, 2, C("grass"));
                    break;
                case FrogPose.Fall:
                    c.Stroke(bx - 5, by + 4, bx - 9, by + 9, 4, C("grass"));
                    c.Stroke(bx - 9, by + 9, bx - 6, by + 12, 3, C("grass"));
                    c.Fill((int)bx - 10, (int)by + 12, 6, 2, C("grass"));
                    break;
            }
        });
        // body with a pale belly and dark spots
        Part(f, c =>
        {
            c.Ellipse(bx, by, rx, ry, skin);
            c.Ellipse(bx + 7 + tilt, by - 4 - tilt * 2, 7, 5.5, skin);
            c.Ellipse(bx + 4, by + 3 + throat * 0.5, 7 + throat, 3.5 + throat, belly);
        });
        var spots = new Canvas(W, H);
        spots.Fill((int)bx - 6, (int)by - 4, 2, 2, C("grassdark"));
        spots.Fill((int)bx - 2, (int)by - 6, 2, 1, C("grassdark"));
        spots.Fill((int)bx - 4, (int)by - 1, 1, 1, C("grassdark"));
        f.Blit(spots, 0, 0);
        // eyes on top of the head
        double ex = bx + 6 + tilt, ey = by - 10 - tilt * 2;
        Part(f, c => { c.Circle(ex, ey, 3.2, skin); c.Circle(ex + 6, ey + 1, 3.2, skin); });
        if (blink || hurt)
        {
            f.Line((int)ex - 2, (int)ey, (int)ex + 1, (int)ey, C("grassdark"));
            f.Line((int)ex + 4, (int)ey + 1, (int)ex + 7, (int)ey + 1, C("grassdark"));
        }
        else
        {
            f.Fill((int)ex - 2, (int)ey - 2, 3, 3, C("goldlight")); f.Fill((int)ex, (int)ey - 1, 1, 2, C("black"));
            f.Fill((int)ex + 4, (int)ey - 1, 3, 3, C("goldlight")); f.Fill((int)ex + 6, (int)ey, 1, 2, C("black"));
        }
        // mouth
        f.Line((int)(bx + 6 + tilt), (int)(by - 2 - tilt * 2), (int)(bx + 14 + tilt), (int)(by - 3 - tilt * 2), C("grassdark"));
        // front leg
        Part(f, c =>
        {
            switch (pose)
            {
                case FrogPose.Sit:
                case FrogPose.Crouch:
                    c.Stroke(bx + 6, by + 3, bx + 8, Ground - 1, 2.5, C("grass"));
                    c.Fill((int)bx + 6, Ground - 1, 6, 2, C("grass"));
                    break;
                case FrogPose.Leap:
                    c.Stroke(bx + 6, by + 4, bx + 10, by + 9, 2.5, C("grass"));
                    c.Fill((int)bx + 9, (int)by + 9, 4, 2, C("grass"));
                    break;
                case FrogPose.Fall:
                    c.Stroke(bx + 7, by + 3, bx + 13, by + 6, 2.5, C("grass"));
                    c.Fill((int)bx + 12, (int)by + 6, 4, 2, C("grass"));
                    break;
            }
        });
        return f;
    }

    static Canvas UpsideDown(Canvas f)
    {
        // flipped onto its back, resting on the ground line
        var r = new Canvas(W, H);
        for (int y = 0; y < H; y++) for (int x = 0; x < W; x++) r[x, H - 1 - y] = f[x, y];
        var (bx, by, bw, bh) = r.Bounds();
        var o = new Canvas(W, H);
        // Blitting the cropped figure at H - bh puts its lowest row on the last row of the frame,
        // whatever its height: one 30 rows tall starts at row 10 and ends at 39. Its column is
        // kept.
        o.Blit(r.Crop(bx, by, bw, bh), bx, H - bh);
        return o;
    }

    /// <summary>
    /// Works on a new canvas, so a frame such as hurt can be shifted and still be used again.
    /// </summary>
    static Canvas Shift(Canvas f, int dx, int dy) { var r = new Canvas(f.W, f.H); r.Blit(f, dx, dy); return r; }

    public static void Build()
    {
        const double px = 0.5, py = 0;
        var run = new Sheet("RunningEnemy");
        run.Clip("idle", [Crab(0, 0.2, 0), Crab(0, 0.7, 1), Crab(0, 1, 1), Crab(0, 0.5, 0)], 6, true, px, py);
        // Phases run from 0 to 5/6, so the step after the last frame is the first again. The body
        // drops on frames 0 and 3, twice a cycle, while the claws snap between 0.8 and 0.3.
        run.Clip("run", Enumerable.Range(0, 6).Select(i => Crab(i / 6.0, i % 2 == 0 ? 0.8 : 0.3, i % 3 == 0 ? 0 : 1)).ToList(), 12, true, px, py);
        // The crab faces right, so 2 pixels left is a knock back; the last hit frame is only 1
        // pixel left, on its way home.
        var hurt = Shift(Crab(0, 1, 1, true), -2, 0);
        run.Clip("hit", [Rig.Flash(hurt), Rig.RedTint(hurt), Shift(Crab(0, 0.5, 0, true), -1, 0)], 10, false, px, py);
        // Death throws the flipped crab up 5 pixels and then lays it on the ground; the changing
        // phase keeps its legs kicking.
        run.Clip("dead", [Rig.RedTint(hurt), Shift(UpsideDown(Crab(0.1, 1, 0, true, false)), 0, -5),
            UpsideDown(Crab(0.25, 1, 0, true, false)), UpsideDown(Crab(0.6, 0.4, 0, true, false))], 8, false, px, py);
        run.Write(Program.SpritesDir);

        var jump = new Sheet("JumpingEnemy");
        // The throat goes 0, 0.6, 1.2, 0.6, a breath that joins up when repeated, with the blink
        // on the last frame.
        jump.Clip("idle", [Frog(FrogPose.Sit), Frog(FrogPose.Sit, 0.6), Frog(FrogPose.Sit, 1.2), Frog(FrogPose.Sit, 0.6, true)], 6, true, px, py);
        jump.Clip("jump", [Frog(FrogPose.Crouch), Frog(FrogPose.Leap)], 10, false, px, py);
        jump.Clip("fall", [Frog(FrogPose.Fall), Shift(Frog(FrogPose.Fall), 0, 1)], 8, true, px, py);
        var fh = Frog(FrogPose.Crouch, 0, false, true);
        jump.Clip("hit", [Rig.Flash(fh), Rig.RedTint(fh), Frog(FrogPose.Sit, 0, false, true)], 10, false, px, py);
        jump.Clip("dead", [Rig.RedTint(fh), Shift(UpsideDown(Frog(FrogPose.Leap, 0, false, true)), 0, -6), UpsideDown(Frog(FrogPose.Sit, 0, false, true)), UpsideDown(Frog(FrogPose.Crouch, 0, false, true))], 8, false, px, py);
        jump.Write(Program.SpritesDir);
    }
}
