using Engine;
using Shared;

namespace Game;

/// <summary>
/// The player's build: no embedded publisher and no live reload (see <c>DevelopmentRun.cs</c> of the
/// development build). The game boots against the CDN of its settings, or of <c>--cdn</c>.
/// </summary>
internal sealed class DevelopmentRun : IDisposable
{
    private DevelopmentRun() { }

    public static bool TryStart(string packageDir, ref BuildSettings settings, out DevelopmentRun? run)
    {
        run = null;
        return true;
    }

    public IDisposable? StartLiveReload(EngineRuntime runtime, ErrorScreen errors, ScriptRestart restart) => null;

    public void Dispose() { }
}
