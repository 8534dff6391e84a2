/*
 * Checks the mixer directly, without the engine fixture: volumes, panning, fades, pitch and
 * looping first, then clips that are decoded while they play. Mix advances time and fills an
 * interleaved stereo buffer, while Advance moves time on by a number of frames without handing
 * back samples. The streaming tests run two mixers in step, one with a clip decoded at load and
 * one with the same bytes streamed, and compare their output sample by sample. DecodeAheadTests
 * adds the memory copy that a streamed clip builds up, through Prepare, DecodeAhead or playing.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class MixerTests
{
    /// <summary>
    /// Mixes one block and returns its last stereo frame: with 480 frames those are samples 958 and
    /// 959. The call also moves the mixer on by that many frames, which matters where a fade is
    /// running.
    /// </summary>
    private static (float Left, float Right) MixOnce(AudioMixer mixer, int frames = 480)
    {
        var buffer = new float[frames * 2];
        mixer.Mix(buffer);
        return (buffer[frames * 2 - 2], buffer[frames * 2 - 1]);
    }

    /// <summary>
    /// The expected level is the product of the three volumes and the signal: in the fourth case 1
    /// × 0.5 × 0.4 × 0.5 = 0.1. A mute on either bus gives zero whatever the volumes are.
    /// </summary>
    [Theory]
    // source volume, bus volume, master volume, bus muted, master muted, expected level of a 0.5 signal
    [InlineData(1f, 1f, 1f, false, false, 0.5f)]
    [InlineData(0.5f, 1f, 1f, false, false, 0.25f)]
    [InlineData(0.5f, 0.5f, 1f, false, false, 0.125f)]
    [InlineData(1f, 0.5f, 0.4f, false, false, 0.1f)]
    [InlineData(1f, 1f, 1f, true, false, 0f)]
    [InlineData(1f, 1f, 1f, false, true, 0f)]
    [InlineData(0f, 1f, 1f, false, false, 0f)]
    public void Voice_bus_and_master_volumes_multiply_and_mutes_silence(float source, float bus, float master, bool busMute, bool masterMute, float expected)
    {
        var mixer = new AudioMixer();
        var effects = mixer.GetBus("effects")!;
        effects.Volume = bus;
        effects.Mute = busMute;
        mixer.Master.Volume = master;
        mixer.Master.Mute = masterMute;
        mixer.Play(AudioFixtures.Constant(0.5f, 1f), effects, volume: source);

        var (l, r) = MixOnce(mixer);

        Assert.Equal(expected, l, 4);
        Assert.Equal(expected, r, 4);
    }

    [Fact]
    public void Two_voices_add_and_pan_moves_a_voice_to_one_side()
    {
        var mixer = new AudioMixer();
        // Panned fully left, this voice adds its whole 0.25 to the left and nothing to the right.
        // The centred one gives 0.25 to both sides, so left is 0.5 and right 0.25.
        mixer.Play(AudioFixtures.Constant(0.25f, 1f), pan: -1f);
        mixer.Play(AudioFixtures.Constant(0.25f, 1f));

        var (l, r) = MixOnce(mixer);

        Assert.Equal(0.5f, l, 4);
        Assert.Equal(0.25f, r, 4);
    }

    [Fact]
    public void A_bus_fade_runs_on_audio_time_and_ends_on_its_target()
    {
        var mixer = new AudioMixer();
        var music = mixer.GetBus("music")!;
        mixer.Play(AudioFixtures.Constant(1f, 5f), music, loop: true);
        music.FadeTo(0f, 1f);

        // A new mixer runs at 48 kHz by default, so 24,000 frames are half of the one-second fade.
        mixer.Advance(24000);
        Assert.True(music.IsFading);
        Assert.Equal(0.5f, music.Volume, 3);
        // Mixing a single frame moves the fade by just 1/48000 s, so the level heard is still
        // about 0.5.
        Assert.Equal(0.5f, MixOnce(mixer, 1).Left, 2);

        // Together with the frame mixed above this makes 48,001 frames, past the end of the fade,
        // where the volume must be exactly the target.
        mixer.Advance(24000);
        Assert.False(music.IsFading);
        Assert.Equal(0f, music.Volume);
        Assert.Equal(0f, MixOnce(mixer).Left);

        // A fade of zero length takes effect in the call, with no audio time passing.
        music.FadeTo(0.8f, 0f);
        Assert.Equal(0.8f, music.Volume);
    }

    [Fact]
    public void Muting_keeps_the_volume_and_unmuting_brings_it_back()
    {
        var mixer = new AudioMixer();
        var ui = mixer.GetBus("interface")!;
        ui.Volume = 0.6f;
        mixer.Play(AudioFixtures.Constant(0.5f, 1f), ui);
        ui.Mute = true;
        Assert.Equal(0f, MixOnce(mixer).Left);
        ui.Mute = false;
        // The signal of 0.5 times the kept volume of 0.6 gives 0.3, so muting did not overwrite
        // the volume.
        Assert.Equal(0.3f, MixOnce(mixer).Left, 4);
    }

    [Fact]
    public void Pitch_changes_the_speed_a_clip_is_played_at()
    {
        var mixer = new AudioMixer(8000);
        var ended = new List<long>();
        var normal = mixer.Play(AudioFixtures.Constant(0.1f, 1f, 8000));
        var fast = mixer.Play(AudioFixtures.Constant(0.1f, 1f, 8000), pitch: 2f);
        // Recorded at 4,000 Hz, half the mixer's rate: its 4,000 frames must still last one
        // second, or 8,000 mixed frames.
        var slowSource = mixer.Play(AudioFixtures.Constant(0.1f, 1f, 4000));
        foreach (var v in new[] { normal, fast, slowSource }) v.Ended += _ => ended.Add(mixer.FramesMixed);

        // Thirty blocks of 400 frames reach 12,000, beyond the longest clip. Ends are seen per
        // block, so the expected counts have to be multiples of 400.
        for (var i = 0; i < 30; i++) mixer.Advance(400);

        // Each ends in the block where its clip runs out: 0.5 s at double pitch, 1 s otherwise.
        Assert.Equal([4000L, 8000L, 8000L], ended);
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void A_looping_voice_wraps_and_keeps_its_time_inside_the_clip()
    {
        var mixer = new AudioMixer(8000);
        var voice = mixer.Play(AudioFixtures.Constant(0.1f, 0.5f, 8000), loop: true);
        // 1.25 s pass in a 0.5 s clip: two whole rounds and 0.25 s into the third, which is the
        // time expected below.
        mixer.Advance(8000 + 2000);
        Assert.True(voice.IsPlaying);
        Assert.Equal(0.25f, voice.Time, 3);
    }

    [Fact]
    public void A_streamed_clip_plays_through_its_end_and_loops_like_a_decoded_one()
    {
        var tone = AudioFixtures.Tone(100, 1f, 8000, 1);
        var wav = AudioFixtures.Wav(tone, 1, 8000, -32);
        var decoded = AudioClip.FromBytes("d", wav, AudioFormat.Wav, stream: false);
        var streamed = AudioClip.FromBytes("s", wav, AudioFormat.Wav, stream: true);
        var a = new AudioMixer(8000);
        var b = new AudioMixer(8000);
        // A pitch of 1.3 puts read positions between samples, so both ways of reading must also
        // blend neighbours alike, even across the loop point.
        a.Play(decoded, loop: true, pitch: 1.3f);
        b.Play(streamed, loop: true, pitch: 1.3f);
        var ba = new float[600];
        var bb = new float[600];
        // 60 blocks of 300 frames at pitch 1.3 read about 23,400 source frames, so the 8,000-frame
        // clip wraps twice.
        for (var block = 0; block < 60; block++)
        {
            a.Mix(ba);
            b.Mix(bb);
            for (var i = 0; i < ba.Length; i++) Assert.Equal(ba[i], bb[i], 4);
        }
    }
}

public sealed class DecodeAheadTests
{
    /// <summary>Runs the mixer's decode-ahead step until the clip is whole in memory (or a bound is reached).</summary>
    private static int DecodeWhole(AudioMixer mixer, AudioClip clip)
    {
        // DecodeAhead takes no clip, so the mixer has to be given one through Prepare first.
        mixer.Prepare(clip);
        var steps = 0;
        while (clip.PlaybackSamples is null && steps++ < 10_000) mixer.DecodeAhead(1000);
        // Reaching the bound does not fail here; callers notice it through their own checks on
        // PlaybackSamples.
        return steps;
    }

    /// <summary>
    /// The two cases cover both ways to finish. 40 blocks of 320 frames are 12,800: at pitch 1 the
    /// 8,000-frame clip ends and silence follows, while at 1.3 about 16,640 frames are read and the
    /// loop wraps twice.
    /// </summary>
    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(1.3f, true)]
    public void A_streamed_clip_fills_its_memory_copy_as_it_plays_and_sounds_as_one_decoded_at_load(float pitch, bool loop)
    {
        var wav = AudioFixtures.Wav(AudioFixtures.Tone(150, 1f, 8000, 2), 2, 8000, -32);
        var whole = AudioClip.FromBytes("d", wav, AudioFormat.Wav, stream: false);
        var streamed = AudioClip.FromBytes("s", wav, AudioFormat.Wav, stream: true);
        var a = new AudioMixer(8000);
        var b = new AudioMixer(8000);
        a.Play(whole, loop: loop, pitch: pitch);
        b.Play(streamed, loop: loop, pitch: pitch);
        Assert.True(streamed.DecodesAhead);
        var ba = new float[640];
        var bb = new float[640];
        for (var block = 0; block < 40; block++)
        {
            // Decoding ahead in pieces, and the voice pulling what it needs between them.
            if (block % 3 == 0) b.DecodeAhead(700);
            a.Mix(ba);
            b.Mix(bb);
            for (var i = 0; i < ba.Length; i++) Assert.Equal(ba[i], bb[i], 5);
        }
        // The memory copy must be complete by now and have the same length as the clip decoded at
        // load.
        Assert.NotNull(streamed.PlaybackSamples);
        Assert.Equal(whole.Frames, streamed.PlaybackFrames);
    }

    [Fact]
    public void A_clip_too_long_for_memory_streams_per_voice_and_sounds_as_one_decoded_at_load()
    {
        const int rate = 48000;
        // One second more than the limit allows. The clip is mono, so samples and frames are the
        // same number here.
        var seconds = (AudioClip.CacheLimitSamples + rate) / (float)rate;
        var wav = AudioFixtures.Wav(AudioFixtures.Tone(220, seconds, rate, 1), 1, rate, 16);
        var whole = AudioClip.FromBytes("d", wav, AudioFormat.Wav, stream: false);
        var streamed = AudioClip.FromBytes("s", wav, AudioFormat.Wav, stream: true);
        Assert.False(streamed.DecodesAhead);
        var a = new AudioMixer(rate);
        var b = new AudioMixer(rate);
        a.Play(whole, pitch: 1.1f);
        b.Play(streamed, pitch: 1.1f);
        var ba = new float[2 * 4800];
        var bb = new float[2 * 4800];
        for (var block = 0; block < 30; block++)
        {
            // Called on purpose although this clip does not qualify: it must neither disturb the
            // voice's own stream nor create a memory copy, as the last assertion checks.
            b.DecodeAhead(8192);
            a.Mix(ba);
            b.Mix(bb);
            for (var i = 0; i < ba.Length; i++) Assert.Equal(ba[i], bb[i], 4);
        }
        Assert.Null(streamed.PlaybackSamples);
    }

    [EncoderFact]
    public void Music_played_from_memory_allocates_nothing_where_its_decoder_would()
    {
        var wav = AudioFixtures.Wav(AudioFixtures.Tone(150, 2f, 8000, 1), 1, 8000, 16);
        var clip = AudioClip.FromBytes("s", AudioFixtures.Encode(wav, AudioFormat.Ogg), AudioFormat.Ogg, stream: true);
        var mixer = new AudioMixer(8000);
        // Once the clip is whole in memory, the voice can read samples without running the Ogg
        // decoder.
        DecodeWhole(mixer, clip);
        mixer.Play(clip, loop: true);
        var buffer = new float[320];
        // These blocks absorb one-time allocations. The 200 measured ones cover 32,000 frames,
        // about two rounds of the 2 s clip, so wrapping is measured too.
        for (var i = 0; i < 50; i++) mixer.Mix(buffer);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) mixer.Mix(buffer);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Decoded_clips_and_clips_already_in_memory_are_not_decoded_again()
    {
        var wav = AudioFixtures.Wav(AudioFixtures.Tone(150, 0.5f, 8000, 1), 1, 8000, 16);
        var decoded = AudioClip.FromBytes("d", wav, AudioFormat.Wav, stream: false);
        var streamed = AudioClip.FromBytes("s", wav, AudioFormat.Wav, stream: true);
        var mixer = new AudioMixer(8000);
        Assert.False(decoded.DecodesAhead);
        Assert.True(streamed.DecodesAhead);
        DecodeWhole(mixer, streamed);
        var samples = streamed.PlaybackSamples;
        Assert.NotNull(samples);
        // DecodesAhead means that decoding is still to be done: it was true above and turns false
        // when the copy is complete.
        Assert.False(streamed.DecodesAhead);
        mixer.Prepare(streamed);
        mixer.DecodeAhead(1000);
        // The same array, not merely equal samples, shows that preparing again did not decode
        // anew.
        Assert.Same(samples, streamed.PlaybackSamples);
    }

    [EncoderFact]
    public void An_ogg_clip_decoded_ahead_holds_what_decoding_it_whole_gives()
    {
        var wav = AudioFixtures.Wav(AudioFixtures.Tone(440, 0.7f, 22050, 1), 1, 22050, 16);
        var ogg = AudioFixtures.Encode(wav, AudioFormat.Ogg);
        var whole = AudioClip.FromBytes("w", ogg, AudioFormat.Ogg, stream: false);
        var ahead = AudioClip.FromBytes("a", ogg, AudioFormat.Ogg, stream: true);
        // The mixer is thrown away afterwards; the decoded samples stay with the clip.
        DecodeWhole(new AudioMixer(22050), ahead);
        Assert.Equal(whole.Frames, ahead.PlaybackFrames);
        var a = whole.Samples!;
        var b = ahead.PlaybackSamples!;
        // Compared without tolerance: the same Ogg bytes decoded in pieces must join with no gap,
        // repeat or rounding. The clip is mono, so the frame index is also the sample index.
        for (var i = 0; i < whole.Frames; i++) Assert.Equal(a[i], b[i]);
    }
}
