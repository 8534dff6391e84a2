/*
 * Checks how events described in JSON become sounding voices, by way of the studio, its buses, the
 * emitters and the mixer. The constructor writes the WAV clips and the event file into the
 * fixture's package, and xUnit builds a new object of this class for each test case, so cases
 * share neither files nor fixture. Tests reach the studio through the static AudioSystem.Current,
 * so it is usable only while the fixture lives. Time moves when _f.Frames runs, at 60 frames a
 * second, and that is what ends sounds and carries fades forward.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class EventLayerTests : IDisposable
{
    /// <summary>
    /// The data behind the expected numbers below: combo runs from 0 to 4 and scales pitch from 1.0
    /// to 2.0, side fades out between distances 1 and 11, and stingers hangs below music. The clip
    /// of broken is deliberately never written, so that event exists but cannot start. Changing an
    /// entry here moves the event count and the timings that the tests rely on.
    /// </summary>
    private const string Events = """
        {
          "buses": [{ "name": "stingers", "parent": "music" }],
          "events": [
            { "path": "gem/match", "clips": ["Audio/a", "Audio/b", "Audio/c"], "volume": [0.5, 1.0], "pitch": [0.9, 1.1],
              "parameters": [{ "name": "combo", "min": 0, "max": 4, "default": 0, "pitch": [1.0, 2.0] }] },
            { "path": "music/map", "clips": ["Audio/long"], "bus": "music", "loop": true, "fadeOut": 0.5 },
            { "path": "sting", "clips": ["Audio/a"], "bus": "stingers" },
            { "path": "broken", "clips": ["Audio/none"] },
            { "path": "side", "clips": ["Audio/long"], "spatial": true, "minDistance": 1, "maxDistance": 11 }
          ]
        }
        """;

    private readonly EngineFixture _f = new();

    public EventLayerTests()
    {
        var dir = Path.Combine(_f.PackageDir, "Resources", "Audio");
        Directory.CreateDirectory(dir);
        // Each clip is 4,800 zero samples at 48 kHz, so 0.1 s of silence: tests that use them look
        // at states, counts and drawn values, not at levels.
        foreach (var n in new[] { "a", "b", "c" })
            File.WriteAllBytes(Path.Combine(dir, n + ".wav"), AudioFixtures.Wav(new float[4800], 1, 48000, 16));
        // Two seconds at a constant 0.5, long enough to outlast the fade test, and a level can be
        // read from any single frame of it.
        File.WriteAllBytes(Path.Combine(dir, "long.wav"), AudioFixtures.Wav(Enumerable.Repeat(0.5f, 48000 * 2).ToArray(), 1, 48000, -32));
        _f.WriteResource("Audio/events.json", Events);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looked up on each use instead of being kept in a field, so it follows whichever audio system
    /// is current.
    /// </summary>
    private static StudioSystem Studio => AudioSystem.Current.Studio;

    [Fact]
    public void A_seed_replays_the_same_clips_volumes_and_pitches_and_each_stays_in_range()
    {
        // Seeds the studio, then records 40 starts. Each instance is stopped before the next is
        // created, so a run leaves nothing playing that could affect the following one.
        List<(string, float, float)> Run(int seed)
        {
            Studio.SetSeed(seed);
            var picks = new List<(string, float, float)>();
            for (var i = 0; i < 40; i++)
            {
                var e = Studio.CreateInstance("gem/match")!;
                Assert.Equal(AudioResult.Ok, e.Start());
                picks.Add((e.CurrentClip!.Name, e.DrawnVolume, e.DrawnPitch));
                e.Stop(StopMode.Immediate);
            }
            return picks;
        }

        var first = Run(7);
        // The lists are compared element by element, so one differing clip, volume or pitch among
        // the 40 picks fails the replay.
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
        // Forty picks from three clips must reach every one of them; the clip's name is the bare
        // "a", not the resource path "Audio/a".
        Assert.Equal(["a", "b", "c"], first.Select(p => p.Item1).Distinct().Order());
        Assert.All(first, p => Assert.InRange(p.Item2, 0.5f, 1f));
        Assert.All(first, p => Assert.InRange(p.Item3, 0.9f, 1.1f));
    }

    [Fact]
    public void Fade_out_stop_keeps_sounding_until_the_fade_ends_and_immediate_stop_ends_at_once()
    {
        var stopped = new List<string>();
        var fading = Studio.CreateInstance("music/map")!;
        var cut = Studio.CreateInstance("music/map")!;
        fading.Stopped += _ => stopped.Add("fading");
        cut.Stopped += _ => stopped.Add("cut");
        fading.Start();
        cut.Start();
        // Six frames are 0.1 s, so both instances are well under way in their 2 s looping clip
        // when they are stopped.
        _f.Frames(6);

        Assert.Equal(AudioResult.Ok, fading.Stop(StopMode.AllowFadeOut));
        Assert.Equal(AudioResult.Ok, cut.Stop(StopMode.Immediate));
        // No frame has run since the two stops, so the immediate one must raise Stopped inside the
        // call itself.
        Assert.Equal(["cut"], stopped);
        Assert.Equal(PlaybackState.Stopped, cut.State);
        Assert.Equal(PlaybackState.Stopping, fading.State);

        _f.Frames(27); // 0.45 s: the 0.5 s fade is not over
        Assert.Equal(PlaybackState.Stopping, fading.State);
        // Now 31 frames, about 0.517 s, have passed since the stop, just beyond the 0.5 s fade.
        // Stopped must have fired once for the fading instance, after the one that was cut.
        _f.Frames(4);
        Assert.Equal(PlaybackState.Stopped, fading.State);
        Assert.Equal(["cut", "fading"], stopped);
        Assert.Equal(0, Studio.PlayingCount);
    }

    [Fact]
    public void Parameters_move_pitch_live_and_unknown_names_report_codes()
    {
        Studio.SetSeed(1);
        var e = Studio.CreateInstance("gem/match")!;
        e.Start();
        // The random pitch is fixed at the start; the parameter multiplies it afterwards, so this
        // value is the base for the last assertion.
        var drawn = e.DrawnPitch;
        Assert.Equal(AudioResult.Ok, e.SetParameter("combo", 2));
        Assert.Equal(2f, e.GetParameterValue("combo"));
        Assert.Equal(AudioResult.Ok, e.SetParameter("combo", 99)); // clamped to the maximum
        Assert.Equal(AudioResult.Ok, e.GetParameter("combo", out var v));
        Assert.Equal(4f, v);
        Assert.Equal(AudioResult.ParameterNotFound, e.SetParameter("speed", 1));
        Assert.Equal(AudioResult.InvalidParam, e.SetParameter("combo", float.NaN));
        // This getter has no result code to return, so NaN is its sign for an unknown parameter.
        Assert.True(float.IsNaN(e.GetParameterValue("speed")));
        // combo was clamped to 4, where its pitch range reaches 2.0, hence twice the drawn pitch.
        // It also shows that the refused NaN left the 4 in place, and no frame is needed for a
        // change to reach the voice.
        Assert.Equal(drawn * 2f, PitchOfOnlyVoice(), 4);
    }

    /// <summary>
    /// Reads a private field by name through reflection: renaming _voices or changing its list type
    /// still compiles but breaks this at run time. Assert.Single fails if any other voice is
    /// present.
    /// </summary>
    private static float PitchOfOnlyVoice()
    {
        // The instance's voice is the mixer's only one; its pitch is what the listener hears.
        var field = typeof(AudioMixer).GetField("_voices", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        return Assert.Single((List<Voice>)field.GetValue(AudioSystem.Current.Mixer)!).Pitch;
    }

    [Fact]
    public void Missing_events_clips_and_released_handles_report_result_codes()
    {
        Assert.Null(Studio.CreateInstance("nothing"));
        Assert.Equal(AudioResult.EventNotFound, Studio.PlayDetached("nothing"));
        // An unknown event gives no instance at all, whereas an event with a missing clip gives
        // one and reports the problem on Start.
        var broken = Studio.CreateInstance("broken")!;
        Assert.Equal(AudioResult.ClipNotFound, broken.Start());

        var e = Studio.CreateInstance("gem/match")!;
        // This instance never started, so nothing holds it back and Release invalidates it at
        // once.
        Assert.Equal(AudioResult.Ok, e.Release());
        Assert.False(e.IsValid);
        Assert.Equal(AudioResult.InvalidHandle, e.Start());
        Assert.Equal(AudioResult.InvalidHandle, e.Stop(StopMode.Immediate));

        // A released instance that is playing stays valid until its sound ends.
        var shot = Studio.CreateInstance("gem/match")!;
        shot.Start();
        shot.Release();
        Assert.True(shot.IsValid);
        // Ten frames are 0.167 s. Even at the lowest pitch of 0.9 the 0.1 s clip lasts 0.111 s, so
        // the sound has surely ended.
        _f.Frames(10);
        Assert.False(shot.IsValid);
    }

    [Fact]
    public void Buses_come_by_path_including_those_the_event_file_adds()
    {
        Assert.Equal(5, Studio.EventCount);
        Assert.Same(Studio.Mixer.Master, Studio.GetBus("master"));
        // The file names the bus stingers with parent music, and the bus is then found under the
        // joined path.
        var stingers = Studio.GetBus("music/stingers")!;
        Assert.Same(Studio.GetBus("music"), stingers.Parent);
        Assert.Equal(AudioResult.BusNotFound, Studio.SetBusVolume("nowhere", 1));
        Assert.Equal(AudioResult.InvalidParam, Studio.SetBusVolume("music", -1));
        Assert.Equal(AudioResult.Ok, Studio.SetBusVolume("music", 0.25f));
        // Nobody touched the stingers volume, so the 0.25 comes down from its parent:
        // EffectiveVolume includes the buses above.
        Assert.Equal(0.25f, stingers.EffectiveVolume);
    }

    /// <summary>
    /// In the second case a valid event comes before the bad one: gem/new must not remain, so a
    /// file is taken whole or not at all.
    /// </summary>
    [Theory]
    [InlineData("""{ "events": [{ "path": "x" }] }""")]                                   // no clips
    [InlineData("""{ "events": [{ "path": "gem/new", "clips": ["Audio/a"] }, { "clips": ["Audio/a"] }] }""")] // no path
    [InlineData("""{ "events": [{ "path": "scheme:/x", "clips": ["Audio/a"] }] }""")]     // not a path of names
    [InlineData("""{ "events": [{ "path": "/gem/x", "clips": ["Audio/a"] }] }""")]
    [InlineData("""{ "events": [{ "path": "gem/", "clips": ["Audio/a"] }] }""")]          // a folder, not an event
    [InlineData("""{ "events": [{ "path": "gem//x", "clips": ["Audio/a"] }] }""")]
    [InlineData("""{ "events": [{ "path": "gem x", "clips": ["Audio/a"] }] }""")]
    [InlineData("""{ "events": [{ "path": "", "clips": ["Audio/a"] }] }""")]
    [InlineData("{ nope")]
    public void A_bad_event_file_changes_nothing_and_says_why(string file)
    {
        var before = Studio.EventCount;
        var errors = new List<string>();
        // Receivers are shared by the whole process, so the finally block clears them even when
        // the assertion fails. Only errors are collected.
        EngineLog.AddReceiver((m, _, k) => { if (k == LogKind.Error) errors.Add(m); });
        try
        {
            Assert.Equal(AudioResult.FileBad, Studio.LoadEvents(file, "extra"));
        }
        finally
        {
            EngineLog.ClearReceivers();
        }
        Assert.Equal(before, Studio.EventCount);
        Assert.Null(Studio.GetEventDescription("gem/new"));
        // Exactly one error must carry the source name passed to LoadEvents, so that the reader of
        // a log can tell which file was refused.
        Assert.Single(errors, m => m.Contains("'extra'"));
    }

    [Fact]
    public void Emitters_are_heard_by_distance_and_side_from_the_listener()
    {
        var ears = new SceneObject("Camera");
        ears.AddComponent<EventListener>();
        var source = new SceneObject("Bee");
        var emitter = source.AddComponent<EventEmitter>();
        emitter.Event = "side";
        source.Transform.LocalPosition = new System.Numerics.Vector3(6, 0, 0);
        Assert.Equal(AudioResult.Ok, emitter.Play());
        // A frame runs after each change to the source, before the mixer or emitter is read.
        _f.Frames(1);

        // Room for one stereo frame, left sample then right. At distance 6 the gain is (11 - 6) /
        // (11 - 1) = 0.5, applied to a signal of 0.5.
        var buffer = new float[2];
        AudioSystem.Current.Mixer.Mix(buffer);
        // 6 units away with full volume up to 1 and silence from 11: half as loud, panned right.
        Assert.True(buffer[1] > buffer[0]);
        Assert.Equal(0.5f * 0.5f, (buffer[0] + buffer[1]) / 2, 1);

        source.Transform.LocalPosition = new System.Numerics.Vector3(20, 0, 0);
        _f.Frames(1);
        AudioSystem.Current.Mixer.Mix(buffer);
        Assert.Equal(0f, buffer[0] + buffer[1]);

        // The clip lasts 2 s and only a few frames have passed, so it is the deactivation that
        // ends playback.
        source.SetActive(false);
        _f.Frames(1);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void Detached_plays_sound_as_instances_do_and_once_warm_make_no_new_objects()
    {
        var mixer = Studio.Mixer;
        Assert.Equal(AudioResult.Ok, Studio.PlayDetached("gem/match", "combo", 2));
        Assert.Equal(1, Studio.PlayingCount);
        Assert.Equal(1, mixer.VoiceCount);

        Assert.Equal(AudioResult.ParameterNotFound, Studio.PlayDetached("gem/match", "speed", 1));
        Assert.Equal(AudioResult.EventNotFound, Studio.PlayDetached("nothing", "combo", 1));
        Assert.Equal(AudioResult.ClipNotFound, Studio.PlayDetached("broken"));

        // 0.1 s clips: a few frames end every sound; the ended instances and voices are started again.
        for (var round = 0; round < 20; round++)
        {
            Studio.PlayDetached("gem/match", "combo", round % 4);
            Studio.PlayDetached("sting");
            _f.Frames(8);
        }
        // Everything must have ended before measuring, or the measured rounds could lack finished
        // instances and voices to reuse.
        Assert.Equal(0, Studio.PlayingCount);
        Assert.Equal(0, mixer.VoiceCount);
        // The counter covers the current thread only. Warming up with the same calls first keeps
        // one-time allocations out of the difference, which must be exactly zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 50; round++)
        {
            Studio.PlayDetached("gem/match", "combo", round % 4);
            Studio.PlayDetached("sting");
            _f.Frames(8);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_voice_the_mixer_keeps_for_later_is_never_one_that_someone_holds()
    {
        var mixer = Studio.Mixer;
        var clip = AudioClip.FromBytes("t", AudioFixtures.Wav(new float[480], 1, 48000, 16), AudioFormat.Wav, stream: false);
        // Play hands the voice to its caller, whereas PlayDetached returns just a result code, so
        // nobody outside holds the voice it uses.
        var mine = mixer.Play(clip);
        var ended = 0;
        mine.Ended += _ => ended++;
        Studio.PlayDetached("sting");
        // Ten frames outlast both the 0.01 s held clip and the 0.1 s sting, which leaves two ended
        // voices, one held and one not.
        _f.Frames(10);
        Assert.Equal(1, ended);
        // Sounds started after the held voice ended never reuse it: its holder may still look at it.
        for (var i = 0; i < 10; i++) Studio.PlayDetached("sting");
        // Ten sounds now start at once, more than one free voice can serve. Had the held voice
        // been taken, its state or its clip would have changed.
        Assert.Equal(PlaybackState.Stopped, mine.State);
        Assert.Same(clip, mine.Clip);
        Assert.Equal(1, ended);
    }
}
