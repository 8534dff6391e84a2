/*
 * Runs a complete engine with its UI for tests, without a window, and moves time forward only when
 * Step is called. A test makes a canvas, places elements on it, writes touches or typed text into
 * Input, steps, and then reads the draw list in Frame or queries Events. The input state is
 * reached through a static property and not through this host's runtime. Dispose ends the runtime
 * and removes the temporary directory.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>An engine with the UI installed on the headless backend, in temporary directories.</summary>
public sealed class UITestHost : IDisposable
{
    private readonly string _temp;

    public UITestHost(int width = 720, int height = 1280, string? packageDirectory = null)
    {
        // A fresh GUID keeps hosts that run at the same time out of each other's files.
        _temp = Path.Combine(Path.GetTempPath(), "ui-tests-" + Guid.NewGuid().ToString("N"));
        var package = packageDirectory ?? Path.Combine(_temp, "package");
        // Does nothing if the directory exists, as in a complete package handed in by the caller;
        // for a temporary package it creates the whole path.
        Directory.CreateDirectory(Path.Combine(package, "Resources"));
        Runtime = EngineRuntime.Create(new EngineOptions
        {
            PackageDirectory = package,
            PersistentDirectory = Path.Combine(_temp, "data"),
            VirtualRealTime = true,
        });
        Backend = UISystem.InstallHeadless(Runtime, width, height);
    }

    public EngineRuntime Runtime { get; }

    public HeadlessBackend Backend { get; }

    public InputState Input => Engine.Input.Input.State;

    public UIEventSystem Events => Runtime.GetService<UIEventSystem>()!;

    /// <summary>
    /// Needs at least one Step before it, since it returns the last frame drawn.
    /// </summary>
    public DrawList Frame => Backend.LastFrame!;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.RunFrame(1f / 60f);
    }

    /// <summary>A root canvas with the 720 × 1280 reference resolution.</summary>
    public Canvas MakeCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var so = SceneObject.CreateUI(name);
        var c = so.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A child element at a rectangle given in its parent's space by its lower-left corner and size (anchors at the lower-left).</summary>
    public static SceneObject Element(string name, Transform parent, float x, float y, float w, float h)
    {
        var so = SceneObject.CreateUI(name, parent);
        var rt = so.RectTransform!;
        // With both anchors on one point the element does not stretch with its parent, so
        // SizeOffset is the plain width and height; the zero pivot makes the position mean the
        // lower-left corner.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeOffset = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return so;
    }

    public static string FindPackageDirectory()
    {
        // Climbs from the test binaries towards the root. A candidate counts only if it contains
        // Scenes, so another directory of the same name is passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "package");
            if (Directory.Exists(Path.Combine(candidate, "Scenes"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/package not found above the test directory");
    }

    public void Dispose()
    {
        // The runtime goes first, because files it still held open could block the deletion.
        Runtime.Dispose();
        try
        {
            // Deletes only the temporary tree; a package directory supplied by the caller lies
            // elsewhere and stays. A failed deletion with an IOException must not fail the test.
            Directory.Delete(_temp, true);
        }
        catch (IOException)
        {
        }
    }
}
