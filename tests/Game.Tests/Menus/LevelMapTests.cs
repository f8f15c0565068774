/*
 * Exercises the level map on hand-built objects. A test creates a MenuRig, writes level records
 * and the current level through its static helpers, and then constructs a Map, which wires spots,
 * dialogs and the total label inside a single rig.Build call. The records have to be written
 * first, because the components run their creation hooks when Build finishes and take their look
 * from the saved progress. After that a test calls the popups, advances time with rig.Seconds and
 * reads the widgets back. The page-size test skips Map and builds just a scroll view.
 */
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Menus;

/// <summary>The map's spots, its dialogs, the total stars and the page sizes, on a map built in code.</summary>
public class LevelMapTests
{
    /// <summary>
    /// A tint that is neither white nor black, so a star the code left alone can be told from one
    /// it painted white or black.
    /// </summary>
    private static readonly Color Dark = new(0.2f, 0.2f, 0.25f, 1f);

    /// <summary>Ten spots, the three dialogs and the total label, as the map scene holds them.</summary>
    private sealed class Map
    {
        /// <summary>
        /// Zero-based, so level n sits at index n - 1; Spot does that conversion.
        /// </summary>
        public readonly LevelManager[] Spots = new LevelManager[10];
        public MapPopups Popups = null!;
        public OpenLevelPopup Open = null!;
        public LockedLevelPopup Locked = null!;
        public LockedIslandPopup Island = null!;
        public Label Total = null!;
        public Label[] Missions = null!;
        public Image[] DialogStars = null!;

        public Map(MenuRig rig)
        {
            // Everything is created inside Build so that creation hooks wait until the fields
            // below are assigned. Adding the components outside it would run their hooks while
            // those fields are still null.
            rig.Build(() =>
            {
                for (int i = 0; i < 10; i++)
                {
                    var spot = rig.Ui("Spot" + (i + 1));
                    var m = spot.AddComponent<LevelManager>();
                    // Level numbers start at 1, so i = 0 becomes LevelIndex.Level1 and i = 9
                    // becomes level 10.
                    m.levelNumber = (LevelIndex)(i + 1);
                    m.locked = rig.Image("Lock", spot.Transform);
                    m.completed = rig.Image("Completed", spot.Transform);
                    // The stars start out Dark, which lets the spot test count how many were
                    // turned white and check that the others kept their colour.
                    m.stars = Enumerable.Range(0, 3).Select(s => Dim(rig.Image("Star" + s, spot.Transform))).ToArray<Image?>();
                    var marker = rig.Ui("Pirate", spot.Transform);
                    // Starts switched off, so an active marker after Build proves that the spot
                    // itself turned it on.
                    marker.SetActive(false);
                    m.playerGenerator = marker;
                    Spots[i] = m;
                }

                var open = rig.Ui("OpenLevel", size: new Vector2(640, 360));
                Open = open.AddComponent<OpenLevelPopup>();
                Open._touchBtn = rig.Touch;
                Open.dialogImg = rig.Ui("Panel", open.Transform);
                // The panel begins off-screen, where the slide test expects it to remain until the
                // opening delay has passed.
                Open.dialogImg.Transform.LocalPosition = OpenLevelPopup.HiddenPlace;
                Open.displayLevel = rig.Label("Name", open.Transform);
                Missions = Enumerable.Range(0, 4).Select(i => rig.Label("Mission" + i, open.Transform)).ToArray();
                Open.missions = Missions;
                DialogStars = Enumerable.Range(0, 3).Select(i => Dim(rig.Image("Star" + i, open.Transform))).ToArray();
                Open.stars = DialogStars;

                var locked = rig.Ui("LockedLevel");
                Locked = locked.AddComponent<LockedLevelPopup>();
                Locked._touchBtn = rig.Touch;
                Locked.dialogImg = rig.Ui("Panel", locked.Transform);

                var island = rig.Ui("LockedIsland");
                Island = island.AddComponent<LockedIslandPopup>();
                Island._touchBtn = rig.Touch;
                Island.dialogImg = rig.Ui("Panel", island.Transform);

                var popups = rig.World.CreateObject("MapPopups");
                Popups = popups.AddComponent<MapPopups>();
                // MapPopups takes the dialogs' scene objects, not their popup components, so the
                // objects go in here while the Map keeps the components for the assertions.
                Popups.openLevelPopup = open;
                Popups.lockedLevelPopup = locked;
                Popups.lockedIslandPopup = island;

                var total = rig.World.CreateObject("TotalStars").AddComponent<TotalStarsGetter>();
                Total = rig.Label("TotalLabel");
                total.displayTotalStar = Total;
                // Build needs a return value; the constructor has no use for it and drops it.
                return this;
            });
        }

        private static Image Dim(Image star)
        {
            star.color = Dark;
            return star;
        }

        /// <summary>
        /// Takes the level number from 1 to 10; anything else falls outside the array and throws.
        /// </summary>
        public LevelManager Spot(int level) => Spots[level - 1];
    }

    /// <summary>
    /// Reads the object's own active flag, which does not reflect an inactive parent. A null
    /// component throws here and so fails the test.
    /// </summary>
    private static bool Shown(Component? c) => c!.SceneObject.ActiveSelf;

    /// <summary>
    /// Columns are the case name, the current level, the records to write, the spot examined and
    /// what it should show. Levels without a record keep their defaults, where Level1 is open and
    /// the rest are locked. Example: with current level 1 and Level2 open at 0 stars, spot 2 is
    /// open but not current, so it shows the medal and three stars, none of them white. Level5
    /// differs: once it has stars it shows pirate, medal and stars together even while current,
    /// which Level4 does not.
    /// </summary>
    public static TheoryData<string, int, (int Level, bool Open, int Stars)[], int, (bool Lock, bool Completed, bool Stars, int White, bool Pirate)> SpotCases => new()
    {
        { "new game, the first level", 1, [], 1, (false, false, false, 0, true) },
        { "new game, a locked level", 1, [], 2, (true, false, false, 0, false) },
        { "Level1 won with 2 stars", 2, [(1, true, 2), (2, true, 0)], 1, (false, true, true, 2, false) },
        { "the level opened by that win", 2, [(1, true, 2), (2, true, 0)], 2, (false, false, false, 0, true) },
        { "Level1 replayed and lost: it is current again", 1, [(1, true, 2), (2, true, 0)], 1, (false, false, false, 0, true) },
        { "Level1 replayed and lost: Level2 looks finished", 1, [(1, true, 2), (2, true, 0)], 2, (false, true, true, 0, false) },
        { "Level5 won: pirate, medal and stars together", 5, [(5, true, 3)], 5, (false, true, true, 3, true) },
        { "Level5 current and not won yet", 5, [(5, true, 0)], 5, (false, false, false, 0, true) },
        { "Level4 current, any other current level with stars", 4, [(4, true, 3)], 4, (false, false, false, 0, true) },
        { "a level past Level5 stays locked", 5, [(5, true, 1)], 6, (true, false, false, 0, false) },
    };

    /// <summary>
    /// The discarded first argument serves just to name the case in the test output.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpotCases))]
    public void A_spot_shows_lock_medal_stars_and_pirate_from_its_record_and_the_current_level(
        string _, int current, (int Level, bool Open, int Stars)[] records, int spot,
        (bool Lock, bool Completed, bool Stars, int White, bool Pirate) expected)
    {
        using var rig = new MenuRig();
        // The current level and the records go in before the Map is built, because the spots are
        // checked straight after Build with no further refresh.
        MenuRig.SetCurrentLevel(current);
        foreach (var r in records) MenuRig.SetLevel(r.Level, r.Open, r.Stars);

        var s = new Map(rig).Spot(spot);

        Assert.Equal(expected.Lock, Shown(s.locked));
        Assert.Equal(expected.Completed, Shown(s.completed));
        // Visibility is shared by all three stars, while the number earned shows in their colour.
        // Two stars won therefore means three visible stars with two of them white.
        Assert.All(s.stars, star => Assert.Equal(expected.Stars, Shown(star)));
        Assert.Equal(expected.White, s.stars.Count(star => star!.color == Color.White));
        // Stars that were not earned must keep the colour they started with. This differs from the
        // open-level dialog, which paints them black.
        Assert.All(s.stars.Where(star => star!.color != Color.White), star => Assert.Equal(Dark, star!.color));
        Assert.Equal(expected.Pirate, s.playerGenerator!.ActiveSelf);
        Assert.Equal("Level" + spot, s.levelName);
        Assert.Equal(current, s.currentLevel);
    }

    [Fact]
    public void An_open_spot_opens_its_dialog_with_results_against_targets_and_earned_stars()
    {
        using var rig = new MenuRig();
        // The four mission values are results. The dialog prints the first three against Level1's
        // targets of 4, 7 and 10, and the fourth as a bonus with a plus sign and no target.
        MenuRig.SetLevel(1, true, 2, new Mission(3, 5, 9, 12));
        var map = new Map(rig);
        Assert.False(map.Open.SceneObject.ActiveSelf);

        map.Popups.ShowLevel(1);

        Assert.Equal(1, rig.TouchPlays);
        Assert.True(map.Open.SceneObject.ActiveSelf);
        Assert.False(map.Locked.SceneObject.ActiveSelf);
        Assert.Equal("Level1", map.Open.displayLevel!.text);
        Assert.Equal(["3/4", "5/7", "9/10", "+12"], map.Missions.Select(m => m.text));
        // Two earned stars fill from the left, and the third is painted black instead of keeping
        // its Dark tint.
        Assert.Equal([Color.White, Color.White, Color.Black], map.DialogStars.Select(s => s.color));

        // The slide waits 0.1 s, then eases in over 0.2 s and lands exactly in the middle.
        rig.Seconds(0.1f);
        Assert.Equal(OpenLevelPopup.HiddenPlace, map.Open.dialogImg!.Transform.LocalPosition);
        rig.Seconds(0.1f);
        Assert.InRange(map.Open.dialogImg.Transform.LocalPosition.Y, 1f, 40f); // eased: most of the way after half the time
        // Brings the total to 0.32 s, a little past the 0.3 s that delay and slide take together,
        // so frame rounding cannot leave the panel just short of the middle.
        rig.Seconds(0.12f);
        Assert.Equal(Vector3.Zero, map.Open.dialogImg.Transform.LocalPosition);
    }

    [Fact]
    public void A_level_never_won_shows_every_dialog_star_black()
    {
        using var rig = new MenuRig();
        // Open but with no stars and empty results. Level 3 also has other targets than Level1, so
        // the labels below prove that targets are looked up by level.
        MenuRig.SetLevel(3, true, 0);
        var map = new Map(rig);

        map.Popups.ShowLevel(3);

        Assert.All(map.DialogStars, s => Assert.Equal(Color.Black, s.color));
        Assert.Equal(["0/7", "0/14", "0/18", "+0"], map.Missions.Select(m => m.text));
    }

    [Fact]
    public void A_locked_spot_opens_the_locked_dialog_and_closing_slides_it_up_before_hiding_it()
    {
        using var rig = new MenuRig();
        var map = new Map(rig);

        // No record was written for level 4, so its default locked state sends ShowLevel to the
        // locked dialog.
        map.Popups.ShowLevel(4);
        Assert.True(map.Locked.SceneObject.ActiveSelf);
        Assert.False(map.Open.SceneObject.ActiveSelf);
        // Longer than the 0.3 s of delay and slide, so the panel has come to rest.
        rig.Seconds(0.35f);
        Assert.Equal(Vector3.Zero, map.Locked.dialogImg!.Transform.LocalPosition);

        map.Locked.HidePopup();
        // The closing is checked on both sides of its end: at 0.25 s the dialog must still be
        // active, and at 0.35 s it must be hidden with its panel back at the start place, ready
        // for the next opening.
        rig.Seconds(0.25f);
        Assert.True(map.Locked.SceneObject.ActiveSelf); // still sliding
        rig.Seconds(0.1f);
        Assert.False(map.Locked.SceneObject.ActiveSelf);
        Assert.Equal(LockedLevelPopup.HiddenPlace, map.Locked.dialogImg.Transform.LocalPosition);
        // One touch sound for opening and one for closing.
        Assert.Equal(2, rig.TouchPlays);
    }

    [Fact]
    public void Showing_a_dialog_again_while_it_slides_out_keeps_it_shown()
    {
        using var rig = new MenuRig();
        var map = new Map(rig);
        map.Island.ShowPopup();
        rig.Seconds(0.35f);

        map.Island.HidePopup();
        // Stops partway through the closing slide, so the next ShowPopup arrives while the hide is
        // still pending.
        rig.Seconds(0.15f);
        map.Island.ShowPopup();
        // Waits longer than either animation takes. If the interrupted hide were still running, it
        // would have switched the dialog off by now.
        rig.Seconds(0.5f);

        Assert.True(map.Island.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, map.Island.dialogImg!.Transform.LocalPosition);
    }

    [Fact]
    public void Play_stores_the_level_saves_the_user_data_and_opens_the_level_scene()
    {
        using var rig = new MenuRig();
        int loads = 0;
        // Registers a stand-alone loader under the level's name, so the test can count loads
        // without needing the real level's content.
        rig.World.Scenes.Register("Level3", (_, _) => loads++);
        MenuRig.SetLevel(3, true, 1);
        var map = new Map(rig);
        map.Popups.ShowLevel(3);

        map.Open.PlayLevel();

        Assert.Equal(3, UserDataManager.Instance.GetValue("CurrentLevel"));
        // The line above reads the value in memory; this one reads the file back, proving that
        // PlayLevel saved before leaving the map.
        Assert.Equal(3, FileManager.LoadUserData()["CurrentLevel"]);
        // The load is checked after a frame has run, since PlayLevel asks for the scene and the
        // frame gives the request time to take effect.
        rig.Frames(1);
        Assert.Equal(1, loads);
        Assert.Equal("Level3", rig.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_total_sums_the_stars_of_all_ten_levels()
    {
        using var rig = new MenuRig();
        MenuRig.SetLevel(1, true, 3);
        MenuRig.SetLevel(2, true, 2);
        MenuRig.SetLevel(5, true, 1);
        MenuRig.SetLevel(10, false, 3); // only a hand-made save has stars here, but they count

        // 3 + 2 + 1 + 3 = 9. The closed level 10 contributes its stars because the sum does not
        // look at the open flag.
        Assert.Equal("9", new Map(rig).Total.text);
    }

    [Fact]
    public void A_fresh_progress_file_totals_zero_stars()
    {
        using var rig = new MenuRig();
        Assert.Equal("0", new Map(rig).Total.text);
    }

    /// <summary>
    /// 640, 1280 and 1920 are 1, 2 and 3 times 640 and give 640. 1080 leaves a remainder of 440 and
    /// 1366 one of 86, so both give 740.
    /// </summary>
    [Theory]
    [InlineData(1280, 640)]
    [InlineData(640, 640)]
    [InlineData(1920, 640)]
    [InlineData(1080, 740)]
    [InlineData(1366, 740)]
    public void Pages_are_640_wide_on_a_whole_multiple_of_640_pixels_and_740_otherwise(int screenWidth, int pageWidth)
    {
        using var rig = new MenuRig();
        // Has to be set before Build, because the page sizes are checked with no frame run in
        // between.
        rig.World.Screen.Width = screenWidth;
        var pages = rig.Build(() =>
        {
            var view = rig.World.CreateObject("ScrollView").AddComponent<ScrollViewContentResier>();
            view.preferedHeight = 360;
            view.contents = [rig.Ui("Page1"), rig.Ui("Page2")];
            return view.contents;
        });

        // The width follows from the screen, while the height is the preferedHeight given above;
        // both replace the 20 by 20 size that rig.Ui starts with.
        Assert.All(pages, p => Assert.Equal(new Vector2(pageWidth, 360), p!.GetComponent<RectTransform>()!.Size));
    }
}
