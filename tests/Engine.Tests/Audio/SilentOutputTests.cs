/*
 * Checks that audio keeps time when no sound device is present. Sources, their callbacks and the
 * mixer clock must then run on frame time alone, which SilentAudioOutput turns into mixed frames
 * through Pump. The first and last tests go through the engine fixture and an AudioSource, while
 * the middle one pumps a bare mixer.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class SilentOutputTests
{
    [Fact]
    public void Without_a_device_sources_keep_time_states_and_end_callbacks_and_the_log_says_so_once()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        EngineLog.AddReceiver((m, _, _) => log.Add(m));
        try
        {
            var so = new SceneObject("Speaker");
            var source = so.AddComponent<AudioSource>();
            source.Clip = AudioFixtures.Constant(0.5f, 1.5f);
            var finished = 0;
            source.Finished += () => finished++;
            source.Play();
            // Two 0.25 s sounds beside the main clip: both are over at 0.5 s, and their ends must
            // not raise the source's Finished.
            source.PlayDetached(AudioFixtures.Constant(0.5f, 0.25f));
            source.PlayDetached(AudioFixtures.Constant(0.5f, 0.25f));

            f.Frames(30); // 0.5 s
            Assert.Equal(0.5f, source.Time, 3);
            Assert.Equal(PlaybackState.Playing, source.State);
            Assert.Equal(0, source.DetachedCount);

            source.Pause();
            f.Frames(60);
            Assert.Equal(PlaybackState.Paused, source.State);
            Assert.Equal(0.5f, source.Time, 3);

            source.Resume();
            // 30 + 59 = 89 frames are 1.483 s of the 1.5 s clip, so it still plays; two more
            // frames take it past the end.
            f.Frames(59);
            Assert.True(source.IsPlaying);
            Assert.Equal(0, finished);
            f.Frames(2);
            Assert.False(source.IsPlaying);
            Assert.Equal(1, finished);
            // The mixer's clock also counts the 60 paused frames: 30 + 60 + 59 + 2 = 151.
            Assert.Equal(151 / 60.0, AudioSystem.Current.Mixer.Time, 4);
        }
        finally
        {
            EngineLog.ClearReceivers();
        }
        Assert.Single(log, m => m.StartsWith("[Audio] no sound device", StringComparison.Ordinal));
    }

    [Fact]
    public void Odd_frame_lengths_add_up_without_drift()
    {
        var mixer = new AudioMixer(44100);
        var output = new SilentAudioOutput();
        // The steps come to 867.3 and 668.85 samples, so a fraction must be carried from call to
        // call. Dropping it each time would lose about 666 frames over the run, far outside the
        // tolerance of 2.
        for (var i = 0; i < 1000; i++) output.Pump(mixer, 1f / 60f + (i % 3 == 0 ? 0.003f : -0.0015f));
        var expected = 1000 * (1 / 60.0) + 334 * 0.003 - 666 * 0.0015;
        Assert.InRange(mixer.FramesMixed, (long)(expected * 44100) - 2, (long)(expected * 44100) + 2);
    }

    [Fact]
    public void Disabling_a_source_stops_it_and_a_missing_bus_is_a_clear_error()
    {
        using var f = new EngineFixture();
        var so = new SceneObject("Speaker");
        var source = so.AddComponent<AudioSource>();
        source.Clip = AudioFixtures.Constant(0.5f, 1f);
        // Looping, so the clip could not have ended by itself when the state is checked.
        source.Loop = true;
        source.Play();
        f.Frames(3);
        source.Enabled = false;
        Assert.Equal(PlaybackState.Stopped, source.State);
        Assert.Equal(0, AudioSystem.Current.Mixer.VoiceCount);

        // The unknown name is accepted here and fails on Play, whose message must contain it.
        source.Bus = "nowhere";
        var e = Assert.Throws<InvalidOperationException>(source.Play);
        Assert.Contains("nowhere", e.Message);
    }
}
