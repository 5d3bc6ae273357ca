namespace Orvane.Gameplay.Units;

/// <summary>Announces hiding and showing of an object; the body is untouched.</summary>
public interface IHideController
{
    bool IsHiding();

    void Hide();

    /// <summary>Hidden for everybody but the object with that id.</summary>
    void Hide(int excludeObjectId);

    void HidePartForAll();

    void Show();
}
