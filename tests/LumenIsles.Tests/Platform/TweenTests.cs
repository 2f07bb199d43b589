/*
 * Covers the tween engine: easing curves, delays, real time, sequences, killing, restarting, and
 * the helpers that animate transforms and other components. A test makes a tween through
 * Engine.Tweens or a helper, then calls host.Step to advance it by frames and compares the value
 * it drives. Most hosts use 1/16 s frames, which binary floats hold exactly, so many expected
 * values can be compared without a tolerance. Engine.Tweens.Count shows whether finished or killed
 * tweens are still held.
 */
using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.Tests.Platform;

public class TweenTests
{
    // Frames of 1/16 s: a 1 s tween is sampled at exact quarters after 4, 8 and 12 frames.
    private const float Frame = 0.0625f;

    /// <summary>
    /// The out parameter cannot be captured by the builder lambda, so the object goes through a
    /// local. This relies on the scene being built before Create returns.
    /// </summary>
    private static HeadlessHost World(out GameObject target)
    {
        GameObject made = null!;
        var host = TestWorld.Create(() => made = new GameObject("target"), Frame);
        target = made;
        return host;
    }

    /// <summary>
    /// A class rather than a struct, so that the getter and setter lambdas and the test all share
    /// one field.
    /// </summary>
    private sealed class Value
    {
        public float X;
    }

    /// <summary>
    /// The start value is read through the getter, not passed in, which lets tests change X before
    /// a tween begins. A null owner ties the tween to no object.
    /// </summary>
    private static ValueTween<float> TweenX(Engine engine, GameObject? owner, Value v, float to, float duration) =>
        engine.Tweens.Float(owner, () => v.X, x => v.X = x, to, duration);

    // Values of the standard easing curves at t = 0.25, 0.5 and 0.75, worked out by hand from their formulas.
    public static TheoryData<Ease, float, float, float> Curves => new()
    {
        { Ease.Linear, 0.25f, 0.5f, 0.75f },
        { Ease.InQuad, 0.0625f, 0.25f, 0.5625f },
        { Ease.OutQuad, 0.4375f, 0.75f, 0.9375f },
        { Ease.InOutQuad, 0.125f, 0.5f, 0.875f },
        { Ease.OutCubic, 0.578125f, 0.875f, 0.984375f },
        { Ease.InOutCubic, 0.0625f, 0.5f, 0.9375f },
        { Ease.InOutSine, 0.1464466f, 0.5f, 0.8535534f },
        { Ease.OutSine, 0.3826834f, 0.7071068f, 0.9238795f },
        { Ease.InExpo, 0.0055243f, 0.03125f, 0.1767767f },
        { Ease.OutCirc, 0.6614378f, 0.8660254f, 0.9682458f },
        { Ease.OutBack, 0.8174098f, 1.0876975f, 1.0641365f },
        { Ease.OutBounce, 0.4726562f, 0.765625f, 0.9726562f },
    };

    /// <summary>
    /// Three samples at 4, 8 and 12 frames are compared with the table; InOutQuad at a quarter
    /// gives 2 × 0.25² = 0.125. The last four frames complete the second, where the value must be
    /// exactly 1, even for curves that overshoot such as OutBack.
    /// </summary>
    [Theory]
    [MemberData(nameof(Curves))]
    public void A_tween_follows_its_easing_curve(Ease ease, float quarter, float half, float threeQuarters)
    {
        using var host = World(out var target);
        var v = new Value();
        TweenX(host.Engine, target, v, 1f, 1f).SetEase(ease);
        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            host.Step(4);
            seen.Add(v.X);
        }
        host.Step(4);

        Assert.Equal(quarter, seen[0], 4);
        Assert.Equal(half, seen[1], 4);
        Assert.Equal(threeQuarters, seen[2], 4);
        Assert.Equal(1f, v.X);
    }

    /// <summary>
    /// Going through the enum's own values means a newly added easing is tested too. The comparison
    /// is exact, so a curve that only comes close to its ends, as a raw exponential does, fails.
    /// </summary>
    [Fact]
    public void Every_easing_starts_at_zero_and_ends_at_one()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        }
    }

    [Fact]
    public void The_default_easing_is_out_quad_and_the_tween_begins_in_the_frame_after_it_was_made()
    {
        using var host = World(out var target);
        var v = new Value();
        var tween = TweenX(host.Engine, target, v, 1f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        // Making the tween must not touch the value; only stepping does. Eight frames are half of
        // the second, and OutQuad there is 1 - 0.5² = 0.75.
        Assert.Equal(0f, v.X);
        host.Step(8);
        Assert.Equal(0.75f, v.X, 4);
    }

    [Fact]
    public void A_delayed_tween_takes_its_start_value_when_the_delay_has_passed()
    {
        using var host = World(out var target);
        var v = new Value();
        // The 0.5 s delay lasts 8 frames, and X is changed to 0.5 halfway through it. The tween
        // must start from 0.5 rather than the 0 it was made with, so half its length later it
        // stands at 0.5 + 0.5 × 0.5 = 0.75.
        TweenX(host.Engine, target, v, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.Step(4);
        v.X = 0.5f;
        host.Step(4);
        Assert.Equal(0.5f, v.X);

        host.Step(8);
        Assert.Equal(0.75f, v.X, 4);
        host.Step(8);
        Assert.Equal(1f, v.X);
    }

    [Fact]
    public void A_real_time_tween_runs_while_time_is_stopped_and_a_game_time_one_waits()
    {
        using var host = World(out var target);
        var game = new Value();
        var real = new Value();
        // With a time scale of 0 game time gains nothing per frame, while real time still gains
        // 1/16 s. Four frames are 0.25 s, half of the real-time tween's length.
        host.Engine.Time.TimeScale = 0f;
        TweenX(host.Engine, target, game, 1f, 0.5f).SetEase(Ease.Linear);
        TweenX(host.Engine, target, real, 1f, 0.5f).SetEase(Ease.Linear).SetRealTime();
        host.Step(4);
        Assert.Equal((0f, 0.5f), (game.X, real.X));
    }

    [Fact]
    public void A_sequence_plays_appended_tweens_one_after_another_and_joined_ones_together()
    {
        using var host = World(out var target);
        var x = new Value();
        var y = new Value();
        var e = host.Engine;
        var order = new List<string>();
        var first = TweenX(e, target, x, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => order.Add("first"));
        var joined = TweenX(e, target, y, 2f, 0.5f).SetEase(Ease.Linear);
        // This tween drives x from 1 back to 0, so its start must be read when its turn comes.
        // Taken now, it would be 0 and x would not return gradually.
        var back = TweenX(e, target, x, 0f, 0.5f).SetEase(Ease.Linear);
        // Join starts a tween together with the one appended before it, so x and y run from 0 to
        // 0.5 s and the way back from 0.5 to 1 s.
        e.Tweens.Sequence().Append(first).Join(joined).Append(back).OnComplete(() => order.Add("sequence"));

        var samples = new List<(float, float)>();
        for (int i = 0; i < 4; i++)
        {
            host.Step(4);
            samples.Add((x.X, y.X));
        }

        // Samples fall every 0.25 s: both halfway, both at their ends, x halfway back while y
        // holds 2, then x at 0.
        Assert.Equal([(0.5f, 1f), (1f, 2f), (0.5f, 2f), (0f, 2f)], samples);
        Assert.Equal(["first", "sequence"], order);
        // The count is checked one frame after the end, by which time the finished sequence must
        // have been dropped.
        host.Step();
        Assert.Equal(0, e.Tweens.Count);
    }

    /// <summary>
    /// Delays that are sums of float steps (as a list's buttons stagger them) end the sequence at a time from which
    /// a tween's own start and length do not quite give its end again; it must end all the same, or it is kept
    /// playing for ever, holding what it animates.
    /// </summary>
    [Fact]
    public void A_sequence_that_ends_finishes_every_tween_in_it_whatever_their_delays()
    {
        using var host = TestWorld.Create(() => { }, 1f / 60f);
        var e = host.Engine;
        var tweens = new List<Tween>();
        for (int i = 0; i < 60; i++)
        {
            var x = new Value();
            var delayed = TweenX(e, null, x, 1f, 0.2f).SetDelay(0.03f * i);
            tweens.Add(delayed);
            e.Tweens.Sequence().Append(delayed).Join(TweenX(e, null, new Value(), 1f, 0.2f).SetDelay(0.03f * i));
        }
        // The longest delay is 0.03 × 59 = 1.77 s, so the last sequence ends near 1.97 s; 150
        // frames give 2.5 s, enough for all of them.
        host.Step(150);

        Assert.All(tweens, t => Assert.True(t.IsComplete, $"a tween delayed {t.Delay} s is still at play"));
        Assert.Equal(0, e.Tweens.Count);
    }

    [Fact]
    public void Killing_leaves_the_value_where_it_is_and_killing_with_completion_jumps_to_the_end()
    {
        using var host = World(out var target);
        var kept = new Value();
        var finished = new Value();
        int keptDone = 0, finishedDone = 0;
        var a = TweenX(host.Engine, target, kept, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => keptDone++);
        var b = TweenX(host.Engine, target, finished, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => finishedDone++);
        host.Step(4);
        a.Kill();
        b.Kill(complete: true);
        // The second call finds the tween already ended and must not run its completion callback
        // again, which is why the count stays at 1.
        b.Kill(complete: true);
        host.Step(20);

        // Killed after 4 of 16 frames, the linear tween leaves its value at 0.25, and its callback
        // does not run.
        Assert.Equal((0.25f, 0), (kept.X, keptDone));
        Assert.Equal((1f, 1), (finished.X, finishedDone));
    }

    /// <summary>
    /// A restart reads the start value afresh and keeps the target, easing and callback. From 0.5,
    /// half the length gives 0.75; from 0.75, half gives 0.875; after the kill it runs through to
    /// 1. The callback count is 2, from the first run and the last, since the run that was
    /// interrupted and the one that was killed do not complete.
    /// </summary>
    [Fact]
    public void A_restarted_tween_plays_again_from_the_value_it_finds_whether_it_had_finished_was_playing_or_was_just_killed()
    {
        using var host = World(out var target);
        var v = new Value();
        int done = 0;
        var tween = TweenX(host.Engine, target, v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        // Twenty frames are more than the 16 needed, so the tween has finished and been dropped;
        // Restart must then take it back into play.
        host.Step(20);
        Assert.Equal((1f, 1, 0), (v.X, done, host.Engine.Tweens.Count));

        v.X = 0.5f;
        host.Engine.Tweens.Restart(tween);
        host.Step(8);
        Assert.Equal(0.75f, v.X, 4);
        // Still playing: it starts over from where the value stands.
        host.Engine.Tweens.Restart(tween);
        host.Step(8);
        Assert.Equal(0.875f, v.X, 4);
        tween.Kill();
        host.Engine.Tweens.Restart(tween);
        host.Step(20);
        Assert.Equal((1f, 2, 0), (v.X, done, host.Engine.Tweens.Count));
    }

    /// <summary>
    /// A tween inside a sequence is stopped along with it: the value stays at the quarter reached
    /// after 4 frames, no completion is reported, and nothing stays in the count.
    /// </summary>
    [Fact]
    public void A_killed_sequence_stops_its_tweens_and_lets_them_go()
    {
        using var host = World(out var target);
        var x = new Value();
        int done = 0;
        var inner = TweenX(host.Engine, target, x, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        var sequence = host.Engine.Tweens.Sequence().Append(inner);
        host.Step(4);
        sequence.Kill();
        host.Step(20);

        Assert.Equal((0.25f, 0), (x.X, done));
        Assert.False(inner.IsActive);
        Assert.Equal(0, host.Engine.Tweens.Count);
    }

    /// <summary>
    /// No frame is stepped, so neither tween has begun, yet completing the sequence must write both
    /// end values, including that of the second tween, whose turn had not come.
    /// </summary>
    [Fact]
    public void Killing_a_sequence_with_completion_finishes_every_tween_in_it()
    {
        using var host = World(out var target);
        var x = new Value();
        var y = new Value();
        var e = host.Engine;
        e.Tweens.Sequence()
            .Append(TweenX(e, target, x, 1f, 1f))
            .Append(TweenX(e, target, y, 3f, 1f))
            .Kill(complete: true);
        Assert.Equal((1f, 3f), (x.X, y.X));
    }

    /// <summary>
    /// The end angle 360 is the same rotation as 0, so a tween on plain angles that had wrapped it
    /// would sweep back through 180.
    /// </summary>
    [Fact]
    public void Turning_from_yaw_270_to_360_goes_the_short_way_through_315()
    {
        using var host = World(out var target);
        var t = target.Transform;
        t.LocalEulerAngles = new Vector3(0, 270, 0);
        t.TweenLocalRotation(new Vector3(0, 360, 0), 1f).SetEase(Ease.Linear);

        var yaws = new List<float>();
        for (int i = 0; i < 16; i++)
        {
            host.Step();
            yaws.Add(t.LocalEulerAngles.Y);
        }

        // Index 7 is the eighth of 16 frames, halfway: 270 + 45 = 315. The last sample is left out
        // of the range check because a yaw of 360 reads back as 0.
        Assert.Equal(315f, yaws[7], 2);
        Assert.All(yaws.SkipLast(1), y => Assert.InRange(y, 270f, 360f));
        Assert.Equal(0f, yaws[^1], 3);
    }

    [Fact]
    public void A_tween_whose_target_was_destroyed_dies_silently()
    {
        using var host = World(out var target);
        var alone = new Value();
        var inSequence = new Value();
        int completions = 0;
        var other = new GameObject("other");
        TweenX(host.Engine, target, alone, 1f, 0.5f).OnComplete(() => completions++);
        // The first step belongs to an object that stays alive, so the sequence reaches its second
        // step only after that step's owner has gone. The second tween must then neither write its
        // value nor report completion.
        host.Engine.Tweens.Sequence()
            .Append(TweenX(host.Engine, other, new Value(), 1f, 0.25f))
            .Append(TweenX(host.Engine, target, inSequence, 1f, 0.25f).OnComplete(() => completions++));
        target.Transform.TweenLocalPosition(new Vector3(5, 0, 0), 0.5f).OnComplete(() => completions++);
        // Two frames are 0.125 s, so both tweens running on the target are cut off partway.
        host.Step(2);
        target.Destroy();
        host.Step(20);

        Assert.Equal(0, completions);
        Assert.Equal(0f, inSequence.X);
        Assert.True(alone.X < 1f);
    }

    /// <summary>
    /// Two tweens on one transform run side by side, as they drive different properties. At 4 of 8
    /// frames both are halfway, and the values are exact in binary, so whole vectors can be
    /// compared.
    /// </summary>
    [Fact]
    public void Transform_helpers_animate_local_position_and_scale()
    {
        using var host = World(out var target);
        var t = target.Transform;
        t.TweenLocalPosition(new Vector3(6.5f, 0, 0), 0.5f).SetEase(Ease.Linear);
        t.TweenLocalScale(Vector3.Zero, 0.5f).SetEase(Ease.Linear);
        host.Step(4);
        Assert.Equal(new Vector3(3.25f, 0, 0), t.LocalPosition);
        Assert.Equal(new Vector3(0.5f), t.LocalScale);
        host.Step(4);
        Assert.Equal((new Vector3(6.5f, 0, 0), Vector3.Zero), (t.LocalPosition, t.LocalScale));
    }

    [Fact]
    public void Helpers_fade_groups_slide_rects_and_zoom_cameras()
    {
        CanvasGroup group = null!;
        Camera camera = null!;
        using var host = TestWorld.Create(() =>
        {
            var panel = new GameObject("panel", isUi: true);
            group = panel.AddComponent<CanvasGroup>();
            camera = new GameObject("camera").AddComponent<Camera>(c => c.OrthographicSize = 40f);
        }, Frame);
        group.TweenAlpha(0f, 0.5f).SetEase(Ease.Linear);
        group.GameObject.RectTransform.TweenAnchoredPosition(new Vector2(-1080, 0), 0.5f).SetEase(Ease.Linear);
        camera.TweenOrthographicSize(30f, 0.5f).SetEase(Ease.Linear);
        host.Step(4);
        // Halfway values: alpha from 1 to 0 is 0.5, x from 0 to -1080 is -540, and the camera size
        // from 40 to 30 is 35.
        Assert.Equal((0.5f, -540f, 35f), (group.Alpha, group.GameObject.RectTransform.AnchoredPosition.X, camera.OrthographicSize));
        host.Step(4);
        Assert.Equal((0f, -1080f, 30f), (group.Alpha, group.GameObject.RectTransform.AnchoredPosition.X, camera.OrthographicSize));
    }
}
