/*
 * Follows a hit on the player from the blow to the moment hits count again, or to the game-over
 * dialog when it kills. The tests start the GetHit sequence on another object, as an enemy would,
 * check what happens at once, then step frames and note when input, blinking, invincibility and
 * the body's type change. Further cases cover repeated hits, a destroyed starter, death in the
 * air, knock-back direction and absent scene helpers.
 */
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Vitals;

public class PlayerHitTests
{
    [Fact]
    public void A_hit_of_8_on_30_health_shows_the_damage_shortens_the_bar_and_flashes_before_hits_count_again()
    {
        // The time step sets how precisely moments can be read: at 0.0001 s the 0.0002 s
        // tolerances below allow two frames. Settling for 3000 frames is therefore only 0.3 s.
        using var rig = new VitalsRig { Dt = 0.0001f };
        rig.Ground(-20, 20, 0);
        var p = rig.Spawn<CaptainHook>(settleFrames: 3000);
        var barBefore = rig.Bar.Transform.LocalScale.X;
        // Taken before the blow, because the damage text is placed relative to where the player
        // stood and the knock-back moves the body afterwards.
        var at = p.Transform.Position;
        var start = rig.Now;

        // No frame runs between this call and the first assertions, so health, bar, sound, text,
        // shake and the input lock must all be done in the sequence's first step, before it waits.
        rig.StartOnOther(p.GetHit(8));

        Assert.Equal(22, p.currentHealth);
        // The bar shrinks in proportion to the damage: 8/30 of a full width of 2.35 is 0.62667.
        Assert.Equal(0.6266667f, barBefore - rig.Bar.Transform.LocalScale.X, 5);
        Assert.Equal(1f, rig.Bar.Transform.LocalScale.Y);
        Assert.True(rig.Anim.IsTriggerSet("Hit"));
        Assert.True(p.Invincible());
        Assert.False(p.inputEnable);
        Assert.Equal(1, rig.Plays(rig.Hit));
        var text = Assert.Single(rig.Texts);
        var mesh = text.textValue!.GetComponent<TextMesh>()!;
        Assert.Equal("-8", mesh.Text);
        Assert.Equal(new Color(1, 0, 0, 1), mesh.Color);
        Assert.Equal(IconTypes.NoIcon, text.iconType);
        Assert.Equal(new Vector3(at.X + 1, at.Y + 1, 1), text.Transform.Position);
        Assert.True(rig.Shake.shakeTimeRemaining > 0);
        Assert.Equal(0.1f, rig.Shake.shakeForce, 5);

        // Blinks are counted as the sprite switching off.
        int flashes = 0;
        bool shown = true;
        // Minus one means not seen yet, so each time is stored only in the first frame where its
        // condition holds.
        float inputBack = -1, hurtableAt = -1;
        while (rig.Now < start + 2.5f)
        {
            rig.Frames(1);
            // Only the change from shown to hidden counts, so a blink lasting many of these tiny
            // frames adds one. Twenty half-phases give ten flashes.
            if (shown && !rig.Sprite.Enabled) flashes++;
            shown = rig.Sprite.Enabled;
            if (inputBack < 0 && p.inputEnable) inputBack = rig.Now - start;
            if (hurtableAt < 0 && !p.Invincible()) hurtableAt = rig.Now - start;
        }

        Assert.Equal(0.5f, inputBack, 0.0002f);
        Assert.Equal(10, flashes);
        Assert.True(rig.Sprite.Enabled);
        // 0.5 s without input, 20 x 0.0833 s of blinking, 0.2 s of grace.
        Assert.Equal(2.366f, hurtableAt, 0.0002f);
        Assert.Contains("player current health: 22", rig.World.Log.Lines);
    }

    [Fact]
    public void A_second_hit_during_the_knock_back_or_the_flashing_changes_nothing()
    {
        using var rig = new VitalsRig();
        rig.Ground(-20, 20, 0);
        var p = rig.Spawn<CaptainHook>();
        rig.StartOnOther(p.GetHit(8));
        var bar = rig.Bar.Transform.LocalScale.X;

        // The waits add up: the second hit lands 10 frames after the first and the third 60 frames
        // later. They fall in different phases, which must both refuse damage.
        foreach (var wait in new[] { 10, 60 })   // in the knock-back, then in the flashing
        {
            rig.Frames(wait);
            // Counted again before each blow, since the first text may have gone in the meantime;
            // only a text added by the refused hit would matter.
            var texts = rig.Texts.Count();
            rig.StartOnOther(p.GetHit(5));
            Assert.Equal(22, p.currentHealth);
            Assert.Equal(bar, rig.Bar.Transform.LocalScale.X);
            Assert.Equal(1, rig.Plays(rig.Hit));
            Assert.Equal(texts, rig.Texts.Count());
        }
    }

    [Fact]
    public void The_hit_ends_even_when_whatever_started_it_is_destroyed_meanwhile()
    {
        using var rig = new VitalsRig();
        rig.Ground(-20, 20, 0);
        var p = rig.Spawn<CaptainHook>();
        var enemy = rig.StartOnOther(p.GetHit(8));
        rig.Frames(5);
        // The starter goes during the knock-back, while input is still off. If the rest of the
        // sequence depended on it, the player would stay locked and invincible.
        rig.World.Destroy(enemy.SceneObject);

        rig.Frames(150);
        Assert.True(p.inputEnable);
        Assert.False(p.Invincible());
        Assert.Equal(22, p.currentHealth);
    }

    [Fact]
    public void A_lethal_hit_empties_health_and_bar_without_flashing_and_shows_the_game_over_once_after_the_body_rests()
    {
        using var rig = new VitalsRig { Dt = 0.005f };
        rig.Ground(-20, 20, 0);
        var p = rig.Spawn<CaptainHook>(settleFrames: 100);
        var start = rig.Now;

        // 40 exceeds the 30 health, so the result must stop at 0 and not reach -10; the bar
        // likewise ends at zero width.
        rig.StartOnOther(p.GetHit(40));

        Assert.Equal(0, p.currentHealth);
        Assert.Equal(0f, rig.Bar.Transform.LocalScale.X);
        Assert.False(rig.Anim.IsTriggerSet("Hit"));
        Assert.True(rig.Anim.GetBool("IsDead"));
        Assert.Equal(1, rig.Plays(rig.GameOverClip));
        Assert.False(rig.Sound._musicSource!.IsPlaying);
        // The save file is already there before any frame has run, so saving does not wait for the
        // dialog.
        Assert.True(File.Exists(rig.DataDirectory + "/udata.dat"));

        float deadAt = -1, restAt = -1, shownAt = -1;
        while (rig.Now < start + 4f)
        {
            rig.Frames(1);
            // Death and rest are recorded separately because the body becomes static only when the
            // dead player is near the ground, which may be later than the 0.5 s mark.
            if (deadAt < 0 && p.IsDead()) deadAt = rig.Now - start;
            if (restAt < 0 && rig.Body.BodyType == BodyType.Static) restAt = rig.Now - start;
            Assert.True(rig.Sprite.Enabled, "a dying player does not flash");
            if (rig.GameOverPopup.ActiveSelf)
            {
                shownAt = rig.Now - start;
                break;
            }
        }

        Assert.Equal(0.5f, deadAt, 0.006f);
        Assert.True(restAt >= deadAt);
        // The dialog's delay counts from the body's rest, not from the blow: resting at 0.5 s
        // would show it at 2.0 s. The tolerance is a little over one 0.005 s frame.
        Assert.Equal(restAt + 1.5f, shownAt, 0.006f);
        Assert.False(p.inputEnable);
        Assert.True(p.Invincible());
        // The health line is logged for survivors only, so it must be missing here.
        Assert.Null(rig.World.Log.Lines.FirstOrDefault(l => l.StartsWith("player current health", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_player_killed_in_the_air_falls_on_and_the_dialog_waits_for_the_ground()
    {
        using var rig = new VitalsRig { Dt = 0.005f };
        rig.Ground(-20, 20, 0);
        var p = rig.Spawn<CaptainHook>(y: 60, settleFrames: 1);
        var start = rig.Now;
        // Damage equal to the remaining health already kills, as 30 - 30 leaves 0.
        rig.StartOnOther(p.GetHit(30));

        // One second is past the 0.5 s mark, so the player is dead, but from a height of 60 it is
        // still falling. The body must stay dynamic and the dialog hidden.
        rig.RunUntil(start, 1.0f);
        Assert.True(p.IsDead());
        Assert.Equal(BodyType.Dynamic, rig.Body.BodyType);
        Assert.False(rig.GameOverPopup.ActiveSelf);

        rig.RunUntil(start, 6f);
        Assert.Equal(BodyType.Static, rig.Body.BodyType);
        Assert.True(rig.GameOverPopup.ActiveSelf);
        Assert.InRange(p.Transform.Position.Y, -0.1f, 1.1f);
    }

    // Facing (sign of the horizontal scale), whether a jump of its own is under way, expected velocity change.
    public static TheoryData<float, bool, float, float> KnockBacks => new()
    {
        { 1f, false, -5f, 10f },    // facing right on the ground: back to the left and up
        { -1f, false, 5f, 10f },    // facing left: pushed right, whatever side the blow came from
        { 1f, true, -5f, 0f },      // in its own jump: no lift
        { -1f, true, 5f, 0f },
    };

    [Theory]
    [MemberData(nameof(KnockBacks))]
    public void Knock_back_goes_against_the_facing_and_lifts_only_outside_a_jump(float facing, bool inJump, float dvx, float dvy)
    {
        using var rig = new VitalsRig();
        rig.Ground(-20, 20, 0);
        var p = rig.Spawn<CaptainHook>();
        p.Transform.LocalScale = new Vector3(facing, 1, 0);
        // The flag is set by hand without a real jump, so the vertical speed is untouched and the
        // measured change belongs to the knock-back alone.
        p.isJump = inJump;
        var before = rig.Body.Velocity;

        rig.StartOnOther(p.GetHit(3));

        // The difference is compared and not the speed itself, so whatever small motion the
        // settled body has does not disturb the expected values.
        var dv = rig.Body.Velocity - before;
        Assert.Equal(dvx, dv.X, 3);
        Assert.Equal(dvy, dv.Y, 3);
    }

    [Fact]
    public void Without_bar_text_template_sound_service_or_shake_a_hit_still_counts()
    {
        using var rig = new VitalsRig();
        rig.Ground(-20, 20, 0);
        // The helpers are removed before the player is spawned, so it must cope with never finding
        // them.
        rig.World.Destroy(rig.Bar.SceneObject);
        rig.World.Destroy(rig.Sound.SceneObject);
        rig.World.Destroy(rig.Shake.SceneObject);
        var p = rig.Spawn<CaptainHook>();
        p.FloatingTextTemplate = null;

        rig.StartOnOther(p.GetHit(8));
        Assert.Equal(22, p.currentHealth);
        Assert.Empty(rig.Texts);
        // Lets the whole sequence run out: losing a helper must not break it halfway and leave the
        // player invincible.
        rig.Frames(160);
        Assert.False(p.Invincible());
    }
}
