/*
 * Drives tweens through a headless loop and checks values, callbacks and lifetimes against frame
 * counts worked out by hand. One Step advances a sixtieth of a second, so 0.25 s is 15 frames and
 * 0.5 s is 30. A test builds a TweenTestScene first, since its loaded scene makes new objects
 * live, then starts tweens, steps the host and reads the target back. The using declaration shuts
 * the runtime down when the test ends, also when an assertion throws. Mid-way values are compared
 * with a tolerance, while end values are mostly compared exactly, because a finished tween must
 * write its end value itself and not a rounded result of the curve.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Engine.Tests.Animation;

public class TweenerTests
{
    [Fact]
    public void Scale_follows_the_curve_frame_by_frame_and_lands_exactly_on_the_end()
    {
        using var s = new TweenTestScene();
        var t = s.Make();
        t.localScale = Vector3.Zero;
        int done = 0;
        var tw = t.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).OnComplete(() => done++);
        // The loop stops at frame 14 of 15, so the callback count must still be 0 and the last
        // frame can be checked on its own below.
        for (int k = 1; k <= 14; k++)
        {
            s.Host.Step();
            Assert.Equal(Easing.Evaluate(Ease.OutBack, k / 15f), t.localScale.X, 4);
            Assert.Equal(0, done);
        }
        s.Host.Step();
        Assert.Equal(Vector3.One, t.localScale);
        Assert.Equal(1, done);
        Assert.False(tw.IsActive);
        // Five more frames show that a finished tween neither runs again nor repeats its callback.
        s.Host.Step(5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Tween_made_during_an_update_first_moves_in_the_next_frame_and_uses_the_default_ease()
    {
        using var s = new TweenTestScene();
        var t = s.Make();
        var runner = t.gameObject.AddComponent<RunInUpdate>();
        s.Host.Step(3);
        // The action runs inside the Update of the next Step and RunInUpdate clears it before the
        // call, so just one tween is made, in the middle of that frame.
        runner.action = () => t.TweenLocalPosition(new Vector3(10, 0, 0), 0.25f);
        s.Host.Step();
        // The frame that created the tween must not advance it, or the tween would end one frame
        // early.
        Assert.Equal(0f, t.localPosition.X);
        s.Host.Step();
        Assert.Equal(10f * Easing.Evaluate(Easing.Default, 1 / 15f), t.localPosition.X, 4);
        // With the frame above this makes 14 of 15 frames, so the value must still be short of 10.
        // The next Step is the fifteenth and lands on it.
        s.Host.Step(13);
        Assert.NotEqual(10f, t.localPosition.X);
        s.Host.Step();
        Assert.Equal(10f, t.localPosition.X);
    }

    [Fact]
    public void Start_value_is_taken_when_the_delay_ends()
    {
        using var s = new TweenTestScene();
        var t = s.Make();
        t.TweenLocalPosition(new Vector3(10, 0, 0), 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        // The 0.5 s delay lasts 30 frames. After 10 of them the tween has not written anything, so
        // the position can still be changed from outside.
        s.Host.Step(10);
        Assert.Equal(0f, t.localPosition.X);
        t.localPosition = new Vector3(4, 0, 0); // moved by someone else while the tween waits
        // 10 + 20 frames use up the delay exactly, so the value is still the 4 set from outside.
        s.Host.Step(20);
        Assert.Equal(4f, t.localPosition.X, 3);
        // 15 of the 30 tween frames is half way from 4 to 10, which is 7. A start value read at
        // creation would give 5 here.
        s.Host.Step(15);
        Assert.Equal(7f, t.localPosition.X, 3);
        s.Host.Step(15);
        Assert.Equal(10f, t.localPosition.X);
    }

    [Fact]
    public void Zero_duration_jumps_to_the_end_in_its_first_update()
    {
        using var s = new TweenTestScene();
        float v = 3f;
        int done = 0;
        Tween.To(() => v, x => v = x, 8f, 0f).OnComplete(() => done++);
        // Creating the tween writes nothing, even with no duration. The setter first runs in the
        // Step below, which also completes the tween.
        Assert.Equal(3f, v);
        s.Host.Step();
        Assert.Equal(8f, v);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// A loop lasts 0.5 s, so 40 frames (2/3 s) are one loop and a third of the next: Restart gives
    /// 1/3, Yoyo runs back to 1 - 1/3, Incremental adds up to 1 + 1/3. 90 frames are 1.5 s, where
    /// three loops end. Yoyo ends on 1 after an odd number of loops and on 0 after an even number,
    /// and the two-loop case also holds its end value for 30 idle frames.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 40, 1 / 3f)]
    [InlineData(LoopType.Yoyo, 3, 40, 2 / 3f)]
    [InlineData(LoopType.Incremental, 3, 40, 4 / 3f)]
    [InlineData(LoopType.Restart, 3, 90, 1f)]
    [InlineData(LoopType.Yoyo, 3, 90, 1f)]
    [InlineData(LoopType.Yoyo, 2, 90, 0f)]
    [InlineData(LoopType.Incremental, 3, 90, 3f)]
    public void Loops_restart_reverse_or_add(LoopType type, int loops, int frames, float expected)
    {
        using var s = new TweenTestScene();
        float v = 0f;
        int done = 0;
        Tween.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => done++);
        s.Host.Step(frames);
        Assert.Equal(expected, v, 4);
        // Completion is expected once, and only when the run covers all loops: 40 frames are 0.67
        // s of 1.5 s and give 0, 90 frames give 1.
        Assert.Equal(frames * HeadlessHost.FixedFrame >= loops * 0.5f ? 1 : 0, done);
    }

    [Fact]
    public void Time_past_a_loop_end_carries_into_the_next_loop()
    {
        using var s = new TweenTestScene();
        float v = 0f;
        // 1.5 frames per loop: frame 2 is a third of the way into the second loop.
        Tween.To(() => v, x => v = x, 1f, 0.025f).SetEase(Ease.Linear).SetLoops(-1);
        s.Host.Step();
        Assert.Equal(2 / 3f, v, 4);
        s.Host.Step();
        Assert.Equal(1 / 3f, v, 4);
        // Four frames are 4 / 1.5 = 2.67 loops, so the value is 2/3 again. Dropping the time left
        // over at a loop end would make the value drift from this.
        s.Host.Step(2);
        Assert.Equal(2 / 3f, v, 4);
    }

    /// <summary>
    /// Each one-second loop adds another -90 degrees, so the expected angle is -90 times the
    /// seconds: 30.25 s gives -2722.5. The long case shows that the turn stays accurate over many
    /// loops.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -45f)]
    [InlineData(2.5f, -225f)]
    [InlineData(30.25f, -2722.5f)]
    public void Incremental_euler_spinner_turns_90_degrees_a_second(float seconds, float expectedZ)
    {
        using var s = new TweenTestScene();
        var t = s.Make();
        var tw = t.TweenLocalEulerBeyond360(new Vector3(0, 0, -90), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        s.Host.Seconds(seconds);
        // The angle between two rotations is compared because a quaternion does not keep the
        // number of full turns.
        Assert.True(MathX.Angle(MathX.Euler(0, 0, expectedZ), t.localRotation) < 0.05f);
        Assert.True(tw.IsActive);
    }

    [Fact]
    public void Euler_tween_goes_beyond_360_while_rotation_tween_takes_the_short_way()
    {
        using var s = new TweenTestScene();
        var a = s.Make("a");
        var b = s.Make("b");
        a.localRotation = MathX.Euler(0, 350, 0);
        b.localRotation = MathX.Euler(0, 350, 0);
        a.TweenLocalRotation(MathX.Euler(0, 10, 0), 1f).SetEase(Ease.Linear);
        b.TweenLocalEulerBeyond360(new Vector3(0, 350 + 360, 0), 1f).SetEase(Ease.Linear);
        // Half way, the rotation tween has gone 10 of its 20 degrees, from 350 to 360. The Euler
        // tween has gone 180 of its 360, from 350 to 530, which reads back as 170.
        s.Host.Step(30);
        Assert.Equal(0f, MathX.Wrap180(a.localEulerAngles.Y), 2); // 350 -> 360 -> 10, not back through 180
        Assert.Equal(170f, b.localEulerAngles.Y, 2); // half of a full turn on from 350
        s.Host.Step(30);
        Assert.True(MathX.Angle(MathX.Euler(0, 10, 0), a.localRotation) < 0.01f);
    }

    [Fact]
    public void World_tweens_write_world_values_under_a_moved_parent()
    {
        using var s = new TweenTestScene();
        var parent = s.Make("p");
        // The parent is both moved and turned, so a tween that wrote its values as local ones
        // would leave the child at a different world pose.
        parent.position = new Vector3(100, 0, 0);
        parent.rotation = MathX.Euler(0, 90, 0);
        var child = s.Make("c");
        child.SetParent(parent, false);
        child.TweenPosition(new Vector3(0, 5, 0), 0.2f);
        child.TweenRotation(MathX.Euler(30, 0, 0), 0.2f);
        s.Host.Step(12);
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), child.position) < 1e-3f);
        Assert.True(MathX.Angle(MathX.Euler(30, 0, 0), child.rotation) < 0.01f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Punch_oscillates_around_the_start_and_ends_exactly_on_it(float elasticity)
    {
        using var s = new TweenTestScene();
        var t = s.Make();
        var start = new Vector3(1, 2, 1);
        t.localScale = start;
        t.TweenPunchScale(new Vector3(0.5f, 0.5f, 0.5f), 0.5f, 5, elasticity);
        float max = float.MinValue, min = float.MaxValue;
        // 29 of the 30 frames are sampled for the extremes. The thirtieth is kept for the exact
        // check that the scale is back at its start.
        for (int i = 0; i < 29; i++)
        {
            s.Host.Step();
            float dx = t.localScale.X - start.X;
            Assert.Equal(dx, t.localScale.Y - start.Y, 4); // the punch moves every axis together
            max = MathF.Max(max, dx);
            min = MathF.Min(min, dx);
        }
        // The swing must be clearly visible, yet not exceed the punch vector's 0.5.
        Assert.InRange(max, 0.2f, 0.5f);
        // With elasticity 1 the scale also swings below its start. With 0 it stays on the punch
        // side, apart from a small allowance for rounding.
        if (elasticity > 0f) Assert.True(min < -0.05f);
        else Assert.True(min > -1e-5f);
        s.Host.Step();
        Assert.Equal(start, t.localScale);
    }

    [Fact]
    public void Ui_tweens_move_alpha_and_anchored_position()
    {
        using var s = new TweenTestScene();
        var go = new GameObject("ui");
        var img = go.AddComponent<UIImage>();
        var txt = go.AddComponent<UIText>();
        var rect = go.AddComponent<UIRect>();
        var other = new GameObject("ui2").AddComponent<UIRect>();
        // The y of 40 and z of 3 are there to show that the anchor x tween leaves the other axes
        // alone.
        go.transform.localPosition = new Vector3(0, 40, 3);
        img.TweenAlpha(0f, 0.5f).SetEase(Ease.Linear);
        txt.TweenAlpha(0.5f, 0.5f).SetEase(Ease.Linear);
        rect.TweenAnchorX(-200f, 0.5f).SetEase(Ease.Linear);
        other.TweenAnchorPosition(new Vector2(10, 20), 0.5f).SetEase(Ease.Linear);
        // 15 of 30 frames is half way: image alpha from 1 to 0 is 0.5, text alpha from 1 to 0.5 is
        // 0.75, and x from 0 to -200 is -100.
        s.Host.Step(15);
        Assert.Equal(0.5f, img.alpha, 4);
        Assert.Equal(0.75f, txt.color.a, 4);
        Assert.Equal(-100f, go.transform.localPosition.X, 3);
        s.Host.Step(15);
        Assert.Equal(0f, img.alpha);
        Assert.Equal(1f, img.color.r); // only alpha changes
        Assert.Equal(new Vector3(-200, 40, 3), go.transform.localPosition);
        Assert.Equal(new Vector2(10, 20), other.anchoredPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Complete_jumps_every_tween_of_the_target_to_its_end(bool withCallbacks)
    {
        using var s = new TweenTestScene();
        var t = s.Make();
        var other = s.Make("other");
        int done = 0;
        t.TweenScale(2f, 1f).OnComplete(() => done++);
        t.TweenLocalPosition(new Vector3(0, 3, 0), 1f).SetDelay(2f).OnComplete(() => done++); // still waiting
        var untouched = other.TweenScale(5f, 1f);
        s.Host.Step(5);
        // The result counts the tweens that were completed. The waiting one is included and jumps
        // to its end without serving its delay, and the tween on the other object is not touched.
        Assert.Equal(2, Tween.Complete(t, withCallbacks));
        Assert.Equal(new Vector3(2, 2, 2), t.localScale);
        Assert.Equal(new Vector3(0, 3, 0), t.localPosition);
        Assert.Equal(withCallbacks ? 2 : 0, done);
        // Two more seconds show that the completed tweens raise no late callback, whichever flag
        // was used, and give the other object's one-second tween time to finish.
        s.Host.Step(120);
        Assert.Equal(withCallbacks ? 2 : 0, done);
        Assert.Equal(0, Tween.Complete(t));
        Assert.False(untouched.IsActive); // ran to its own end meanwhile
        Assert.Equal(new Vector3(5, 5, 5), other.localScale);
    }

    [Fact]
    public void Complete_leaves_endless_tweens_running_and_kill_stops_them()
    {
        using var s = new TweenTestScene();
        var t = s.Make();
        var spin = t.TweenLocalEulerBeyond360(new Vector3(0, 90, 0), 1f).SetLoops(-1, LoopType.Incremental);
        s.Host.Step();
        // An endless tween has no end value to jump to, so Complete passes over it and counts 0,
        // while Kill counts it.
        Assert.Equal(0, Tween.Complete(t));
        Assert.True(spin.IsActive);
        Assert.Equal(1, Tween.Kill(t));
        // Taken after the kill, so the frames below show that the rotation stays where it was
        // stopped and is not reset.
        var r = t.localRotation;
        s.Host.Step(10);
        Assert.False(spin.IsActive);
        Assert.Equal(r, t.localRotation);
    }

    [Fact]
    public void Destroyed_target_kills_its_tweens_silently()
    {
        using var s = new TweenTestScene();
        var t = s.Make();
        var img = new GameObject("img").AddComponent<UIImage>();
        float v = 0f;
        int done = 0, writes = 0;
        var a = t.TweenLocalPosition(new Vector3(5, 0, 0), 1f).OnComplete(() => done++);
        var b = img.TweenAlpha(0f, 1f).OnComplete(() => done++);
        // This tween reads and writes a local variable, so SetTarget is its one link to the image
        // and the reason it dies with it.
        var c = Tween.To(() => v, x => { v = x; writes++; }, 1f, 1f).SetTarget(img).OnComplete(() => done++);
        s.Host.Step(5);
        GameObject.Destroy(t.gameObject);
        GameObject.Destroy(img.gameObject);
        s.Host.Step(); // destruction happens at the end of this frame
        // The count is taken after the frame that destroys the objects, because the tween may
        // still write during that frame.
        int writesBefore = writes;
        // 90 frames exceed the one-second durations, so a tween that survived would have written
        // and completed by now.
        s.Host.Step(90);
        Assert.False(a.IsActive);
        Assert.False(b.IsActive);
        Assert.False(c.IsActive);
        Assert.Equal(writesBefore, writes);
        Assert.Equal(0, done);
        Assert.Equal(0, s.Service.ActiveCount);
    }

    /// <summary>
    /// The frame is the delay times 60: 0.35 s gives 21 and 1 s gives 60. A delay of 0 still waits
    /// for the first frame and does not run inside DelayedCall.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 21)]
    [InlineData(1f, 60)]
    [InlineData(0f, 1)]
    public void Delayed_call_runs_once_on_the_first_frame_its_time_has_passed(float delay, int frame)
    {
        using var s = new TweenTestScene();
        int calls = 0;
        Tween.DelayedCall(delay, () => calls++);
        s.Host.Step(frame - 1);
        Assert.Equal(0, calls);
        s.Host.Step();
        Assert.Equal(1, calls);
        s.Host.Step(100);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Delayed_calls_count_real_time_unless_asked_for_game_time()
    {
        using var s = new TweenTestScene();
        int real = 0, game = 0;
        Tween.DelayedCall(0.3f, () => real++);
        Tween.DelayedCall(0.3f, () => game++, ignoreTimeScale: false);
        var realTween = Tween.To(() => 0f, _ => { }, 1f, 0.3f).SetUpdate(true);
        // Four frames add up to 0.4 s, past the 0.3 s delay, so the rounding of 3 × 0.1 cannot
        // decide the result.
        for (int i = 0; i < 4; i++) s.Host.Runtime.Frame(0f, 0.1f); // game time frozen, real time running
        Assert.Equal(1, real);
        Assert.Equal(0, game);
        Assert.False(realTween.IsActive);
        for (int i = 0; i < 4; i++) s.Host.Runtime.Frame(0.1f, 0.1f);
        Assert.Equal(1, game);
    }

    [Fact]
    public void Kill_and_new_tweens_from_inside_on_complete_are_safe()
    {
        using var s = new TweenTestScene();
        var t = s.Make();
        // Both are declared ahead of the lambda that captures them. By the time the callback runs,
        // inside a Step, first has been assigned.
        Tweener? first = null, second = null;
        var victim = t.TweenLocalPosition(new Vector3(9, 0, 0), 5f);
        first = t.TweenScale(2f, 0.1f).OnComplete(() =>
        {
            first!.Kill();
            first.Complete();
            // This also kills victim, which shares the target. It has to come before the next
            // line, or it would kill the new tween as well.
            Tween.Kill(t);
            second = t.TweenScale(3f, 0.1f).SetEase(Ease.Linear);
        });
        // 0.1 s is 6 frames, so the callback runs in the last of these. The tween it makes has not
        // moved yet, which leaves the scale at exactly 2.
        s.Host.Step(6);
        Assert.NotNull(second);
        Assert.False(victim.IsActive);
        Assert.Equal(2f, t.localScale.X);
        // The first frame of the second tween covers a sixth of the way from 2 to 3. The five
        // after it complete the 6 frames.
        s.Host.Step();
        Assert.Equal(2f + 1f / 6f, t.localScale.X, 4);
        s.Host.Step(5);
        Assert.Equal(3f, t.localScale.X);
    }

    [Fact]
    public void A_reused_tween_starts_clean()
    {
        using var s = new TweenTestScene();
        var t = s.Make();
        int oldCalls = 0;
        // Ease, delay, loops, id and callback are all set so that anything left behind in the
        // pooled object would show below. Delay and loops take 0.1 + 2 × 0.05 s, 12 frames, so 30
        // are enough to finish.
        t.TweenScale(2f, 0.05f).SetEase(Ease.InBounce).SetDelay(0.1f).SetLoops(2, LoopType.Yoyo).SetId("old").OnComplete(() => oldCalls++);
        s.Host.Step(30);
        Assert.Equal(1, oldCalls);
        // The first of these comes from the pool; each must behave like a fresh tween.
        var v = new float[3];
        Tween.To(() => v[0], x => v[0] = x, 1f, 0.25f);
        Tween.To(() => v[1], x => v[1] = x, 1f, 0.25f);
        Tween.To(() => v[2], x => v[2] = x, 1f, 0.25f);
        s.Host.Step();
        // A leftover delay, ease or loop setting would change this first value, which is that of a
        // plain 15-frame tween with the default ease.
        for (int i = 0; i < 3; i++) Assert.Equal(Easing.Evaluate(Easing.Default, 1 / 15f), v[i], 4);
        // No tween may still answer to the old id, even though its object is in use again.
        Assert.Equal(0, Tween.Kill("old"));
        s.Host.Step(14);
        for (int i = 0; i < 3; i++) Assert.Equal(1f, v[i]);
        Assert.Equal(1, oldCalls);
    }
}
