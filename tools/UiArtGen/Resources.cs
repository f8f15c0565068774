/*
 * Draws the fixed-size shop pictures and hands them back as path and canvas pairs; nothing here
 * writes to disk. Build drives it: buttons come from LetteredButton and PriceButton, dialogs from
 * BuyDialog and NotEnoughDialog, which both start on DialogBase and place their content relative
 * to the card it returns. The character dialogs take their goods from the bust painters, which
 * Busts also calls for the preview. Painting is back to front on one canvas, so the order of calls
 * decides what stays visible, and a bust is outlined last.
 */
using static UiArtGen.Draw;

namespace UiArtGen;

/// <summary>
/// The single pictures the shop loads by path (content/resources/...): the character-shop buttons
/// and the whole buy / not-enough dialog pictures. A dialog picture is the full panel: ribbon
/// title, a parchment card with the goods and their price, and plain boards at the bottom where
/// the scene puts its confirm and close buttons.
/// </summary>
public static class Resources
{
    const int DialogW = 240, DialogH = 180;

    /// <summary>
    /// Words and prices are painted into the pixels, so a price changed in the shop must be changed
    /// here too. Potions and the golden skull are priced in coins, characters in skulls.
    /// </summary>
    public static List<(string Path, Canvas Image)> Build()
    {
        var list = new List<(string, Canvas)>
        {
            ("UI/Buttons/CommonButtons/Play_button", LetteredButton("PLAY", Green)),
            ("UI/Buttons/CommonButtons/Select_btn", LetteredButton("SELECT", Wood)),
        };
        // The number goes into both the path and the picture, so 300 gives 300_Skulls with 300
        // drawn on it.
        foreach (var n in new[] { 100, 300, 500, 1000 })
            list.Add(($"UI/Buttons/PriceButtons/{n}_Skulls", PriceButton(n)));

        // These two small icons are shared by several dialogs, so BuyDialog must only read from
        // the currency canvas it is given.
        var coin = Icons.Coin(14);
        var skull = Icons.Skull(14, Gold, Pal.C("wooddark"));
        list.Add(("UI/Popup/BuyHealthPotion", BuyDialog("HEALTH POTION", Icons.Potion(PotionKind.Health, 52), 50, coin)));
        list.Add(("UI/Popup/BuySpeedPotion", BuyDialog("SPEED POTION", Icons.Potion(PotionKind.Speed, 52), 100, coin)));
        list.Add(("UI/Popup/BuyAttackPotion", BuyDialog("ATTACK POTION", Icons.Potion(PotionKind.Attack, 52), 150, coin)));
        list.Add(("UI/Popup/BuySkull", BuyDialog("GOLDEN SKULL", Icons.Skull(40, Gold, Pal.C("wooddark")), 200, coin)));
        list.Add(("UI/Popup/BuyBaldPirate", BuyDialog("BALD PIRATE", BaldPirate(), 300, skull)));
        list.Add(("UI/Popup/BuyCaptainClown", BuyDialog("CAPTAIN CLOWN", CaptainClown(), 500, skull)));
        list.Add(("UI/Popup/BuyKingHuman", BuyDialog("KING HUMAN", KingHuman(), 1000, skull)));
        list.Add(("UI/Popup/NotEnoughCoin", NotEnoughDialog("COINS", Icons.Coin(40))));
        list.Add(("UI/Popup/NotEnoughSkull", NotEnoughDialog("SKULLS", Icons.Skull(40, Gold, Pal.C("wooddark")))));
        return list;
    }

    /// <summary>A 96x28 plank button with its word in chunky letters.</summary>
    static Canvas LetteredButton(string word, Tones boards)
    {
        var c = Buttons.WideButton(96, 28, false, boards);
        var t = PixelFont.Render(word, 2, Pal.White, Pal.C("skypale"), Pal.Outline, boards.Dark);
        // Centres the word in a 20 px band rather than the full 28 px height. A word 16 px high
        // lands at y = 3 + 2 + 1 = 6.
        c.Blit(t, (96 - t.W) / 2, 3 + (20 - t.H) / 2 + 1);
        return c;
    }

    /// <summary>A 96x28 plank button: golden skull and the price in skulls.</summary>
    static Canvas PriceButton(int price)
    {
        var c = Buttons.WideButton(96, 28, false, Wood);
        var t = PixelFont.Render(price.ToString(), 2, Pal.C("goldlight"), Pal.C("gold"), Pal.Outline, Pal.C("wooddark"));
        var icon = Icons.Skull(14, Gold, Pal.C("wooddark"));
        // Icon, 3 px gap and number are centred as one group, so a longer price pushes the skull
        // left instead of running off to the right.
        int total = icon.W + 3 + t.W, x = (96 - total) / 2;
        c.Blit(icon, x, 4 + (20 - icon.H) / 2);
        // 3 + ... + 1 equals the 4 + ... used for the icon, so skull and digits share the same
        // middle line although their heights may differ.
        c.Blit(t, x + icon.W + 3, 3 + (20 - t.H) / 2 + 1);
        return c;
    }

    /// <summary>The frame every shop dialog picture shares; returns the canvas and the card's area.</summary>
    static Canvas DialogBase(string title, Tones ribbon, out (int X, int Y, int W, int H) card)
    {
        // The panel starts 12 px down so the ribbon, drawn last at y 0, rises above its top edge.
        // The card covers y 44 to 136, which leaves 44 px below it for the scene's buttons.
        var c = new Canvas(DialogW, DialogH);
        c.Blit(Panels.WoodPanel(DialogW, DialogH - 12), 0, 12);
        card = (24, 44, DialogW - 48, 92);
        c.Blit(Panels.ParchmentPanel(card.W, card.H), card.X, card.Y);
        var banner = Panels.Ribbon(title, ribbon, 2, 150);
        c.Blit(banner, (DialogW - banner.W) / 2, 0);
        return c;
    }

    /// <summary>
    /// With the card at (24, 44, 192, 92) the goods centre on x 88 and the name and price on x 160;
    /// gy is the card's middle, y 90.
    /// </summary>
    static Canvas BuyDialog(string name, Canvas goods, int price, Canvas currency)
    {
        var c = DialogBase("BUY", Green, out var card);
        // the goods on the left half of the card, standing on a soft shadow
        int gx = card.X + card.W / 3, gy = card.Y + card.H / 2;
        c.Ellipse(gx, card.Y + card.H - 14, goods.W * 0.42, 3, Pal.C("sand"));
        // Goods are centred on the card unless that would put their feet below y 124, and then
        // they are lifted. A 64 px bust goes to min(60, 58) = 58; a 70 px one to min(54, 55) = 54,
        // so its extra height goes upward.
        c.Blit(goods, gx - goods.W / 2, Math.Min(card.Y + card.H - 12 - goods.H, gy - goods.H / 2));
        // name and price on the right
        int rx = card.X + card.W * 2 / 3 + 8;
        var label = PixelFont.Render(name, 1, Pal.C("wooddark"), Pal.C("wooddark"));
        // The limit is 192 / 2 - 6 = 90 px. A wider name breaks at its first space, so it needs at
        // least two words; with just one, the second line would be rendered from an empty string.
        if (label.W > card.W / 2 - 6)
        {
            // two lines for long names
            var words = name.Split(' ');
            var l1 = PixelFont.Render(words[0], 1, Pal.C("wooddark"), Pal.C("wooddark"));
            var l2 = PixelFont.Render(string.Join(' ', words.Skip(1)), 1, Pal.C("wooddark"), Pal.C("wooddark"));
            c.Blit(l1, rx - l1.W / 2, gy - 26);
            c.Blit(l2, rx - l2.W / 2, gy - 17);
        }
        else c.Blit(label, rx - label.W / 2, gy - 22);
        var num = PixelFont.Render(price.ToString(), 2, Pal.C("goldlight"), Pal.C("gold"), Pal.Outline, Pal.C("golddark"));
        int total = currency.W + 3 + num.W, px = rx - total / 2;
        // Half the height difference centres the currency on the digits, whichever of the two is
        // taller.
        c.Blit(currency, px, gy + 2 + (num.H - currency.H) / 2);
        c.Blit(num, px + currency.W + 3, gy + 2);
        return c;
    }

    /// <summary>
    /// Uses the same two column centres as BuyDialog, so both kinds of dialog line up when the
    /// scene swaps them.
    /// </summary>
    static Canvas NotEnoughDialog(string what, Canvas currency)
    {
        var c = DialogBase("NOT ENOUGH", Red, out var card);
        int gx = card.X + card.W / 3, gy = card.Y + card.H / 2;
        c.Blit(currency, gx - currency.W / 2, gy - currency.H / 2);
        // a red cross over the lower right of the currency
        var cross = Canvas.FromMask(Pal.C("red"),
            "##....##",
            "###..###",
            ".######.",
            "..####..",
            "..####..",
            ".######.",
            "###..###",
            "##....##");
        cross.Bevel(Pal.C("red"), Pal.C("redlight"), Pal.C("reddark"));
        var cr = new Canvas(cross.W + 2, cross.H + 2);
        cr.Blit(cross.Scaled(2), 1, 1);
        // Scaling comes before outlining, so the cross doubles in size while its outline is not
        // doubled with it.
        cr = Outlined(cross.Scaled(2));
        // Subtracting the cross's own size puts its right and bottom edges 6 px beyond those of
        // the currency, whatever size that icon has.
        c.Blit(cr, gx + currency.W / 2 - cr.W + 6, gy + currency.H / 2 - cr.H + 6);
        int rx = card.X + card.W * 2 / 3 + 8;
        var l1 = PixelFont.Render("NEED MORE", 1, Pal.C("wooddark"), Pal.C("wooddark"));
        var l2 = PixelFont.Render(what, 2, Pal.C("goldlight"), Pal.C("gold"), Pal.Outline, Pal.C("golddark"));
        c.Blit(l1, rx - l1.W / 2, gy - 14);
        c.Blit(l2, rx - l2.W / 2, gy - 2);
        return c;
    }

    /// <summary>
    /// The copy is 2 px larger each way and the source sits 1 px in, which gives the outline room
    /// on all four sides; drawn on the source itself it would be cut off where the shape touches
    /// the edge.
    /// </summary>
    static Canvas Outlined(Canvas src)
    {
        var c = new Canvas(src.W + 2, src.H + 2);
        c.Blit(src, 1, 1);
        c.Outline(Pal.Outline);
        return c;
    }

    /// <summary>The three busts alone, for the preview.</summary>
    public static IEnumerable<SpriteDef> Busts() =>
        [new("BaldPirate", BaldPirate()), new("CaptainClown", CaptainClown()), new("KingHuman", KingHuman())];

    // ---- character busts, 64x64: head and shoulders, lit from the top-left ----

    const int BustW = 64, BustH = 64;

    /// <summary>
    /// Tones are chosen by probing the same ellipse at an offset from the pixel's centre: if the
    /// probe falls outside, the pixel belongs to a rim band. Light is tested first, so it wins
    /// where both probes leave the ellipse.
    /// </summary>
    static void Head(Canvas c, double cx, double cy, double rx, double ry)
    {
        var skin = Tones.Of("skindark", "skin", "skinlight");
        Func<double, double, bool> head = (x, y) => D2((x - cx) / rx, (y - cy) / ry) <= 1;
        c.FillWhere(head, (x, y) =>
        {
            double px = x + 0.5, py = y + 0.5;
            if (!head(px + 3, py + 3)) return skin.Light;
            if (!head(px - 3, py - 1)) return skin.Dark;
            return skin.Mid;
        });
    }

    /// <summary>
    /// Call this before Head: the ears are centred about on the head's edge, and the head then
    /// covers their inner halves.
    /// </summary>
    static void Ears(Canvas c, double cx, double cy, double dx)
    {
        c.Ellipse(cx - dx, cy, 3, 4, Pal.C("skin"));
        c.Ellipse(cx + dx, cy, 3, 4, Pal.C("skindark"));
        c[(int)(cx - dx), (int)cy] = Pal.C("skindark");
    }

    /// <summary>
    /// The extra 2 on the left is the eye's own width, which keeps the pair symmetric. With cx 32
    /// and gap 4 the eyes take columns 26-27 and 36-37, four free columns on either side of the
    /// middle. The white pixel is the glint.
    /// </summary>
    static void Eyes(Canvas c, int cx, int y, int gap)
    {
        foreach (int ex in new[] { cx - gap - 2, cx + gap })
        {
            c.Fill(ex, y, 2, 3, Pal.Outline);
            c[ex, y] = Pal.White;
        }
    }

    /// <summary>
    /// Unlike the other two busts this one needs no extra rows on top, since nothing is worn above
    /// the head, whose top is at y 25 - 17 = 8.
    /// </summary>
    static Canvas BaldPirate()
    {
        var c = new Canvas(BustW, BustH);
        // broad shoulders in a striped shirt
        Func<double, double, bool> torso = (x, y) => D2((x - 32) / 29.0, (y - 66) / 22.0) <= 1;
        // The torso ellipse is centred below the canvas, at y 66, so just its upper part shows,
        // from y 44 down. Whole-number division makes stripes three rows high: rows 45-47 give 15,
        // odd, so blue; rows 48-50 give 16, even, so white.
        c.FillWhere(torso, (x, y) =>
        {
            bool stripe = (y / 3) % 2 == 0;
            bool shade = x > 46 || !torso(x + 0.5 - 3, y + 0.5);
            if (stripe) return shade ? Pal.C("stonelight") : Pal.White;
            return shade ? Pal.C("bluedark") : Pal.C("blue");
        });
        // neck and a thick jaw
        c.Fill(24, 40, 16, 8, Pal.C("skindark"));
        // Neck, ears and head go in this order so that the head hides the top of the neck and the
        // inner sides of the ears.
        Ears(c, 32, 27, 16);
        Head(c, 32, 25, 16, 17);
        // stubble on the jaw
        var rng = new Rng(5);
        // A checkerboard of two skin tones reads as stubble. The ellipse is 1 px narrower and 0.5
        // px shorter than the head's radii, so a thin edge of the head shading survives around it.
        c.FillWhere((x, y) => y > 31 && D2((x - 32) / 15.0, (y - 25) / 16.5) <= 1, (x, y) => (x + y) % 2 == 0 ? Pal.C("skindark") : Pal.C("skin"));
        // shine on the bald head
        c.Fill(22, 12, 3, 2, Pal.White); c.Fill(21, 14, 2, 1, Pal.White);
        // heavy brows, eyes, nose, grin
        c.Fill(22, 21, 7, 2, Pal.C("wooddark")); c.Fill(35, 21, 7, 2, Pal.C("wooddark"));
        c[21, 22] = Pal.C("wooddark"); c[42, 22] = Pal.C("wooddark");
        Eyes(c, 32, 24, 4);
        c.Fill(31, 27, 3, 3, Pal.C("skindark")); c[31, 27] = Pal.C("skin");
        // Three rows, each shorter by one pixel per side, form the mouth with teeth in the middle
        // row. The two single pixels one step out and one row up turn its corners into a grin.
        c.HLine(26, 38, 34, Pal.Outline);
        c.HLine(27, 37, 35, Pal.White);
        c.HLine(28, 36, 36, Pal.Outline);
        c[25, 33] = Pal.Outline; c[39, 33] = Pal.Outline;
        // gold earring
        c.Ring(16, 33, 1, 2.2, Pal.C("gold"));
        c[15, 34] = Pal.C("goldlight");
        // Must stay last, so that the outline follows the finished silhouette, ears and earring
        // included.
        c.Outline(Pal.Outline);
        return c;
    }

    /// <summary>
    /// Coordinates are written for a 64 px high bust and shifted down by oy, which matches the 6
    /// rows added to the canvas. Without the shift the feather's tip would need row -1; with it the
    /// tip is at row 5. New details must add oy as well.
    /// </summary>
    static Canvas CaptainClown()
    {
        var c = new Canvas(BustW, BustH + 6);
        int oy = 6;
        // purple coat with gold buttons and a ruffled collar
        Func<double, double, bool> torso = (x, y) => D2((x - 32) / 26.0, (y - 66 - oy) / 20.0) <= 1;
        c.FillWhere(torso, (x, y) => x > 44 ? Pal.C("purple") : x < 22 ? Pal.C("purplelight") : Pal.C("purple"));
        c.Fill(29, 52 + oy, 6, 20, Pal.C("red"));
        c[32, 56 + oy] = Pal.C("gold"); c[32, 62 + oy] = Pal.C("gold"); c[32, 68 + oy] = Pal.C("gold");
        // Seven discs run from x 16 to 47.8, pink at even steps and white at odd ones. The 5.3 px
        // step is less than their 6.4 px diameter, so each overlaps the one before and no coat
        // shows between them.
        for (int i = 0; i < 7; i++)
        {
            double x = 16 + i * 5.3;
            c.Circle(x, 45 + oy, 3.2, i % 2 == 0 ? Pal.C("pink") : Pal.White);
        }
        // orange hair tufts, then the white-painted face
        c.Circle(15, 24 + oy, 6, Pal.C("orange")); c.Circle(49, 24 + oy, 6, Pal.C("orange"));
        c.Circle(13, 30 + oy, 4.5, Pal.C("orange")); c.Circle(51, 30 + oy, 4.5, Pal.C("orange"));
        var paint = Tones.Of("stonelight", "white", "white");
        Func<double, double, bool> head = (x, y) => D2((x - 32) / 14.0, (y - 27 - oy) / 15.0) <= 1;
        // One probe instead of the two in Head: a Dark band where it leaves the ellipse, Mid
        // elsewhere.
        c.FillWhere(head, (x, y) => !head(x + 0.5 - 3, y + 0.5 - 1) ? paint.Dark : paint.Mid);
        // diamond eye paint, eyes, cheeks, red nose and a wide red smile
        foreach (int ex in new[] { 25, 39 })
        {
            c.Polygon(Pal.C("purplelight"), (ex - 0.5, 20 + oy), (ex + 3, 24 + oy), (ex - 0.5, 28 + oy), (ex - 4, 24 + oy));
            c.Fill(ex - 1, 23 + oy, 2, 3, Pal.Outline);
            c[ex - 1, 23 + oy] = Pal.White;
        }
        c.Circle(22, 32 + oy, 2.2, Pal.C("pink")); c.Circle(42, 32 + oy, 2.2, Pal.C("pink"));
        // Cutting the ellipse off above y 32 + oy leaves a flat-topped bowl, which is the smile.
        // The nose comes later and ends at about that height, so it rests on the mouth.
        c.FillWhere((x, y) => y > 32 + oy && D2((x - 32) / 8.0, (y - 31 - oy) / 6.0) <= 1, Pal.C("red"));
        c.HLine(27, 37, 35 + oy, Pal.C("reddark"));
        c.Circle(32, 29 + oy, 3.2, Pal.C("red"));
        c[31, 27 + oy] = Pal.C("redlight"); c[30, 28 + oy] = Pal.C("redlight");
        // a red tricorn with gold trim and a pink feather
        c.Polygon(Pal.C("red"), (10, 17 + oy), (17, 7 + oy), (32, 2 + oy), (47, 7 + oy), (54, 17 + oy), (44, 14 + oy), (32, 16 + oy), (20, 14 + oy));
        c.Polygon(Pal.C("reddark"), (40, 4 + oy), (47, 7 + oy), (54, 17 + oy), (44, 14 + oy), (38, 14 + oy));
        c.Polygon(Pal.C("redlight"), (17, 7 + oy), (32, 2 + oy), (26, 5 + oy), (15, 11 + oy));
        c.Line(10, 17 + oy, 20, 14 + oy, Pal.C("gold")); c.Line(20, 14 + oy, 32, 16 + oy, Pal.C("gold"));
        c.Line(32, 16 + oy, 44, 14 + oy, Pal.C("gold")); c.Line(44, 14 + oy, 54, 17 + oy, Pal.C("golddark"));
        // skull badge on the hat
        c.Circle(32, 9 + oy, 3, Pal.White);
        c[31, 9 + oy] = Pal.Outline; c[33, 9 + oy] = Pal.Outline;
        // the feather sweeps back from the badge
        for (int i = 0; i < 14; i++)
        {
            // The square root makes the feather rise fast and then level off: row 14 at i = 0, row
            // 10 at i = 4, row 6 at i = 13. Each column is three pixels high with the darker one
            // underneath.
            int fx = 35 + i, fy = 8 + oy - (int)Math.Round(Math.Sqrt(i) * 2.2);
            c[fx, fy] = Pal.C("pink"); c[fx, fy - 1] = Pal.C("pink"); c[fx, fy + 1] = Pal.C("purplelight");
        }
        c.Outline(Pal.Outline);
        return c;
    }

    /// <summary>
    /// Uses the same 6 px shift as CaptainClown, here to make room for the crown: its highest
    /// points land on row 6 instead of touching the top edge.
    /// </summary>
    static Canvas KingHuman()
    {
        var c = new Canvas(BustW, BustH + 6);
        int oy = 6;
        // red cape with an ermine collar and a gold chain
        Func<double, double, bool> torso = (x, y) => D2((x - 32) / 29.0, (y - 68 - oy) / 22.0) <= 1;
        c.FillWhere(torso, (x, y) => x > 45 ? Pal.C("reddark") : x < 20 ? Pal.C("redlight") : Pal.C("red"));
        Func<double, double, bool> fur = (x, y) => y < 56 + oy && D2((x - 32) / 22.0, (y - 48 - oy) / 8.0) <= 1;
        c.FillWhere(fur, (x, y) => x > 44 ? Pal.C("stonelight") : Pal.White);
        // The spots are listed without the shift, which is added when drawing. Each is two pixels
        // high.
        foreach (var (x, y) in new[] { (16, 47), (24, 51), (32, 53), (40, 51), (48, 47), (20, 44), (44, 44) })
        {
            c[x, y + oy] = Pal.Outline; c[x, y + 1 + oy] = Pal.Outline;
        }
        // The chain sags in steps: columns 27-37 hang 2 px low, 24-26 and 38-40 hang 1 px, and the
        // two at each end stay on row 64. Even and odd columns alternate in tone to suggest links.
        for (int x = 22; x <= 42; x++) c[x, 58 + oy + (int)(Math.Abs(x - 32) < 6 ? 2 : Math.Abs(x - 32) < 9 ? 1 : 0)] = (x % 2 == 0) ? Pal.C("gold") : Pal.C("golddark");
        Ears(c, 32, 27 + oy, 14);
        Head(c, 32, 25 + oy, 14, 15);
        // a full brown beard and moustache
        var beard = Tones.Of("wooddark", "wood", "woodlight");
        // Half a pixel wider than the head and reaching y 51 where the head ends at 46, so it
        // covers the jaw and hangs below the chin. It starts under y 34, clear of the eyes, which
        // end at row 32.
        Func<double, double, bool> beardShape = (x, y) => y > 28 + oy && D2((x - 32) / 14.5, (y - 30 - oy) / 15.0) <= 1;
        // Light is tested first and wins on the left edge. The Dark probe also looks 2 px up, so
        // it crosses the flat top cut: row 35 probes 33.5, which is outside, and is Dark there
        // too.
        c.FillWhere(beardShape, (x, y) =>
            !beardShape(x + 0.5 - 2, y + 0.5) ? beard.Light : !beardShape(x + 0.5 + 3, y + 0.5 - 2) || !beardShape(x + 0.5, y + 0.5 + 2) ? beard.Dark : beard.Mid);
        // a few curls
        foreach (var (bx, by) in new[] { (25, 38), (29, 42), (35, 41), (39, 37), (32, 45) }) c[bx, by + oy] = beard.Dark;
        // The mouth and moustache must follow the beard, or it would cover them. The nose comes
        // later still, because its lower rows overlap the moustache.
        c.Fill(28, 36 + oy, 8, 2, Pal.C("reddark"));
        c.Polygon(beard.Mid, (24, 33 + oy), (32, 30 + oy), (40, 33 + oy), (36, 35 + oy), (32, 33 + oy), (28, 35 + oy));
        c.Fill(23, 21 + oy, 6, 2, beard.Dark); c.Fill(35, 21 + oy, 6, 2, beard.Dark);
        Eyes(c, 32, 24 + oy, 4);
        c.Fill(31, 27 + oy, 3, 3, Pal.C("skindark")); c[31, 27 + oy] = Pal.C("skin");
        // the crown: gold band, five points, gems
        c.Polygon(Pal.C("gold"), (17, 14 + oy), (17, 2 + oy), (22, 8 + oy), (27, 0 + oy), (32, 7 + oy), (37, 0 + oy), (42, 8 + oy), (47, 2 + oy), (47, 14 + oy));
        c.Bevel(Pal.C("gold"), Pal.C("goldlight"), Pal.C("golddark"));
        // The band goes on after the bevel, so its flat colours and the gems are not touched by
        // it. The gems centre on x 23, 32 and 41, evenly spaced about the middle, and leave one
        // dark row of the band below them.
        c.Fill(17, 11 + oy, 31, 4, Pal.C("golddark"));
        c.HLine(17, 47, 11 + oy, Pal.C("gold"));
        c.Fill(22, 12 + oy, 3, 2, Pal.C("blue")); c.Fill(31, 12 + oy, 3, 2, Pal.C("red")); c.Fill(40, 12 + oy, 3, 2, Pal.C("potiongreen"));
        c[27, 1 + oy] = Pal.White; c[37, 1 + oy] = Pal.C("goldlight");
        c.Outline(Pal.Outline);
        return c;
    }
}
