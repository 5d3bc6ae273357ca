using System.Numerics;
using Orvane.Gameplay.Physics;

namespace Orvane.Gameplay.Units.Extensions;

/// <summary>
/// Changes the size of a character or the ball by destroying and rebuilding its body, and announces every
/// change to the room. Holds the object's size at scale 1, which the body builder stores.
/// </summary>
public abstract class ScaleController : IScaleController, ISize
{
    private readonly PhysicalObject _physicalObjectOwner;
    private float _initialScale;
    private Vector2 _unscaledSize;
    private Vector2 _unscaledHalfSize;
    private float _currentScale;

    protected ScaleController(PhysicalObject owner, GameWorld gameWorld, float initialScale)
    {
        _physicalObjectOwner = owner;
        GameWorld = gameWorld;
        _initialScale = initialScale;
        _currentScale = initialScale;
    }

    public GameWorld GameWorld { get; private set; }

    public float CurrentScale => _currentScale;

    /// <summary>
    /// As a new controller of <paramref name="gameWorld"/> at <paramref name="initialScale"/> (its owner is taken up
    /// for a new match), or of no world while the owner waits for one.
    /// </summary>
    internal void Renew(GameWorld? gameWorld, float initialScale)
    {
        GameWorld = gameWorld!;
        _initialScale = initialScale;
        _currentScale = initialScale;
        _unscaledSize = Vector2.Zero;
        _unscaledHalfSize = Vector2.Zero;
    }

    public float InitialScale => _initialScale;

    public Vector2 UnscaledSize => _unscaledSize;

    public Vector2 UnscaledHalfSize => _unscaledHalfSize;

    protected PhysicalObject Owner => _physicalObjectOwner;

    public virtual void SetScale(float newScale)
    {
        _currentScale = newScale;
        Action();
        GameWorld.GameplayComponent.OnObjectSetScale(_physicalObjectOwner.ObjectId, newScale, false);
    }

    public virtual float GetCurrentScale() => _currentScale;

    public virtual void ResetScale()
    {
        _currentScale = _initialScale;
        Action();
        GameWorld.GameplayComponent.OnObjectSetScale(_physicalObjectOwner.ObjectId, _currentScale, false);
    }

    public virtual void SyncScale() => GameWorld.GameplayComponent.OnObjectSetScale(_physicalObjectOwner.ObjectId, _currentScale, true);

    public virtual bool IsScaleChanged() => _currentScale != _initialScale;

    public virtual void SetSize(Vector2 size)
    {
        _unscaledSize = size;
        _unscaledHalfSize = size / 2f;
    }

    public virtual void SetHeight(float height)
    {
        _unscaledSize.Y = height;
        _unscaledHalfSize.Y = height * 0.5f;
    }

    public virtual void SetWidth(float width)
    {
        _unscaledSize.X = width;
        _unscaledHalfSize.X = width * 0.5f;
    }

    public virtual float GetHeight() => _unscaledSize.Y * _currentScale;

    public virtual float GetWidth() => _unscaledSize.X * _currentScale;

    public virtual Vector2 GetSize() => _unscaledSize * _currentScale;

    public virtual float GetHalfHeight() => _unscaledHalfSize.Y * _currentScale;

    public virtual float GetHalfWidth() => _unscaledHalfSize.X * _currentScale;

    public virtual Vector2 GetHalfSize() => _unscaledHalfSize * _currentScale;

    /// <summary>Rebuilds the owner's body at the current scale.</summary>
    protected abstract void Action();
}
