using Engine.Audio;
using Engine.Drawing;
using Engine.Input;
using Engine.UI;

namespace Engine.Platform;

/// <summary>
/// The machine as the engine meets it: where frames are drawn, where mixed sound goes and what the system
/// offers (clipboard, opening web pages). One implementation per kind of machine: <see cref="HeadlessPlatform"/>
/// here (tests, CI, headless runs) and the window's in the desktop backend. The engine above this seam runs
/// the same code on both.
/// </summary>
public interface IPlatformBackend
{
    /// <summary>Where each frame's draw list goes.</summary>
    IRenderBackend Drawing { get; }

    /// <summary>The clipboard and the opening of web pages.</summary>
    ISystemServices System { get; }

    /// <summary>
    /// Opens the sound output; called once per engine, when sound is first needed. An output that is
    /// silent gives the reason with it (no device, no permission, …), or null.
    /// </summary>
    IAudioOutput OpenAudio(out string? silentReason);

    /// <summary>
    /// Connects what else this machine feeds the engine each frame (the window's keyboard, mouse and focus,
    /// its graphics device); called once, after drawing, sound and system services are in place.
    /// </summary>
    void Attach(EngineRuntime runtime);
}

/// <summary>Puts a machine under an engine: drawing with the UI, system services, sound, and the rest of the machine's feed.</summary>
public static class EnginePlatform
{
    /// <summary>Installs <paramref name="platform"/> into <paramref name="runtime"/> (once per engine).</summary>
    public static void Install(EngineRuntime runtime, IPlatformBackend platform)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(platform);
        if (runtime.GetService<IPlatformBackend>() is not null) throw new InvalidOperationException("The engine already has a platform");
        runtime.SetService(platform);
        UISystem.Install(runtime, platform.Drawing);
        runtime.SetService(platform.System);
        AudioSystem.UseOutput(runtime, () => (platform.OpenAudio(out var reason), reason));
        platform.Attach(runtime);
    }

    /// <summary>The platform of the running engine, if one was installed.</summary>
    public static IPlatformBackend? Current => EngineRuntime.IsRunning ? EngineRuntime.Current.GetService<IPlatformBackend>() : null;
}

/// <summary>
/// The machine without a display or sound device: frames are kept for inspection (<see cref="HeadlessBackend"/>),
/// sound is mixed at the pace of the frames and dropped, the clipboard lives in memory and web pages are
/// only recorded.
/// </summary>
public sealed class HeadlessPlatform(int width = Screen.DefaultWidth, int height = Screen.DefaultHeight) : IPlatformBackend
{
    public HeadlessBackend Drawing { get; } = new(width, height);

    IRenderBackend IPlatformBackend.Drawing => Drawing;

    public HeadlessSystemServices System { get; } = new();

    ISystemServices IPlatformBackend.System => System;

    public IAudioOutput OpenAudio(out string? silentReason)
    {
        silentReason = null;
        return new SilentAudioOutput();
    }

    public void Attach(EngineRuntime runtime) { }
}
