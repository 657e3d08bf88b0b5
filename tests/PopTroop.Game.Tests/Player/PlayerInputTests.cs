/*
 * Drives the player's cannon in the real game with injected pointer, key and gamepad input, and
 * checks how it moves and when it fires. Most tests begin with StartRound, which returns once the
 * player has control and the camera stands in the play view; only then does Screen turn world
 * points into the right pixels. CannonX reads the position and BulletsFired steps the game while
 * counting new shots. Input stays held until a test releases it, so the order of presses, steps
 * and releases matters throughout.
 */
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.UI;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Player;

/// <summary>The real game over the shipped content: the first level starts by itself and the pointer is injected as a mouse would be.</summary>
public class PlayerInputTests
{
    /// <summary>View pixels per world unit: the 1080 x 1920 view shows 9 x 16 units.</summary>
    private const float PixelsPerUnit = 120f;

    /// <summary>
    /// Puts world zero at the view's centre, pixel (540, 960), with y growing upwards: Screen(3) is
    /// (900, 216). The default height is that of the cannon's spawn point.
    /// </summary>
    private static Vector2 Screen(float worldX, float worldY = -6.2f) =>
        new(540f + worldX * PixelsPerUnit, 960f + worldY * PixelsPerUnit);

    /// <summary>The shipped level keeps the cannon's centre 0.8 inside the view's edges at x = ±4.5.</summary>
    private const float CannonLimit = 3.7f;

    private static PlayerController Player => PlayerController.Instance!;

    private static float CannonX => Player.Transform.Position.X;

    /// <summary>
    /// The order counts: open messages hold the round back, so they are answered before waiting for
    /// control. The caller owns the returned host and must dispose it.
    /// </summary>
    private static GameSceneHost StartRound()
    {
        var game = new GameSceneHost();
        game.RunUntilStarted().AnswerMessages();
        game.Host.RunUntil(() => Player.CanControl, 600, "round 1 starts");
        // the camera glides from the menu's framing into the play view: the finger's pixels map as Screen says once it is there
        game.Host.RunUntil(() => Engine.Camera.Main!.ViewportToWorldPoint(Vector3.Zero) is var corner
            && MathF.Abs(corner.X + 4.5f) < 1e-4f && MathF.Abs(corner.Y + 8f) < 1e-4f, 600, "the camera frames the play view");
        return game;
    }

    /// <summary>
    /// Bullets (not their hit sparks) that appear in the holder while stepping <paramref name="frames"/> frames; a
    /// pooled bullet leaves the holder when it is used up, so one fired again counts again.
    /// </summary>
    private static int BulletsFired(GameSceneHost game, int frames)
    {
        var holder = LevelController.Instance!.CurrentLevel!.BulletsHolder!.Transform;
        // Taken before the first step, so bullets already in flight are not counted and a result
        // of 0 means no new shot.
        var before = new HashSet<Transform>(holder.Children);
        var fired = 0;
        for (var f = 0; f < frames; f++)
        {
            game.Host.Step();
            var now = new HashSet<Transform>(holder.Children);
            foreach (var b in now)
                if (!before.Contains(b) && b.GameObject.GetComponent<Bullet>() is not null) fired++;
            before = now;
        }
        return fired;
    }

    [Fact]
    public void The_cannon_waits_off_play_after_loading_drives_in_between_rounds_and_answers_only_once_the_round_starts()
    {
        using var game = new GameSceneHost();
        game.RunUntilStarted();
        game.Host.RunUntil(() => Player.Cannon is not null, 600, "the cannon is cloned");
        // Until its round nears, the cannon is parked to the left of its spawn point, at the same
        // height.
        Assert.InRange(CannonX, Player.SpawnPoint.X - 4f, Player.SpawnPoint.X - 3.5f);
        Assert.Equal(Player.SpawnPoint.Y, Player.Transform.Position.Y, 3);
        Assert.Equal(-1, Player.GetCardLevel(null));
        Assert.Equal(new Vector2(-CannonLimit, CannonLimit), Player.XLimits);

        game.AnswerMessages();
        // The finger goes down well to the right before the round starts. The cannon must still
        // arrive exactly at its spawn point, and the press must take effect later without being
        // repeated.
        game.Host.PointerDown(Screen(3f));
        // the messages held the round back; what is left of its start delay passes without a shot
        var holder = LevelController.Instance!.CurrentLevel!.BulletsHolder!.Transform;
        Assert.False(Player.CanControl);
        // Stops at whichever comes first, control or a bullet, so the two checks after it show
        // that no shot came before control.
        game.Host.RunUntil(() => Player.CanControl || holder.Children.Any(b => b.GameObject.GetComponent<Bullet>() is not null), 600, "round 1 starts");
        Assert.True(Player.CanControl);
        Assert.DoesNotContain(holder.Children, b => b.GameObject.GetComponent<Bullet>() is not null);
        Assert.Equal(Player.SpawnPoint, Player.Transform.Position);
        Assert.Equal(-6.2f, Player.SpawnPoint.Y, 3);
        Assert.True(BulletsFired(game, 30) > 0, "held since before the start, the finger fires once the round runs");
    }

    [Fact]
    public void Dragging_keeps_the_finger_offset_and_follows_smoothly_up_to_the_clamped_target()
    {
        using var game = StartRound();
        // Pressing 1 unit to the right of the cannon sets an offset of 1 and must not move it.
        // With the finger then at 3, the target is 2.
        game.Host.PointerDown(Screen(CannonX + 1f));
        game.Host.Step();
        Assert.Equal(0f, CannonX, 3);

        game.Host.SetPointer(Screen(3f));
        var path = new List<float>();
        for (var f = 0; f < 90; f++)
        {
            game.Host.Step();
            path.Add(CannonX);
        }
        // Each frame covers the follow speed times the frame time, here 10/60 of the remaining
        // way: a sixth of 2 is about 0.333.
        Assert.Equal(2f * (10f / 60f), path[0], 3);
        // a popped bubble shakes the camera a little, which moves the finger's world point by a hair
        Assert.True(path.Take(20).Zip(path.Skip(1).Take(19)).All(p => p.Second > p.First), "approaches the target smoothly");
        // The slack above 2 is for the camera shake; beyond it the cannon may not overshoot.
        Assert.All(path, x => Assert.InRange(x, 0f, 2.05f));
        Assert.Equal(2f, path[^1], 1);

        // Less the offset of 1 this asks for x = 11, far outside the field, so the cannon must
        // come to rest at its limit.
        game.Host.SetPointer(Screen(12f));
        game.Host.Step(120);
        Assert.Equal(CannonLimit, CannonX, 3);
    }

    [Fact]
    public void With_a_frame_time_above_the_follow_time_the_cannon_jumps_to_the_target()
    {
        using var game = StartRound();
        game.Host.PointerDown(Screen(CannonX));
        game.Host.Step();
        // A frame now lasts 7/60 s, which times the follow speed of 10 gives about 1.17. The share
        // has to stop at 1, or the cannon would shoot past its target.
        Time.TimeScale = 7f;
        game.Host.SetPointer(Screen(-2.5f));
        game.Host.Step();
        Assert.Equal(-2.5f, CannonX, 3);
    }

    [Fact]
    public void Firing_follows_the_finger_or_left_alt_and_stops_at_the_end_of_the_round()
    {
        using var game = StartRound();
        var audio = new RecordingAudioBackend();
        Audio.Install(audio);
        game.Host.PointerDown(Screen(0f));
        Assert.True(BulletsFired(game, 30) > 0);
        Assert.Contains(audio.Played, p => p.Clip is "CannonShot1" or "CannonShot2");
        game.Host.PointerUp();
        // Lets the game see the release before shots are counted.
        game.Host.Step();
        Assert.Equal(0, BulletsFired(game, 30));
        game.Host.KeyDown(Key.LeftAlt);
        Assert.True(BulletsFired(game, 30) > 0, "Left Alt stands in for the finger");
        game.Host.KeyUp(Key.LeftAlt);
        game.Host.PointerDown(Screen(0f));
        Assert.True(BulletsFired(game, 30) > 0, "holding again resumes");

        // Ends the round with the finger still down: control goes at once, and the held press may
        // neither fire nor pull the cannon to the right.
        LevelController.Instance!.EndRound();
        Assert.False(Player.CanControl);
        game.Host.SetPointer(Screen(3f));
        Assert.Equal(0, BulletsFired(game, 45));
        Assert.True(CannonX < Player.SpawnPoint.X - 3f, "drives off to the left, whatever the finger does");
    }

    [Fact]
    public void A_press_that_lands_on_the_ui_neither_moves_nor_fires_until_it_is_lifted()
    {
        using var game = StartRound();
        var canvasObject = GameObject.CreateWith<RectTransform>("HudCanvas");
        var canvas = canvasObject.AddComponent(new Canvas());
        var panel = (RectTransform)GameObject.CreateWith<RectTransform>("PauseButton", canvas.Transform).Transform;
        panel.SizeDelta = new Vector2(400f, 400f);
        panel.AnchoredPosition = new Vector2(300f, -700f);
        panel.GameObject.AddComponent<Image>();
        game.Host.Step();
        Assert.True(RectTransformUtility.TryGetScreenRect(panel, out var rect));

        game.Host.PointerDown(rect.Center);
        game.Host.Step();
        // Guards the setup: were the press not over the panel, the checks below would prove
        // nothing about the UI.
        Assert.True(EventSystem.Current.IsPointerOverGameObject());
        var start = CannonX;
        // The held finger slides off the panel onto the field. Where the press began decides, so
        // it still counts as the panel's.
        game.Host.SetPointer(Screen(-3f));
        Assert.Equal(0, BulletsFired(game, 30));
        Assert.Equal(start, CannonX, 4);

        game.Host.PointerUp();
        game.Host.Step();
        game.Host.PointerDown(Screen(CannonX));
        Assert.True(BulletsFired(game, 30) > 0, "a press on the field fires again");
    }

    /// <summary>Holds one way of steering right (+1) or left (-1), as a player would.</summary>
    public static TheoryData<string, float> SteeringWays => new()
    {
        { "Right", 1f }, { "D", 1f }, { "Left", -1f }, { "A", -1f }, { "DPadRight", 1f }, { "DPadLeft", -1f }, { "stick", 1f }, { "stick", -1f },
    };

    /// <summary>
    /// Apart from "stick", the way must be the exact name of an enum member: names starting with
    /// DPad are read as gamepad buttons, others as keys, so "A" is the keyboard's A. Direction
    /// matters only for the stick.
    /// </summary>
    private static void HoldSteer(HeadlessHost host, string way, float direction, bool held)
    {
        switch (way)
        {
            case "stick": host.SetGamepadStick(held ? new Vector2(direction, 0f) : Vector2.Zero); break;
            case var pad when pad.StartsWith("DPad", StringComparison.Ordinal):
                var button = Enum.Parse<GamepadButton>(pad);
                if (held) host.ButtonDown(button); else host.ButtonUp(button);
                break;
            default:
                var key = Enum.Parse<Key>(way);
                if (held) host.KeyDown(key); else host.KeyUp(key);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(SteeringWays))]
    public void Held_keys_the_d_pad_and_the_stick_carry_the_cannon_at_the_follow_speed_up_to_its_limit(string way, float direction)
    {
        using var game = StartRound();
        // Both speeds are per second; dividing by 60 gives the share of one frame.
        var steerStep = Player._steerSpeed / 60f;
        var follow = Player._lerpSpeed / 60f;
        HoldSteer(game.Host, way, direction, true);
        game.Host.Step();
        // the target moves one steering step; the cannon covers the follow share of the way to it
        Assert.Equal(direction * steerStep * follow, CannonX, 4);
        var path = new List<float>();
        for (var f = 0; f < 150; f++)
        {
            game.Host.Step();
            path.Add(CannonX);
        }
        Assert.All(path, x => Assert.InRange(x * direction, 0f, CannonLimit));
        // Multiplying by the direction lets one check serve both sides. Only the first 40 frames
        // must keep gaining, because the cannon comes to rest at its limit later on.
        Assert.True(path.Take(40).Zip(path.Skip(1).Take(39)).All(p => (p.Second - p.First) * direction > 0f), "moves steadily towards the side held");
        Assert.Equal(direction * CannonLimit, CannonX, 3);

        // released, the cannon stays; the stick then steers it back for a third of a second and it comes to rest
        HoldSteer(game.Host, way, direction, false);
        game.Host.Step(30);
        Assert.Equal(direction * CannonLimit, CannonX, 3);
        game.Host.SetGamepadStick(new Vector2(-direction, 0f));
        game.Host.Step(20);
        game.Host.SetGamepadStick(Vector2.Zero);
        game.Host.Step(60);
        var settled = CannonX;
        game.Host.Step(30);
        Assert.Equal(settled, CannonX, 4);
        // Twenty steering steps back from the limit, give or take a tenth. This also shows that
        // holding on at the edge does not push the target beyond it, as the way back would then
        // come out shorter.
        Assert.InRange(CannonLimit - direction * settled, 20 * steerStep * 0.9f, 20 * steerStep * 1.1f);
    }

    [Fact]
    public void The_stick_steers_in_proportion_to_its_tilt_and_not_at_all_inside_the_dead_zone()
    {
        using var game = StartRound();
        // The sideways tilt is just inside the dead zone while the upward tilt is strong, so the
        // dead zone must be judged on the sideways part alone.
        game.Host.SetGamepadStick(new Vector2(PlayerController.STICK_DEAD_ZONE * 0.8f, 0.9f));
        game.Host.Step(30);
        Assert.Equal(0f, CannonX, 4);

        game.Host.SetGamepadStick(new Vector2(0.5f, 0f));
        game.Host.Step(20);
        game.Host.SetGamepadStick(Vector2.Zero);
        game.Host.Step(90);
        // Half tilt gives half the steering speed, with nothing taken off for the dead zone. The
        // 90 frames before this let the cannon catch up with its target.
        Assert.Equal(0.5f * Player._steerSpeed * 20f / 60f, CannonX, 3);
    }

    public static TheoryData<string> FiringWays => ["Space", "A button", "right trigger"];

    [Theory]
    [MemberData(nameof(FiringWays))]
    public void Space_the_a_button_and_the_right_trigger_fire_while_held_and_releasing_stops_firing(string way)
    {
        using var game = StartRound();
        // The names are the labels in FiringWays, not enum members; a label without a case of its
        // own falls through to the trigger.
        void Hold(bool held)
        {
            switch (way)
            {
                case "Space": if (held) game.Host.KeyDown(Key.Space); else game.Host.KeyUp(Key.Space); break;
                case "A button": if (held) game.Host.ButtonDown(GamepadButton.FaceDown); else game.Host.ButtonUp(GamepadButton.FaceDown); break;
                default: game.Host.SetGamepadTrigger(held ? 1f : 0f); break;
            }
        }
        Hold(true);
        Assert.True(BulletsFired(game, 30) > 0);
        Hold(false);
        game.Host.Step();
        Assert.Equal(0, BulletsFired(game, 45));
        Hold(true);
        Assert.True(BulletsFired(game, 30) > 0, "holding again resumes");
    }

    [Fact]
    public void A_lightly_pulled_trigger_does_not_fire()
    {
        using var game = StartRound();
        // Four fifths of the threshold, so a part pull has to count as not held.
        game.Host.SetGamepadTrigger(PlayerController.TRIGGER_FIRE_THRESHOLD * 0.8f);
        Assert.Equal(0, BulletsFired(game, 45));
    }

    [Fact]
    public void Switching_between_a_drag_and_keys_either_way_does_not_jump()
    {
        using var game = StartRound();
        game.Host.PointerDown(Screen(CannonX));
        game.Host.Step();
        game.Host.SetPointer(Screen(2f));
        // The press was on the cannon itself, so there is no offset and it settles under the
        // finger at 2.
        game.Host.Step(120);
        Assert.Equal(2f, CannonX, 2);

        // the finger stays down where it is; the keys take over from where the cannon stands
        var maxStep = Player._steerSpeed / 60f;
        game.Host.KeyDown(Key.Left);
        var before = CannonX;
        game.Host.Step();
        // In its first frame the key may move the cannon by one steering step at most, and not to
        // the right.
        Assert.InRange(before - CannonX, 0f, maxStep);
        game.Host.Step(29);
        game.Host.KeyUp(Key.Left);
        // Time for the cannon to reach its target, so that the position stored next is one at
        // rest.
        game.Host.Step(90);
        var steered = CannonX;
        Assert.True(steered < 0f, "the keys carried the cannon left past the middle");
        Assert.True(BulletsFired(game, 5) > 0, "the finger still held goes on firing");

        // the finger held still does not pull the cannon back; moving it does, from where the cannon stands
        game.Host.Step(30);
        Assert.Equal(steered, CannonX, 3);
        // Moves the finger by 0.6, from 2 to 2.6. The cannon must move by the same 0.6 from where
        // the keys left it, not travel to 2.6.
        game.Host.SetPointer(Screen(2.6f));
        game.Host.Step();
        // A jump to the finger would break this bound: the first frame may cover only the follow
        // share of 0.6, about 0.1 at a follow speed of 10.
        Assert.InRange(CannonX - steered, 0f, 0.6f * (Player._lerpSpeed / 60f) + 1e-3f);
        game.Host.Step(120);
        Assert.Equal(steered + 0.6f, CannonX, 2);
    }
}
