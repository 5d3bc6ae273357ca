namespace Orvane.Gameplay.PostUpdate;

/// <summary>Work queued to run after the step, carrying its own arguments.</summary>
public interface IPostUpdateInvoke
{
    void Invoke();
}
