using Engine;

namespace Game;

/// <summary>
/// Restarts the scripts on the scene as their first start found it: the objects made since (by the old
/// scripts, or by host parts they called into, which make theirs again on demand) are removed first, so
/// the new scripts do not build their screens on top of the old ones.
/// </summary>
internal sealed class ScriptRestart : IDisposable
{
    private readonly EngineRuntime _runtime;
    private readonly Func<SceneObject?> _kept;
    private HashSet<SceneObject>? _startRoots;

    /// <param name="kept">An object that stays whatever its age (the error screen).</param>
    public ScriptRestart(EngineRuntime runtime, Func<SceneObject?> kept)
    {
        _runtime = runtime;
        _kept = kept;
        ScriptFailures.Starting += OnScriptsStarting;
    }

    /// <summary>The scripts have been about to start at least once.</summary>
    public bool HasStarted => _startRoots is not null;

    private void OnScriptsStarting() => _startRoots ??= _runtime.Roots.ToHashSet();

    /// <summary>Removes what the scripts made and asks the script host for a restart.</summary>
    public void Restart()
    {
        RemoveScriptObjects();
        LuaManager.Instance.Restart();
    }

    /// <summary>Removes the root objects made since the first start of the scripts.</summary>
    public void RemoveScriptObjects()
    {
        if (_startRoots is null) return;
        var kept = _kept();
        foreach (var root in _runtime.Roots.ToList())
        {
            if (_startRoots.Contains(root) || root == kept) continue;
            EngineObject.DestroyNow(root);
        }
    }

    public void Dispose() => ScriptFailures.Starting -= OnScriptsStarting;
}
