/*
 * Keeps one active and one persistent scene, and swaps the active one for a scene read from its
 * file. RequestLoad and LoadInBackground only record or start work; ApplyLoads, run at the end of
 * a frame, picks what is due and passes it to Activate, while LoadNow calls Activate directly.
 * Activate reads the file unless a background job has done so, builds the tree, destroys the old
 * roots and awakens the new ones. Background jobs hand over their result through a
 * SceneLoadOperation, read once it is ready.
 */
namespace Tunara.Platform;

/// <summary>The loaded scenes of one engine, the scene list and the loads that take effect at the end of a frame.</summary>
internal sealed class SceneDirector
{
    private readonly Engine _engine;
    private readonly List<SceneLoadOperation> _background = [];
    /// <summary>
    /// At most one load waits here, so a later request in the same frame replaces an earlier one.
    /// Null Data means Activate reads the file itself.
    /// </summary>
    private (string Name, int Index, SceneData? Data)? _pending;
    /// <summary>
    /// Filled at the first use of BuildList and then kept, so later edits to the list file are not
    /// seen.
    /// </summary>
    private IReadOnlyList<string>? _buildList;

    public SceneDirector(Engine engine)
    {
        _engine = engine;
        Persistent = new Scene("Persistent", -1, persistent: true);
        // An empty scene stands in until the first load, so new objects have a root list to join.
        Active = new Scene("Untitled", -1);
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }

    /// <summary>Scene names in build index order, from scenes/build.json of the resource folder.</summary>
    public IReadOnlyList<string> BuildList => _buildList ??= SceneFiles.ReadBuildList(_engine.ResourceFolder);

    /// <summary>
    /// Does not check for an existing entry: an object that is already a root must go through
    /// DetachRoot first, or it is listed twice.
    /// </summary>
    public void AttachRoot(SceneObject obj, Scene? scene)
    {
        scene ??= Active;
        obj.SceneOfOrigin = scene;
        scene.RootList.Add(obj);
    }

    /// <summary>
    /// Leaves SceneOfOrigin set; the caller attaches the object elsewhere or overwrites it.
    /// </summary>
    public void DetachRoot(SceneObject obj) => obj.SceneOfOrigin?.RootList.Remove(obj);

    public void MakePersistent(SceneObject root)
    {
        if (root.SceneOfOrigin is { IsPersistent: true })
            return;
        DetachRoot(root);
        AttachRoot(root, Persistent);
    }

    /// <summary>
    /// Searches depth first, a parent before its children, and the active scene before the
    /// persistent one; the first match wins.
    /// </summary>
    public SceneObject? FindByName(string name)
    {
        return Search(Active) ?? Search(Persistent);

        SceneObject? Search(Scene s)
        {
            foreach (var root in s.RootList)
            {
                var found = Walk(root);
                if (found is not null)
                    return found;
            }
            return null;
        }

        SceneObject? Walk(SceneObject o)
        {
            // Returning here prunes the whole subtree, so nothing below an inactive object is
            // found.
            if (o.Destroyed || !o.ActiveInHierarchyRaw)
                return null;
            if (o.Name == name)
                return o;
            foreach (var c in o.Transform.Children)
            {
                var f = Walk(c.Object);
                if (f is not null)
                    return f;
            }
            return null;
        }
    }

    /// <summary>Asks for a scene by name to replace the loaded ones at the end of this frame.</summary>
    public void RequestLoad(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not in the scene list (scenes/build.json).");
            return;
        }
        _pending = (BuildList[index], index, null);
    }

    public void RequestLoad(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded because the scene list has {BuildList.Count} scenes.");
            return;
        }
        _pending = (BuildList[buildIndex], buildIndex, null);
    }

    public SceneLoadOperation? LoadInBackground(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded because the scene list has {BuildList.Count} scenes.");
            return null;
        }
        var op = new SceneLoadOperation(BuildList[buildIndex], buildIndex);
        var folder = _engine.ResourceFolder;
        var resources = _engine.Resources;
        // Listed before the job starts, so HasWork is true from here until ApplyLoads removes the
        // operation.
        _background.Add(op);
        // On the engine's scheduler: other cores in the window, the frame's work step headless and in tests.
        _engine.Work.Run(() =>
        {
            try
            {
                op.Report(0.05f);
                var data = SceneFiles.Read(folder, op.SceneName);
                op.Report(0.3f);
                // Preloading fills the bar from 0.3 to 0.9: 2 of 4 assets done gives 0.6. Max
                // keeps a total of 0 from dividing by zero.
                resources.Preload(data.AssetPaths, (done, total) => op.Report(0.3f + 0.6f * done / Math.Max(1, total)));
                op.Data = data;
            }
            catch (Exception e)
            {
                // Kept rather than thrown, so that ApplyLoads can log it within the frame.
                op.Failure = e;
            }
            // Must come after Data or Failure is set: it raises the volatile flag that ApplyLoads
            // tests before reading either. It is reached after a failure too.
            op.MarkReady();
        });
        return op;
    }

    public SceneLoadOperation? LoadInBackground(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not in the scene list (scenes/build.json).");
            return null;
        }
        return LoadInBackground(index);
    }

    /// <summary>
    /// Compares names exactly, case included; a duplicate name gives its lowest index, an unknown
    /// one -1.
    /// </summary>
    public int IndexOf(string name)
    {
        var list = BuildList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == name)
                return i;
        }
        return -1;
    }

    /// <summary>
    /// Stays true while a background load is unfinished or held back by AllowActivation.
    /// </summary>
    public bool HasWork => _pending is not null || _background.Count > 0;

    /// <summary>Applies the load requested this frame, or a background load that was ready in an earlier frame.</summary>
    public void ApplyLoads()
    {
        var frame = _engine.Clock.Frame;
        for (int i = 0; i < _background.Count; i++)
        {
            var op = _background[i];
            if (!op.Ready || !op.AllowActivation)
                continue;
            // The first sighting only notes the frame: an operation seen ready in frame 10 is
            // activated in frame 11 at the earliest.
            if (op.ReadySeenFrame < 0)
            {
                op.ReadySeenFrame = frame;
                continue;
            }
            if (op.ReadySeenFrame >= frame)
                continue;
            _background.RemoveAt(i);
            // The next entry has moved into this slot, so step back or the loop would skip it.
            i--;
            if (op.Failure is not null)
            {
                // Whatever stopped the read, the load is over and the run knows it: nothing waits on a full bar.
                var fault = op.Failure as SceneFileException ?? new SceneFileException($"Scene '{op.SceneName}' couldn't be loaded: {op.Failure.Message}", op.Failure);
                Log.Error(fault.Message);
                _engine.SceneFault ??= fault;
                op.Complete();
                continue;
            }
            // A scene asked for through RequestLoad takes precedence over the background one.
            _pending ??= (op.SceneName, op.BuildIndex, op.Data);
            Activate(_pending.Value);
            _pending = null;
            op.Complete();
            // At most one scene is activated per call; other ready operations wait for a later
            // frame.
            return;
        }

        if (_pending is { } p)
        {
            // Cleared before activation, so a load requested by a hook of the new scene stays
            // queued for the next call.
            _pending = null;
            Activate(p);
        }
    }

    /// <summary>Loads a scene at once, outside the frame (the app's first scene and tests).</summary>
    public void LoadNow(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
            throw new SceneFileException($"scene '{name}' is not in the scene list (scenes/build.json)");
        Activate((name, index, null));
    }

    public void LoadNow(int index)
    {
        if (index < 0 || index >= BuildList.Count)
            throw new SceneFileException($"the scene list has no scene with build index {index}");
        Activate((BuildList[index], index, null));
    }

    /// <summary>
    /// On a faulty file, logs it, keeps the first fault in SceneFault and returns with the old
    /// scene still active; with StrictSceneLoads it rethrows instead. Other exception types pass
    /// through.
    /// </summary>
    private void Activate((string Name, int Index, SceneData? Data) load)
    {
        SceneData data;
        try
        {
            data = load.Data ?? SceneFiles.Read(_engine.ResourceFolder, load.Name);
        }
        catch (SceneFileException e)
        {
            Log.Error(e.Message);
            _engine.SceneFault ??= e;
            if (_engine.StrictSceneLoads)
                throw;
            return;
        }

        // Build the new scene's tree completely before the old one goes, so a faulty file leaves the old scene.
        var scene = new Scene(load.Name, load.Index);
        List<SceneObject> roots;
        try
        {
            roots = SceneBuilder.Build(_engine, data, scene);
        }
        catch (SceneFileException e)
        {
            Log.Error(e.Message);
            _engine.SceneFault ??= e;
            if (_engine.StrictSceneLoads)
                throw;
            return;
        }

        var old = Active;
        // Walks a copy, so that roots leaving the list during destruction cannot break the
        // enumeration. Persistent roots are in another list and stay.
        foreach (var root in old.RootList.ToArray())
            SceneObject.Destroy(root);
        // Set before awakening, because objects that hooks create with new join the active scene.
        Active = scene;
        foreach (var root in roots)
            _engine.Lifecycle.AwakenTree(root);
        _engine.RaiseSceneLoaded(scene);
    }
}
