using System.Numerics;

namespace Quenk.Engine;

/// <summary>
/// An object of a scene: a name, a position relative to its parent, children and components. A root node
/// belongs to the scene it was made in, unless <see cref="KeepAcrossScenes"/> moved it out of it.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal Node(EngineHost host, string name, Node? parent)
    {
        Host = host;
        Name = name;
        Parent = parent;
    }

    public EngineHost Host { get; }

    public string Name { get; set; }

    /// <summary>A label that components search nodes by (for example "Ball"); empty by default.</summary>
    public string Tag { get; set; } = string.Empty;

    public Node? Parent { get; private set; }

    /// <summary>Position relative to the parent (world units for world objects).</summary>
    public Vector2 LocalPosition { get; set; }

    /// <summary>Drawing order among root nodes: higher draws later, on top, and gets the mouse first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            Host.Scenes.MarkOrderDirty();
        }
    }

    private int _sortOrder;

    /// <summary>True when the node survives scene loads.</summary>
    public bool IsPersistent { get; internal set; }

    /// <summary>True once destroyed (or queued for destruction).</summary>
    public bool IsDestroyed { get; private set; }

    public IReadOnlyList<Node> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>False hides the node and its children and stops their updates.</summary>
    public bool ActiveSelf
    {
        get => _activeSelf;
        set => _activeSelf = value;
    }

    /// <summary>True when this node and every ancestor are active and none is destroyed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (Node? n = this; n != null; n = n.Parent)
            {
                if (!n._activeSelf || n.IsDestroyed)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Position in the world: the sum of the positions up the chain of parents.</summary>
    public Vector2 WorldPosition
    {
        get
        {
            Vector2 position = LocalPosition;
            for (Node? n = Parent; n != null; n = n.Parent)
            {
                position += n.LocalPosition;
            }

            return position;
        }
        set => LocalPosition = Parent == null ? value : value - Parent.WorldPosition;
    }

    /// <summary>Makes a child node.</summary>
    public Node CreateChild(string name)
    {
        var child = new Node(Host, name, this);
        _children.Add(child);
        return child;
    }

    /// <summary>Adds a new <typeparamref name="T"/> and tells it it was created.</summary>
    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Adds <paramref name="component"/> and tells it it was created.</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        component.Attach(this);
        _components.Add(component);
        component.OnCreate();
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this node or below it, depth first.</summary>
    public T? GetComponentInChildren<T>()
        where T : class
    {
        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        for (int i = 0; i < _children.Count; i++)
        {
            T? found = _children[i].GetComponentInChildren<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first node named <paramref name="name"/> at or below this one, depth first, or null.</summary>
    public Node? Find(string name)
    {
        if (!IsDestroyed && Name == name)
        {
            return this;
        }

        for (int i = 0; i < _children.Count; i++)
        {
            Node? found = _children[i].Find(name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first active node tagged <paramref name="tag"/> at or below this one, depth first, or null.</summary>
    public Node? FindWithTag(string tag)
    {
        if (IsDestroyed || !ActiveSelf)
        {
            return null;
        }

        if (Tag == tag)
        {
            return this;
        }

        for (int i = 0; i < _children.Count; i++)
        {
            Node? found = _children[i].FindWithTag(tag);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Keeps this root node alive across scene loads.</summary>
    public void KeepAcrossScenes()
    {
        if (Parent != null)
        {
            throw new InvalidOperationException("only a root node can survive scene loads");
        }

        Host.Scenes.MakePersistent(this);
    }

    /// <summary>Destroys the node, its children and their components at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        MarkDestroyed();
        Host.Scenes.QueueDestroy(this);
    }

    /// <summary>Destroys the node after <paramref name="delaySeconds"/> of the local clock.</summary>
    public void Destroy(float delaySeconds) => Host.Scenes.DestroyLater(this, delaySeconds);

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDestroyed();
        }
    }

    /// <summary>Children first, then this node's components, then out of its parent.</summary>
    internal void DestroyNow()
    {
        IsDestroyed = true;
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            _children[i].DestroyNow();
        }

        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].DestroyNow();
        }

        _children.Clear();
        Parent?._children.Remove(this);
        Parent = null;
    }

    internal void RunUpdate(bool fixedStep)
    {
        if (!_activeSelf || IsDestroyed)
        {
            return;
        }

        for (int i = 0; i < _components.Count; i++)
        {
            Component component = _components[i];
            if (!component.Enabled || component.IsDestroyed)
            {
                continue;
            }

            try
            {
                if (fixedStep)
                {
                    component.FixedUpdate();
                }
                else
                {
                    component.Update();
                }
            }
            catch (Exception ex)
            {
                // One faulty component must not stop the frame of every other.
                Log.Error(ex);
            }
        }

        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].RunUpdate(fixedStep);
        }
    }
}
