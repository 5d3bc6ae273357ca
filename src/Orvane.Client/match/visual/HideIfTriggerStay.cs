using System.Numerics;
using Quenk.Engine;

namespace Game.Client.Gameplay;

/// <summary>
/// Fades a part of a map object while something tagged <see cref="TriggerTag"/> stands inside its area (a character
/// in front of a goal's net): the shape takes <see cref="ColorIfHide"/>, the listed objects are put away, and both
/// come back when the last such object leaves. Objects with other tags change nothing.
/// </summary>
public sealed class HideIfTriggerStay : Component
{
    private readonly List<Node> _inside = new();

    public string TriggerTag { get; set; } = string.Empty;

    public Orvane.Client.Shape? Sprite { get; set; }

    public Color32 ColorIfHide { get; set; }

    public Color32 ColorBeforeHide { get; private set; }

    public List<Node> ObjectsForDeactivate { get; } = new();

    /// <summary>Half the trigger area's size, in world units, about the node's position.</summary>
    public Vector2 HalfExtents { get; set; } = Vector2.One;

    /// <summary>Nodes searched for tagged objects (the spawned objects' container).</summary>
    public Node? SearchRoot { get; set; }

    public bool IsHiding { get; private set; }

    protected override void Update()
    {
        _inside.Clear();
        if (SearchRoot != null && !SearchRoot.IsDestroyed && TriggerTag.Length > 0)
        {
            Vector2 centre = Node.WorldPosition;
            IReadOnlyList<Node> candidates = SearchRoot.Children;
            for (int i = 0; i < candidates.Count; i++)
            {
                Node n = candidates[i];
                if (n.Tag == TriggerTag && n.ActiveSelf && !n.IsDestroyed)
                {
                    Vector2 d = n.WorldPosition - centre;
                    if (Math.Abs(d.X) <= HalfExtents.X && Math.Abs(d.Y) <= HalfExtents.Y)
                    {
                        _inside.Add(n);
                    }
                }
            }
        }

        if (_inside.Count > 0)
        {
            OnTriggerStay();
        }
        else
        {
            OnTriggerExit();
        }
    }

    private void OnTriggerStay()
    {
        if (Sprite == null || Sprite.Color == ColorIfHide)
        {
            return;
        }

        ColorBeforeHide = Sprite.Color;
        Sprite.Color = ColorIfHide;
        IsHiding = true;
        for (int i = 0; i < ObjectsForDeactivate.Count; i++)
        {
            ObjectsForDeactivate[i].ActiveSelf = false;
        }
    }

    private void OnTriggerExit()
    {
        if (Sprite == null || Sprite.Color != ColorIfHide || !IsHiding)
        {
            return;
        }

        Sprite.Color = ColorBeforeHide;
        IsHiding = false;
        for (int i = 0; i < ObjectsForDeactivate.Count; i++)
        {
            ObjectsForDeactivate[i].ActiveSelf = true;
        }
    }
}
