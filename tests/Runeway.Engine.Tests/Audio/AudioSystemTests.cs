/*
 * Checks the audio system through the calls a sink receives. Most tests plug a RecordingAudioSink
 * into the world, change the state and compare the calls, which Heard turns into one line of text.
 * The audio system keeps held loops, music and volume itself, so it can bring a sink up to date
 * after muting, pausing or a late plug-in, while one-shot sounds are not replayed. Further tests
 * cover a sink that throws, allocations per frame, and the click event of the UI that a sound
 * could listen to.
 */
using System.Numerics;
using Runeway.Engine.Audio;
using Runeway.Engine.Core;
using Runeway.Engine.Diagnostics;
using Runeway.Engine.UI;
using static Runeway.Testing.RecordingAudioSink;

namespace Runeway.Engine.Tests.Audio;

public sealed class AudioSystemTests : WorldTest
{
    private AudioSystem Audio => World.Audio;

    /// <summary>
    /// Numbers are rounded to two decimals, so 0.3f reads as 0.3 and tiny float errors do not show.
    /// A call that is neither volume, play nor loop is written as a stop.
    /// </summary>
    private string Heard(RecordingAudioSink sink) => string.Join(", ", sink.Entries.Select(e => e.Call switch
    {
        Call.Volume => $"volume {e.Volume:0.##}",
        Call.Play or Call.Loop => $"{e.Call.ToString().ToLowerInvariant()} {e.Sound} {e.Volume:0.##}/{e.Pitch:0.##}",
        _ => $"stop {e.Sound}",
    }));

    [Fact]
    public void Without_a_sink_every_call_is_silent_and_the_state_is_kept_for_one_plugged_in_later()
    {
        Audio.Play("click");
        Audio.Loop("hum", 0.5f, 1.5f);
        Audio.PlayMusic("tune", 0.3f);
        Audio.Volume = 0.8f;
        Assert.Equal("tune", Audio.Music);

        // Plugging in a sink sends the volume first and then the sounds still held, in the order
        // they were started: hum before tune.
        var sink = RecordingAudioSink.Into(World);

        // What plays now is handed over; what was played once is over.
        Assert.Equal("volume 0.8, loop hum 0.5/1.5, loop tune 0.3/1", Heard(sink));
    }

    [Fact]
    public void Muted_nothing_reaches_the_sink_and_unmuting_brings_back_the_loops_as_they_are_now()
    {
        var sink = RecordingAudioSink.Into(World);
        Audio.PlayMusic("tune", 0.3f);
        Audio.Loop("hum", 0.5f, 1f);
        // Drops the volume sent at plug-in and the first loops, so the next comparison holds only
        // what muting causes.
        sink.Clear();

        Audio.Muted = true;
        Assert.Equal("stop tune, stop hum, volume 0", Heard(sink));
        sink.Clear();
        Audio.Play("click");
        Audio.Loop("hum", 0.5f, 2f);
        Audio.PlayMusic("tune", 0.3f);
        Audio.Volume = 0.4f;
        Assert.Empty(sink.Entries);

        // The changes made while muted were kept: hum returns with its new pitch 2 and the volume
        // is 0.4, while the click is lost.
        Audio.Muted = false;
        Assert.Equal("volume 0.4, loop tune 0.3/1, loop hum 0.5/2", Heard(sink));
    }

    [Fact]
    public void Muted_from_the_start_a_sink_plugged_in_hears_nothing_played()
    {
        Audio.Muted = true;
        var sink = RecordingAudioSink.Into(World);
        Audio.Play("click");
        Audio.PlayMusic("tune");
        Audio.Loop("hum");
        Assert.DoesNotContain(sink.Entries, e => e.Call is Call.Play or Call.Loop);
        // Muting is told to the sink as a master volume of 0, also when it is plugged in
        // afterwards.
        Assert.Equal(0f, sink.MasterVolume);
    }

    /// <summary>
    /// Values outside the range go to the nearer end, so 7 becomes 1. NaN has no nearer end, since
    /// its comparisons are all false, and is expected to become 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void The_master_volume_stays_between_0_and_1(float asked, float kept)
    {
        var sink = RecordingAudioSink.Into(World);
        Audio.Volume = asked;
        Assert.Equal(kept, Audio.Volume);
        Assert.Equal(kept, sink.MasterVolume);
    }

    /// <summary>
    /// NaN is treated differently by the two values: as a volume it becomes 0, which is silent, but
    /// as a pitch it becomes 1, which is unchanged speed.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 1.5f, 1.5f)]
    [InlineData(-3f, 0f, 1f, 1f)]
    [InlineData(2f, 1f, 100f, AudioSystem.MaxPitch)]
    [InlineData(float.NaN, 0f, 0f, AudioSystem.MinPitch)]
    [InlineData(0.7f, 0.7f, float.NaN, 1f)]
    public void A_sound_reaches_the_sink_with_volume_and_pitch_in_range(float volume, float heardVolume, float pitch, float heardPitch)
    {
        var sink = RecordingAudioSink.Into(World);
        Audio.Play("click", volume, pitch);
        Audio.Loop("hum", volume, pitch);
        // Volume entries are left out because they carry the master volume and not that of a
        // sound.
        foreach (var e in sink.Entries.Where(e => e.Call != Call.Volume))
        {
            Assert.Equal(heardVolume, e.Volume);
            Assert.Equal(heardPitch, e.Pitch);
        }
    }

    [Fact]
    public void A_held_sound_tells_the_sink_only_what_changed_and_its_stop_once()
    {
        var sink = RecordingAudioSink.Into(World);
        sink.Clear();
        Audio.Loop("hum", 0.5f, 1f);
        // A repeat with equal values sends nothing, so game code may call Loop every frame; the
        // next call differs in pitch and is sent.
        Audio.Loop("hum", 0.5f, 1f);
        Audio.Loop("hum", 0.5f, 1.25f);
        Assert.True(Audio.IsLooping("hum"));
        Audio.StopLoop("hum");
        Audio.StopLoop("hum");
        Audio.StopLoop("never held");
        Assert.False(Audio.IsLooping("hum"));
        Assert.Equal("loop hum 0.5/1, loop hum 0.5/1.25, stop hum", Heard(sink));
    }

    [Fact]
    public void The_same_music_goes_on_and_another_one_takes_its_place()
    {
        var sink = RecordingAudioSink.Into(World);
        sink.Clear();
        // The second call with the same music sends nothing, while a different name first stops
        // the old music and then starts the new.
        Audio.PlayMusic("tune", 0.3f);
        Audio.PlayMusic("tune", 0.3f);
        Audio.PlayMusic("other", 0.3f);
        // A held sound of the music's name is another thing: the music stopping leaves it.
        Audio.Loop("other", 1f, 1f);
        Audio.StopMusic();
        Audio.StopMusic();
        Assert.Null(Audio.Music);
        Assert.True(Audio.IsLooping("other"));
        Assert.Equal("loop tune 0.3/1, stop tune, loop other 0.3/1, loop other 1/1, stop other", Heard(sink));
    }

    [Fact]
    public void Paused_the_held_sounds_fall_silent_and_the_music_plays_on()
    {
        var sink = RecordingAudioSink.Into(World);
        Audio.PlayMusic("tune", 0.3f);
        Audio.Loop("hum", 0.5f, 1f);
        sink.Clear();

        Audio.Paused = true;
        // A change made during the pause is remembered but not sent; the sink hears pitch 1.5 only
        // when the pause ends.
        Audio.Loop("hum", 0.5f, 1.5f);
        Audio.Play("click");
        Assert.Equal("stop hum, play click 1/1", Heard(sink));
        sink.Clear();

        Audio.Paused = false;
        Assert.Equal("loop hum 0.5/1.5", Heard(sink));
        Assert.True(sink.IsLooping("tune") && sink.IsLooping("hum"));
    }

    /// <summary>
    /// Accepts the volume but throws on every sound call, so it can be plugged in and fails at the
    /// first sound.
    /// </summary>
    private sealed class FailingSink : IAudioSink
    {
        public int Calls;
        public void Play(string sound, float volume, float pitch) => Fail();
        public void Loop(string sound, float volume, float pitch) => Fail();
        public void StopLoop(string sound) => Fail();
        public void SetVolume(float volume) { Calls++; }
        private void Fail()
        {
            Calls++;
            throw new InvalidOperationException("the device went away");
        }
    }

    [Fact]
    public void A_failing_sink_is_told_once_and_dropped_and_the_game_goes_on()
    {
        var sink = new FailingSink();
        Audio.Sink = sink;
        Audio.Play("click");
        Audio.Loop("hum");
        Audio.Play("click");

        Assert.Null(Audio.Sink);
        Assert.Equal(2, sink.Calls); // the volume, then the failing play; nothing after
        Assert.Single(Warnings, w => w.Contains("the device went away", StringComparison.Ordinal));
        // The loop was asked for after the sink was dropped, yet it is still held as state.
        Assert.True(Audio.IsLooping("hum"));
    }

    [Fact]
    public void A_held_sound_changed_every_frame_allocates_nothing()
    {
        // The 620 frames below record one loop change each and a click every 50 frames, far fewer
        // than the 4096 entries asked for here, so the log itself should not grow while
        // allocations are measured.
        var sink = RecordingAudioSink.Into(World, capacity: 4096);
        float pitch = 1f;
        void Frame()
        {
            // A new pitch each frame forces a real change through to the sink; an unchanged loop
            // would send nothing and prove little.
            pitch += 0.001f;
            Audio.Loop("hum", 0.5f, pitch);
            Audio.PlayMusic("tune", 0.3f);
            if (World.Time.FrameCount % 50 == 0) Audio.Play("click");
            World.Step(1f / 60f);
        }
        // Warm-up, so that first-time allocations fall outside the measurement. Frame 0 also plays
        // the click once.
        for (int i = 0; i < 20; i++) Frame();

        var allocations = FrameAllocations.Measure(600, Frame);

        allocations.AssertNone();
        Assert.True(sink.Loops("hum").Count() >= 600);
    }

    [Fact]
    public void Every_click_is_told_once_whether_touched_or_pressed_from_code_and_a_failing_listener_keeps_the_click()
    {
        var canvas = UiBuilder.CreateCanvas(World, "Screen");
        var clicks = new List<string>();
        var button = UiBuilder.CreateButton(canvas, "Go", new Vector2(200, 200), onClick: () => clicks.Add("button"));
        World.UI.Clicked.AddListener(b => clicks.Add("heard " + b.GameObject.Name));

        World.Input.Press(0, new Vector2(360, 640));
        World.Step(1f / 60f);
        Assert.Empty(clicks); // a touch coming down is no click yet
        World.Input.Release(0);
        World.Step(1f / 60f);
        button.Press();
        // A button that is not interactable ignores Press, so the three attempts give two clicks,
        // each heard by the listener before the button's own handler.
        button.Interactable = false;
        button.Press();
        Assert.Equal(["heard Go", "button", "heard Go", "button"], clicks);

        clicks.Clear();
        button.Interactable = true;
        World.UI.Clicked.AddListener(_ => throw new InvalidOperationException("no sound today"));
        // The throwing listener stops neither the other listener nor the button's handler, and
        // Press still reports a click; the error is collected instead.
        Assert.True(button.Press());
        Assert.Equal(["heard Go", "button"], clicks);
        Assert.Single(World.CallbackErrors);
        // The failure is told at the end of the frame, as any callback's.
        Assert.Throws<CallbackFailedException>(() => World.Step(1f / 60f));
    }
}
