namespace Quenk;

/// <summary>Marks a manager, so the global context can make a registered object its manager's instance.</summary>
public interface IBaseManager
{
    /// <summary>Makes this object its manager type's instance.</summary>
    internal void BecomeInstance();
}
