/*
 * Installs platform backends into a running engine and checks where drawing, URL opening,
 * clipboard and sound requests end up. Each test starts from a fresh engine, installs a platform
 * first, and then works through the static entry points (Screen, SystemServices.Current,
 * AudioSystem.Current), reading the results back from the platform object it kept. A counting
 * double shows how often the engine asks, and HeadlessPlatform shows what remains once its engine
 * is disposed.
 */
using Engine.Audio;
using Engine.Drawing;
using Engine.Input;
using Engine.Platform;
using Engine.UI;

namespace Engine.Tests.Platform;

/// <summary>The one seam between the engine and the machine, with the headless machine behind it.</summary>
public sealed class PlatformBackendTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A machine that counts what the engine asks of it.</summary>
    private sealed class CountingPlatform : IPlatformBackend
    {
        public HeadlessBackend Screen { get; } = new(320, 480);
        public HeadlessSystemServices Services { get; } = new();
        public int AudioOpened, Attached;

        public IRenderBackend Drawing => Screen;
        public ISystemServices System => Services;

        /// <summary>
        /// The reason given here comes back in parentheses in the audio log line, which is how the
        /// test knows that the message was built from this call.
        /// </summary>
        public IAudioOutput OpenAudio(out string? silentReason)
        {
            AudioOpened++;
            silentReason = "test machine";
            return new SilentAudioOutput();
        }

        public void Attach(EngineRuntime runtime) => Attached++;
    }

    [Fact]
    public void The_engine_draws_opens_urls_and_plays_sound_through_the_installed_platform()
    {
        var platform = new CountingPlatform();
        var log = new List<string>();
        LogReceiver receiver = (m, _, _) => log.Add(m);
        // The receiver goes in before sound is opened, because the log line is written at that
        // moment. It is registered through a static call, so the finally block removes it even
        // when an assertion fails.
        EngineLog.AddReceiver(receiver);
        try
        {
            EnginePlatform.Install(_f.Runtime, platform);
            Assert.Same(platform, EnginePlatform.Current);
            Assert.Equal(1, platform.Attached);
            Assert.Equal(0, platform.AudioOpened); // sound opens when first needed, not before

            var canvas = SceneObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            SceneObject.CreateUI("Box", canvas.Transform).AddComponent<Image>();
            _f.Frames(2);
            Assert.Equal(2, platform.Screen.FramesRendered);
            Assert.Equal(320, Screen.Width);

            SystemServices.Current.OpenUrl("https://example.com/help");
            Assert.Equal(["https://example.com/help"], platform.Services.OpenedUrls);

            // The first read of AudioSystem.Current opens the output and the second returns the
            // same object, so the count moves from 0 to 1 and stays there.
            Assert.Same(AudioSystem.Current, AudioSystem.Current);
            Assert.Equal(1, platform.AudioOpened);
            Assert.Contains(log, l => l.StartsWith("[Audio] no sound device (test machine)"));
        }
        finally
        {
            EngineLog.RemoveReceiver(receiver);
        }
    }

    [Fact]
    public void An_engine_takes_one_platform_and_the_headless_one_ends_with_its_engine()
    {
        var headless = new HeadlessPlatform(200, 300);
        EnginePlatform.Install(_f.Runtime, headless);
        Assert.Throws<InvalidOperationException>(() => EnginePlatform.Install(_f.Runtime, new HeadlessPlatform()));
        SystemServices.Current.SetClipboard("kept");
        Assert.Equal("kept", headless.System.GetClipboard());
        Assert.True(AudioSystem.Current.Output.IsSilent);

        _f.Runtime.Dispose();
        // Same directories but no Install: a platform or clipboard text left over from the
        // disposed engine would show up here.
        using var next = EngineRuntime.Create(new EngineOptions { PackageDirectory = _f.PackageDir, PersistentDirectory = _f.PersistentDir });
        Assert.Null(EnginePlatform.Current);
        Assert.NotEqual("kept", SystemServices.Current.GetClipboard());
    }
}
