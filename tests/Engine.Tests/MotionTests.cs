/*
 * Checks what runs over scene time: tweens of paths, scales and anchored positions, animator
 * clips, and audio sources. A test starts a motion, advances the scene by fixed Step calls, and
 * compares the end value, the number of callbacks and the completion time read from
 * scene.Clock.TimeExact. Some start it both before the first frame and from a probe's EachFrame
 * hook, because the length has to be counted from the moment of the start in either case.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class MotionTests
{
    private static readonly Vector3[] WayPoints = { new(2, 3, 0), new(-1, 5, 0), new(-6, -2, 0) };

    [Theory]
    // When the tween is made: 0 = before the first frame, 3 = during the third frame's step.
    [InlineData(0)]
    [InlineData(3)]
    public void A_path_passes_through_its_way_points_and_ends_on_the_last_at_the_right_time(int madeInFrame)
    {
        var scene = new Scene();
        var card = scene.CreateEmpty("card");
        card.Transform.Position = new Vector3(5, 0, 0);
        var driver = scene.CreateEmpty("driver").AddProbe(new List<string>());
        double startedAt = -1, completedAt = -1;
        Vector3 atCompletion = default;
        // Notes the clock just before making the tween, so the end is judged relative to the start
        // and one check serves both rows.
        void Start()
        {
            startedAt = scene.Clock.TimeExact;
            scene.Tweens.MovePath(card, WayPoints, 1f, Ease.Linear, () =>
            {
                completedAt = scene.Clock.TimeExact;
                atCompletion = card.Transform.Position;
            });
        }
        // FrameCount matches in a single frame, so the hook starts the tween once although it runs
        // in later frames too.
        if (madeInFrame == 0) Start();
        else driver.EachFrame = _ => { if (scene.FrameCount == madeInFrame) Start(); };

        var closest = new float[WayPoints.Length];
        Array.Fill(closest, float.MaxValue);
        // 600 frames of 0.0025 s make 1.5 s, enough for the one-second path to finish even when it
        // starts in the third frame.
        const float frame = 0.0025f;
        for (int i = 0; i < 600; i++)
        {
            scene.Step(frame);
            for (int k = 0; k < WayPoints.Length; k++)
            {
                closest[k] = MathF.Min(closest[k], Vector3.Distance(card.Transform.Position, WayPoints[k]));
            }
        }

        // Sixteen units of path in 400 frames: a way point passed is within a frame's travel.
        foreach (var d in closest) Assert.True(d < 0.08f, $"closest approach {d}");
        // Exact equality: the card has to be set onto the last point before the callback runs, not
        // merely come near it.
        Assert.Equal(WayPoints[^1], atCompletion);
        Assert.Equal(WayPoints[^1], card.Transform.Position);
        // Compared to four decimals, because the clock adds up rounded float steps.
        Assert.Equal(startedAt + 1.0, completedAt, 4);
        Assert.False(scene.Tweens.IsTweening(card));
    }

    [Fact]
    public void A_scale_tween_ends_on_its_scale_and_calls_back_once()
    {
        var scene = new Scene();
        var o = scene.CreateEmpty("panel");
        var calls = new List<double>();
        scene.Tweens.ScaleTo(o, new Vector3(2, 2, 1), 0.3f, onComplete: () => calls.Add(scene.Clock.TimeExact));
        scene.Step(0.1f);
        var mid = o.Transform.LocalScale.X;
        // One third of the way through. The ease is left at its default, so the test asks for some
        // value between 1 and 2 rather than an exact one.
        Assert.InRange(mid, 1.01f, 1.99f);
        // Six frames in all give 0.6 s, twice the tween's length, so a repeated callback would be
        // caught.
        for (int i = 0; i < 5; i++) scene.Step(0.1f);
        Assert.Equal(new Vector3(2, 2, 1), o.Transform.LocalScale);
        Assert.Single(calls);
        Assert.Equal(0.3, calls[0], 4);
    }

    [Fact]
    public void Destroying_the_target_cancels_its_tween_without_the_callback()
    {
        var scene = new Scene();
        var o = scene.CreateEmpty("panel");
        bool called = false;
        scene.Tweens.ScaleTo(o, new Vector3(2, 2, 1), 0.3f, onComplete: () => called = true);
        scene.Step(0.1f);
        o.Destroy();
        // Runs well past the 0.3 s at which the callback would have come.
        for (int i = 0; i < 5; i++) scene.Step(0.1f);
        Assert.False(called);
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    [Fact]
    public void An_anchored_position_tween_ends_on_its_target()
    {
        var scene = new Scene();
        var rect = scene.Ui.CreateElement("dialog").GetComponent<UiRect>()!;
        rect.AnchoredPosition = new Vector2(0, -400);
        bool done = false;
        scene.Tweens.AnchoredPositionTo(rect, Vector2.Zero, 0.5f, onComplete: () => done = true);
        // Four frames reach 0.4 s of 0.5 s, so the tween must still be under way; the fifth frame
        // below completes it.
        for (int i = 0; i < 4; i++) scene.Step(0.1f);
        Assert.False(done);
        Assert.NotEqual(Vector2.Zero, rect.AnchoredPosition);
        scene.Step(0.1f);
        Assert.True(done);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void An_animator_state_calls_its_end_event_once_when_its_clip_has_played(int playedInFrame)
    {
        var scene = new Scene();
        var o = scene.CreateEmpty("ghost");
        var anim = o.AddComponent<Animator>();
        var progress = new List<float>();
        var ended = new List<double>();
        // The first callback records the progress it is given, the second the time at which the
        // clip ends.
        anim.AddState("fade", new AnimationClip(0.5f, (_, t) => progress.Add(t), _ => ended.Add(scene.Clock.TimeExact)));
        double playedAt = -1;
        void Play() { playedAt = scene.Clock.TimeExact; anim.Play("fade"); }
        if (playedInFrame == 0) Play();
        else o.AddProbe(new List<string>()).EachFrame = _ => { if (scene.FrameCount == playedInFrame) Play(); };

        // 1.2 s in total, well beyond the end of a 0.5 s clip in both rows, which leaves time for
        // a second end event to show itself.
        for (int i = 0; i < 12; i++) scene.Step(0.1f);

        Assert.Single(ended);
        Assert.Equal(playedAt + 0.5, ended[0], 4);
        // The ends are exact: the clip is sampled at 0 and at 1 even though frames of 0.1 s need
        // not fall on them.
        Assert.Equal(0f, progress[0]);
        Assert.Equal(1f, progress[^1]);
        Assert.False(anim.IsPlaying);
        // Finishing clears IsPlaying but keeps the state's name.
        Assert.Equal("fade", anim.CurrentState);
    }

    [Fact]
    public void Playing_an_unknown_state_changes_nothing()
    {
        var scene = new Scene();
        var anim = scene.CreateEmpty("o").AddComponent<Animator>();
        anim.Play("nosuch");
        Assert.False(anim.IsPlaying);
        Assert.Null(anim.CurrentState);
    }
}

public sealed class AudioSourceTests
{
    [Fact]
    public void A_source_counts_as_playing_for_its_clips_length()
    {
        var scene = new Scene();
        var played = new List<string>();
        scene.SoundOutput = new Recorder(played);
        var source = scene.CreateEmpty("o").AddComponent<AudioSource>();
        Assert.False(source.IsPlaying);
        source.Play(); // no clip: nothing
        Assert.False(source.IsPlaying);
        source.Clip = new AudioClip("click", 0.5f);
        source.Play();
        // Sampled at 0, 0.25, 0.5 and 0.75 s. The clip lasts 0.5 s, so the third sample is already
        // false: a source stops counting as playing when its length is reached, not after it.
        var playing = new List<bool> { source.IsPlaying };
        for (int i = 0; i < 3; i++)
        {
            scene.Step(0.25f);
            playing.Add(source.IsPlaying);
        }
        Assert.Equal(new[] { true, true, false, false }, playing);
        // A single name, so the Play call without a clip never reached the output.
        Assert.Equal(new[] { "click" }, played);
        source.Play();
        source.Stop();
        Assert.False(source.IsPlaying);
        // Counts the two plays that had a clip; the one without is left out, and Stop does not
        // take a play back.
        Assert.Equal(2, source.PlayCount);
    }

    /// <summary>
    /// Writes the names of played clips into the test's own list, so the test can see what reached
    /// the output.
    /// </summary>
    private sealed class Recorder(List<string> played) : ISoundOutput
    {
        public void Play(AudioClip clip) => played.Add(clip.Name);
    }
}

public sealed class InstantMotionTests
{
    [Fact]
    public void A_tween_of_no_length_made_during_a_frame_ends_in_that_frame()
    {
        var scene = new Scene();
        var o = scene.CreateEmpty("o");
        // Minus one marks a callback that never ran, as it cannot be mistaken for the expected
        // frame number.
        long doneIn = -1;
        o.AddProbe(new List<string>()).EachFrame = p =>
        {
            // Made inside the frame step of frame 2. The callback must still run before that Step
            // returns, otherwise doneIn would hold 3.
            if (scene.FrameCount == 2) scene.Tweens.ScaleTo(o, new Vector3(3, 3, 1), 0f, onComplete: () => doneIn = scene.FrameCount);
        };
        for (int i = 0; i < 4; i++) scene.Step(0.1f);
        Assert.Equal(2, doneIn);
        Assert.Equal(new Vector3(3, 3, 1), o.Transform.LocalScale);
    }
}
