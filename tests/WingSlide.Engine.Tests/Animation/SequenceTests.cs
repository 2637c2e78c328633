/*
 * Tests how sequences lay tweens, pauses and callbacks on one timeline and play them through
 * loops, completion, killing and nesting. Each test creates a TweenTestScene, builds its sequence
 * on local variables or a transform, then steps the host by hand and compares values at known
 * moments. Sixty steps make one second, so 15 steps are a quarter second. Nothing moves between
 * steps, which keeps the expected values exact enough to calculate by hand.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Engine.Tests.Animation;

public class SequenceTests
{
    /// <summary>
    /// Linear easing makes a value equal to the elapsed share of its tween, so the expected numbers
    /// follow directly from the step count.
    /// </summary>
    private static Tweener Lin(Func<float> get, Action<float> set, float end, float d)
        => Tween.To(get, set, end, d).SetEase(Ease.Linear);

    [Fact]
    public void Append_join_insert_and_interval_place_items_on_the_timeline()
    {
        using var s = new TweenTestScene();
        float a = 0, b = 0, c = 0, d = 0;
        int marks = 0, done = 0;
        var seq = Tween.Sequence()
            .Append(Lin(() => a, x => a = x, 1, 0.5f))         // 0    .. 0.5
            .Join(Lin(() => b, x => b = x, 1, 0.25f))          // 0    .. 0.25
            .AppendInterval(0.5f)                              // end = 1.0
            .Append(Lin(() => c, x => c = x, 1, 0.5f))         // 1.0  .. 1.5
            .Insert(0.25f, Lin(() => d, x => d = x, 1, 0.5f))  // 0.25 .. 0.75
            .InsertCallback(1f, () => marks++)
            .OnComplete(() => done++);
        // Three appended stretches of 0.5 s. The joined and inserted tweens end earlier and add
        // nothing.
        Assert.Equal(1.5f, seq.Duration, 5);

        s.Host.Step(15); // 0.25 s
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(1f, b);
        // The inserted tween is only just starting at 0.25 s.
        Assert.Equal(0f, d, 3);
        Assert.Equal(0f, c); // an item later in the sequence does not run on its own
        s.Host.Step(30); // 0.75 s
        Assert.Equal(1f, a);
        Assert.Equal(1f, d);
        Assert.Equal(0f, c);
        // Stops one step short of 1.0 s, to show that the callback does not run early.
        s.Host.Step(14);
        Assert.Equal(0, marks);
        s.Host.Step(); // 1.0 s
        Assert.Equal(1, marks);
        s.Host.Step(15); // 1.25 s
        Assert.Equal(0.5f, c, 3);
        Assert.Equal(0, done);
        s.Host.Step(15); // 1.5 s
        Assert.Equal(1f, c);
        Assert.Equal(1, done);
        Assert.False(seq.IsActive);
        // Half a second past the end, neither callback may run again.
        s.Host.Step(30);
        Assert.Equal(1, marks);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Item_start_values_are_taken_when_the_sequence_reaches_it_and_delays_shift_it()
    {
        using var s = new TweenTestScene();
        float v = 2;
        Tween.Sequence()
            .Append(Lin(() => v, x => v = x, 6, 0.5f))
            .Append(Lin(() => v, x => v = x, 0, 0.5f).SetDelay(0.25f)); // 0.75 .. 1.25, from 6
        s.Host.Step(42); // 0.7 s: waiting in the delay
        Assert.Equal(6f, v);
        s.Host.Step(18); // 1.0 s
        // The second tween starts at 0.75 s, after its delay, and is halfway from 6 to 0. Had it
        // taken its start value when it was built, it would run from 2 instead.
        Assert.Equal(3f, v, 3);
        s.Host.Step(15);
        Assert.Equal(0f, v);
    }

    [Fact]
    public void Endless_restart_loop_puts_every_property_back_to_its_first_values()
    {
        using var s = new TweenTestScene();
        var t = s.Make();
        t.localPosition = new Vector3(2, 0, 0);
        int ticks = 0;
        Tween.Sequence()
            .Append(t.TweenLocalPosition(new Vector3(5, 0, 0), 0.5f))
            .Append(t.TweenLocalPosition(new Vector3(0, 0, 0), 0.5f)) // starts from 5, ends at 0
            .Join(t.TweenScale(3f, 0.5f))
            .InsertCallback(0.1f, () => ticks++)
            .SetLoops(-1);
        s.Host.Step(45); // 0.75 s
        // Halfway through the second move. OutQuad gives 0.75 at half time, so x is 5 - 3.75 =
        // 1.25 and the scale is 1 + 1.5 = 2.5.
        Assert.Equal(5f - 5f * Easing.Evaluate(Easing.Default, 0.5f), t.localPosition.X, 3);
        Assert.Equal(1f + 2f * Easing.Evaluate(Easing.Default, 0.5f), t.localScale.X, 3);
        for (int loop = 1; loop <= 3; loop++)
        {
            // The first pass goes from 0.75 s to 1.25 s, the later ones add a whole loop of 1 s,
            // so each check falls at the same place in its loop.
            s.Host.Step(loop == 1 ? 30 : 60); // a quarter into each following loop
            // Counts from 2, the position before the first loop, not from the 0 where the last
            // loop ended: 2 + 3 · 0.75 = 4.25.
            Assert.Equal(2f + 3f * Easing.Evaluate(Easing.Default, 0.5f), t.localPosition.X, 3);
            Assert.Equal(1f, t.localScale.X, 4); // the scale waits again at its first value
            // One tick came from the first loop, before this for statement, and one from each loop
            // since.
            Assert.Equal(loop + 1, ticks);
        }
    }

    [Fact]
    public void Incremental_sequence_adds_the_change_each_loop_and_yoyo_plays_back()
    {
        using var s = new TweenTestScene();
        float inc = 0, x = 0, y = 0;
        Tween.Sequence().Append(Lin(() => inc, v => inc = v, 1, 0.5f)).SetLoops(3, LoopType.Incremental);
        Tween.Sequence()
            .Append(Lin(() => x, v => x = v, 1, 0.5f))
            .Append(Lin(() => y, v => y = v, 1, 0.5f))
            .SetLoops(2, LoopType.Yoyo);
        s.Host.Step(45); // 0.75 s
        // One and a half loops of 0.5 s: 1 from the finished loop plus half of the next.
        Assert.Equal(1.5f, inc, 3);
        Assert.Equal(1f, x);
        Assert.Equal(0.5f, y, 3);
        s.Host.Step(30); // 1.25 s: the yoyo is a quarter of the way back
        Assert.Equal(2.5f, inc, 3);
        Assert.Equal(1f, x);
        // Played backwards, the last item goes first: y falls from 1 to 0 between 1.0 s and 1.5 s,
        // while x stays at 1 until y is done.
        Assert.Equal(0.5f, y, 3);
        s.Host.Step(30); // 1.75 s
        Assert.Equal(0.5f, x, 3);
        Assert.Equal(0f, y);
        s.Host.Step(15);
        Assert.Equal(3f, inc);
        Assert.Equal(0f, x);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Complete_jumps_to_the_end_and_runs_actions_only_when_asked(bool withCallbacks)
    {
        using var s = new TweenTestScene();
        var t = s.Make();
        float v = 0;
        int itemDone = 0, call = 0, seqDone = 0;
        var seq = Tween.Sequence()
            .Append(t.TweenLocalPosition(new Vector3(1, 2, 3), 1f).OnComplete(() => itemDone++))
            .AppendCallback(() => call++)
            .Append(Lin(() => v, x => v = x, 4, 1f))
            .SetTarget(t)
            .OnComplete(() => seqDone++);
        // About 0.17 s in, the first tween is under way and the second has not begun, so
        // completing has to cover both kinds.
        s.Host.Step(10);
        // The result is 1 although the sequence holds two tweens and a callback.
        Assert.Equal(1, Tween.Complete(t, withCallbacks));
        Assert.Equal(new Vector3(1, 2, 3), t.localPosition);
        Assert.Equal(4f, v);
        int expected = withCallbacks ? 1 : 0;
        Assert.Equal(expected, itemDone);
        Assert.Equal(expected, call);
        Assert.Equal(expected, seqDone);
        Assert.False(seq.IsActive);
        // Longer than the 2 s the sequence would have lasted, so a late second completion would
        // show.
        s.Host.Step(150);
        Assert.Equal(expected, seqDone);
    }

    [Fact]
    public void A_callback_may_kill_or_complete_its_own_sequence()
    {
        using var s = new TweenTestScene();
        float a = 0, b = 0;
        int doneA = 0, doneB = 0;
        // Declared before they are built because the callbacks refer to the sequence they belong
        // to.
        Sequence? sa = null, sb = null;
        sa = Tween.Sequence()
            .Append(Lin(() => a, x => a = x, 1, 1f))
            .InsertCallback(0.5f, () => sa!.Kill())
            .OnComplete(() => doneA++);
        sb = Tween.Sequence()
            .InsertCallback(0.5f, () => sb!.Complete())
            .Append(Lin(() => b, x => b = x, 1, 1f))
            .OnComplete(() => doneB++);
        // One step beyond 0.5 s, so that both callbacks have run.
        s.Host.Step(31);
        Assert.False(sa.IsActive);
        Assert.False(sb.IsActive);
        float stoppedAt = a;
        // Killing leaves the value where it was, near the middle. The range leaves room for a step
        // more or less before the kill takes hold.
        Assert.InRange(stoppedAt, 0.45f, 0.55f);
        // Completing from inside a callback carries the tween to its end value, although it was
        // only halfway.
        Assert.Equal(1f, b);
        s.Host.Step(60);
        Assert.Equal(stoppedAt, a);
        Assert.Equal(0, doneA);
        Assert.Equal(1, doneB);
    }

    [Fact]
    public void Sequences_nest()
    {
        using var s = new TweenTestScene();
        float a = 0, b = 0;
        var inner = Tween.Sequence().AppendInterval(0.25f).Append(Lin(() => a, x => a = x, 1, 0.25f));
        var outer = Tween.Sequence().Append(inner).Append(Lin(() => b, x => b = x, 1, 0.5f));
        // The inner sequence counts with its pause: 0.25 + 0.25, then 0.5 for the outer tween.
        Assert.Equal(1f, outer.Duration, 5);
        s.Host.Step(15);
        // The inner pause has just ended at 0.25 s, so its tween is still at the start value.
        Assert.Equal(0f, a);
        s.Host.Step(15);
        Assert.Equal(1f, a);
        Assert.Equal(0f, b);
        s.Host.Step(15);
        Assert.Equal(0.5f, b, 3);
        Assert.True(inner.IsActive); // belongs to the running outer sequence
        s.Host.Step(15);
        Assert.False(outer.IsActive);
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void A_playing_sequence_cannot_change_and_items_cannot_be_shared()
    {
        using var s = new TweenTestScene();
        var t = Tween.To(() => 0f, _ => { }, 1f, 1f);
        var seq = Tween.Sequence().Append(t);
        // The tween already belongs to seq, and a second owner is refused, as is a sequence added
        // to itself.
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(t));
        Assert.Throws<ArgumentException>(() => seq.Append(seq));
        // Adding items is allowed until the first step sets the sequence playing; from then on its
        // timeline is fixed.
        s.Host.Step();
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        t.Kill(); // an item answers to its sequence only
        Assert.True(t.IsActive);
    }
}
