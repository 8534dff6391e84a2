using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AppPauseTests
{
    /// <summary>
    /// A paused app (window in the background) hears nothing: music and effects hold their place and the
    /// mixer gives silence, and everything goes on from where it was once the app is back.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 1.5f)]
    public void Sound_holds_while_the_app_is_paused_unless_told_otherwise(bool pausesWithApp, float timeAfterPause)
    {
        using var f = new EngineFixture();
        var audio = AudioSystem.Current;
        audio.PausesWithApp = pausesWithApp;
        var music = audio.Mixer.Play(AudioFixtures.Constant(0.5f, 3f), audio.Mixer.GetBus(AudioMixer.MusicBus), loop: true);
        f.Frames(30);
        Assert.Equal(0.5f, music.Time, 2);

        f.Runtime.SetPaused(true);
        f.Frames(60);
        Assert.Equal(timeAfterPause, music.Time, 2);
        if (pausesWithApp)
        {
            var block = new float[256];
            audio.Mixer.Mix(block);
            Assert.All(block, s => Assert.Equal(0f, s));
        }

        f.Runtime.SetPaused(false);
        f.Frames(30);
        Assert.Equal(timeAfterPause + 0.5f, music.Time, 2);
        Assert.Equal(PlaybackState.Playing, music.State);
    }
}
