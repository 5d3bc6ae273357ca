namespace Quenk.Engine;

/// <summary>
/// Loads scenes by index or name and keeps the root nodes: those of the active scene and those kept across
/// scene loads. A load asked for during a frame happens at the start of the next one, so no component sees
/// its scene vanish under it.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineHost _host;
    private readonly Dictionary<int, SceneDefinition> _byIndex = new();
    private readonly Dictionary<string, SceneDefinition> _byName = new(StringComparer.Ordinal);
    private readonly List<Node> _roots = new();
    private readonly List<Node> _ordered = new();
    private readonly List<Node> _destroyQueue = new();
    private readonly List<(Node Node, long DueMs)> _timedDestroys = new();
    private SceneDefinition? _pending;
    private bool _orderDirty;

    internal SceneManager(EngineHost host)
    {
        _host = host;
    }

    /// <summary>The scene now loaded, or null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Scenes loaded so far, the active one included.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Root nodes in drawing order: by <see cref="Node.SortOrder"/>, then by creation.</summary>
    public IReadOnlyList<Node> OrderedRoots
    {
        get
        {
            if (_orderDirty)
            {
                _ordered.Clear();
                _ordered.AddRange(_roots);
                StableOrder.Sort(_ordered, static n => n.SortOrder);
                _orderDirty = false;
            }

            return _ordered;
        }
    }

    /// <summary>Every live root node, in creation order.</summary>
    public IReadOnlyList<Node> Roots => _roots;

    public void Register(SceneDefinition definition)
    {
        _byIndex.Add(definition.Index, definition);
        _byName.Add(definition.Name, definition);
    }

    /// <summary>Loads the scene with build index <paramref name="index"/> at the start of the next frame.</summary>
    public void LoadScene(int index)
    {
        if (!_byIndex.TryGetValue(index, out SceneDefinition? definition))
        {
            Log.Error("Scene with build index " + index + " is not registered");
            return;
        }

        _pending = definition;
    }

    /// <summary>True when a scene named <paramref name="name"/> is registered.</summary>
    public bool IsRegistered(string name) => _byName.ContainsKey(name);

    /// <summary>Loads the scene named <paramref name="name"/> at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        if (!_byName.TryGetValue(name, out SceneDefinition? definition))
        {
            Log.Error("Scene '" + name + "' is not registered");
            return;
        }

        _pending = definition;
    }

    /// <summary>Reloads the active scene by its build index.</summary>
    public void ReloadActive()
    {
        if (ActiveScene != null)
        {
            LoadScene(ActiveScene.BuildIndex);
        }
    }

    /// <summary>True while a load waits for the next frame.</summary>
    public bool IsLoadPending => _pending != null;

    /// <summary>Finds an active node by name among all roots, top of the drawing order first.</summary>
    public Node? Find(string name)
    {
        IReadOnlyList<Node> ordered = OrderedRoots;
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            Node? found = ordered[i].Find(name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Finds an active node by tag among all roots, top of the drawing order first.</summary>
    public Node? FindWithTag(string tag)
    {
        IReadOnlyList<Node> ordered = OrderedRoots;
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            Node? found = ordered[i].FindWithTag(tag);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Makes a root node in the active scene (removed by the next scene load unless kept).</summary>
    public Node CreateNode(string name) => CreateRoot(name, ActiveScene);

    internal Node CreateRoot(string name, Scene? scene)
    {
        var node = new Node(_host, name, null);
        _roots.Add(node);
        _orderDirty = true;
        return node;
    }

    internal void MakePersistent(Node node) => node.IsPersistent = true;

    internal void MarkOrderDirty() => _orderDirty = true;

    internal void QueueDestroy(Node node) => _destroyQueue.Add(node);

    internal void DestroyLater(Node node, float delaySeconds) =>
        _timedDestroys.Add((node, TimeInfo.LocalTimestamp + (long)Math.Round(Math.Max(0, delaySeconds) * 1000.0)));

    /// <summary>Runs a pending load: destroys the old scene's roots, then builds the new scene.</summary>
    internal void ApplyPendingLoad()
    {
        SceneDefinition? definition = _pending;
        if (definition == null)
        {
            return;
        }

        _pending = null;
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            Node root = _roots[i];
            if (!root.IsPersistent)
            {
                root.DestroyNow();
                _roots.RemoveAt(i);
            }
        }

        _orderDirty = true;
        if (ActiveScene != null)
        {
            ActiveScene.IsLoaded = false;
        }

        var scene = new Scene(_host, definition);
        ActiveScene = scene;
        LoadCount++;
        Log.Info("Scene loaded: " + definition.Index + " " + definition.Name, Log.Type.Engine);
        try
        {
            definition.Build(scene);
        }
        catch (Exception ex)
        {
            Log.Error(ex);
        }

        SceneLoaded?.Invoke(scene);
    }

    internal void RunUpdates(bool fixedStep)
    {
        // By index: nodes made during the walk are updated in the same frame, destroyed ones are skipped.
        for (int i = 0; i < _roots.Count; i++)
        {
            _roots[i].RunUpdate(fixedStep);
        }
    }

    /// <summary>Destroys the nodes queued this frame and those whose timed destruction fell due.</summary>
    internal void FlushDestroyed()
    {
        if (_timedDestroys.Count > 0)
        {
            long now = TimeInfo.LocalTimestamp;
            for (int i = _timedDestroys.Count - 1; i >= 0; i--)
            {
                if (_timedDestroys[i].DueMs <= now)
                {
                    _timedDestroys[i].Node.Destroy();
                    _timedDestroys.RemoveAt(i);
                }
            }
        }

        if (_destroyQueue.Count == 0)
        {
            return;
        }

        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            Node node = _destroyQueue[i];
            bool wasRoot = node.Parent == null;
            node.DestroyNow();
            if (wasRoot && _roots.Remove(node))
            {
                _orderDirty = true;
            }
        }

        _destroyQueue.Clear();
    }

    internal void DestroyAll()
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            _roots[i].DestroyNow();
        }

        _roots.Clear();
        _orderDirty = true;
    }
}
