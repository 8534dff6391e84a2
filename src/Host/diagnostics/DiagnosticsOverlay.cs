using Engine;
using Engine.Input;

/// <summary>
/// The keys of the diagnostics in the window: F11 steps the performance overlay through hidden, frame rate
/// only and every row; F10 shows or hides the statistics inspector. (F12 belongs to the log viewer.)
/// </summary>
public sealed class DiagnosticsOverlay : Component
{
    public PerformanceInfo? m_performanceInfo;
    public StatsInspector? m_inspector;

    public KeyCode m_overlayKey = KeyCode.F11;
    public KeyCode m_inspectorKey = KeyCode.F10;

    /// <summary>0 hidden, 1 frame rate only, 2 every row.</summary>
    public int OverlayStage
    {
        get
        {
            if (m_performanceInfo is null || !m_performanceInfo.SceneObject.ActiveFlag) return 0;
            return m_performanceInfo.fpsOnly ? 1 : 2;
        }
        set
        {
            if (m_performanceInfo is null) return;
            var stage = ((value % 3) + 3) % 3;
            m_performanceInfo.SceneObject.SetActive(stage > 0);
            if (stage > 0) m_performanceInfo.fpsOnly = stage == 1;
        }
    }

    public bool InspectorVisible
    {
        get => m_inspector is not null && m_inspector.SceneObject.ActiveFlag;
        set => m_inspector?.SceneObject.SetActive(value);
    }

    protected override void OnFrame()
    {
        if (Input.KeyPressed(m_overlayKey)) OverlayStage++;
        if (Input.KeyPressed(m_inspectorKey)) InspectorVisible = !InspectorVisible;
    }
}
