namespace Stackyard.Engine.Core;

/// <summary>
/// The build list (index and name per scene) and scene switching. A load replaces the active scene at the
/// end of the current frame: the old scene's objects are destroyed (those marked to survive stay), saves are
/// flushed, and the new scene is built in one batch.
/// </summary>
public sealed class SceneManager
{
    readonly Runtime _runtime;
    readonly List<Entry> _build = new();
    readonly List<SceneLoadOperation> _pending = new();
    int? _requested;

    internal SceneManager(Runtime runtime) { _runtime = runtime; }

    public sealed record Entry(int Index, string Name, ISceneSource Source);

    public IReadOnlyList<Entry> BuildList => _build;
    public event Action<Scene>? SceneLoaded;
    /// <summary>A scene could not be built: its name and the problem ("file: $.path: what").</summary>
    public event Action<string, string>? SceneLoadFailed;

    public void Register(int index, string name, ISceneSource source)
    {
        _build.RemoveAll(e => e.Index == index);
        _build.Add(new Entry(index, name, source));
        _build.Sort((a, b) => a.Index.CompareTo(b.Index));
    }

    public int IndexOf(string name)
    {
        foreach (var e in _build) if (e.Name == name) return e.Index;
        return -1;
    }

    /// <summary>Asks for a switch to the scene at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (Find(buildIndex) == null) { Log.Error($"Scene with build index {buildIndex} is not in the build list."); return; }
        _requested = buildIndex;
    }

    public void LoadScene(string name)
    {
        int i = IndexOf(name);
        if (i < 0) { Log.Error($"Scene '{name}' is not in the build list."); return; }
        _requested = i;
    }

    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        int i = IndexOf(name);
        if (i < 0) { Log.Error($"Scene '{name}' is not in the build list."); return null; }
        return LoadSceneAsync(i);
    }

    public SceneLoadOperation? LoadSceneAsync(int buildIndex)
    {
        if (Find(buildIndex) == null) { Log.Error($"Scene with build index {buildIndex} is not in the build list."); return null; }
        var op = new SceneLoadOperation(buildIndex);
        _pending.Add(op);
        return op;
    }

    /// <summary>Builds the scene now, replacing the active one. Hosts and tests call this outside a frame.</summary>
    public Scene LoadSceneNow(int buildIndex)
    {
        var entry = Find(buildIndex) ?? throw new ArgumentException($"Scene with build index {buildIndex} is not in the build list.");
        return Switch(entry.Index, entry.Name, entry.Source);
    }

    public Scene LoadSceneNow(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"Scene '{name}' is not in the build list.");
        return LoadSceneNow(i);
    }

    /// <summary>Replaces the active scene with one built by <paramref name="source"/> (not in the build list).</summary>
    public Scene LoadSceneNow(string name, ISceneSource source) => Switch(-1, name, source);

    internal void ProcessRequests()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.FramesLeft > 0) { op.FramesLeft--; op.Progress = 0.9f * (1f - op.FramesLeft / 3f); continue; }
            op.Progress = 0.9f;
            if (!op.AllowSceneActivation) continue;
            _pending.RemoveAt(i);
            var entry = Find(op.BuildIndex)!;
            Switch(entry.Index, entry.Name, entry.Source);
            op.Progress = 1f;
            op.IsDone = true;
            try { op.RaiseCompleted(); }
            catch (Exception ex) { Log.Error($"Scene '{entry.Name}': a load-completed handler failed: {ex.GetType().Name}: {ex.Message}"); }
            return; // one switch per frame
        }
        if (_requested is int idx)
        {
            _requested = null;
            var entry = Find(idx)!;
            Switch(entry.Index, entry.Name, entry.Source);
        }
    }

    Entry? Find(int index)
    {
        foreach (var e in _build) if (e.Index == index) return e;
        return null;
    }

    Scene Switch(int index, string name, ISceneSource source)
    {
        _runtime.Prefs.Flush();
        if (!source.TryPrepare(_runtime, out var problem))
        {
            Log.Error($"Scene '{name}' could not be loaded: {problem}");
            RaiseFailed(name, problem);
            return _runtime.ActiveScene;
        }
        var scene = new Scene(name, index);
        _runtime.ReplaceActiveScene(scene);
        _runtime.BeginBatch();
        try
        {
            source.Build(_runtime, scene);
        }
        catch (Exception ex)
        {
            _runtime.AbandonBatch(scene.RootObjects.ToArray());
            Log.Error($"Scene '{name}' could not be loaded: {ex.Message}");
            RaiseFailed(name, ex.Message);
            return scene;
        }
        _runtime.EndBatch();
        Log.Info($"Scene '{name}' loaded.");
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception ex) { Log.Error($"Scene '{name}': a scene-loaded handler failed: {ex.GetType().Name}: {ex.Message}"); }
        return scene;
    }

    void RaiseFailed(string name, string problem)
    {
        try { SceneLoadFailed?.Invoke(name, problem); }
        catch (Exception ex) { Log.Error($"Scene '{name}': a load-failed handler failed: {ex.GetType().Name}: {ex.Message}"); }
    }
}
