using System.Numerics;
using Quenk.Engine;

namespace Orvane.Client.Gameplay.ObjectSpawner;

/// <summary>Views that read their spawn arguments.</summary>
public interface IInitWithArgs<T>
{
    void Init(T[] args);
}

/// <summary>The base of every world object view: its object id, and hiding by transparency.</summary>
public class BaseDynamicObject : Component
{
    private int _objectId;
    private bool _isHide;
    private Vector3 _initialScale = Vector3.One;

    public int ObjectId => _objectId;

    /// <summary>The transparency last set (the rig of a character draws with it).</summary>
    public float Alpha { get; private set; } = 1f;

    /// <summary>The local scale the view had when spawned.</summary>
    public Vector3 InitialScale => _initialScale;

    public event Action? OnHide;

    public event Action? OnShow;

    public void SetId(int id) => _objectId = id;

    public void SetInitialScale(Vector3 scale) => _initialScale = scale;

    public virtual void HidePart()
    {
        ChangeTransparent(0.5f);
        _isHide = true;
    }

    public virtual bool IsHide() => _isHide;

    public virtual void Hide()
    {
        ChangeTransparent(0f);
        OnHide?.Invoke();
        _isHide = true;
    }

    public virtual void Show()
    {
        ChangeTransparent(1f);
        OnShow?.Invoke();
        _isHide = false;
    }

    /// <summary>The shapes of the view's own node, or when it has none, every shape below it, take <paramref name="alpha"/>.</summary>
    public void ChangeTransparent(float alpha)
    {
        Alpha = alpha;
        bool own = false;
        foreach (Component c in Node.Components)
        {
            if (c is Shape shape)
            {
                shape.Alpha = alpha;
                own = true;
            }
        }

        if (!own)
        {
            SetBelow(Node, alpha);
        }

        if (this is Character character && character.TextFollow != null)
        {
            character.TextFollow.Alpha = alpha;
        }
    }

    private static void SetBelow(Node node, float alpha)
    {
        foreach (Node child in node.Children)
        {
            foreach (Component c in child.Components)
            {
                if (c is Shape shape)
                {
                    shape.Alpha = alpha;
                }
            }

            SetBelow(child, alpha);
        }
    }
}
