namespace Quenk.Server.Context;

/// <summary>Makes the method (without parameters, or taking the milliseconds since its previous run) a periodic update on the context's fiber.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class UpdateHandlerAttribute : Attribute
{
    /// <summary>Shortest period an update may have, in milliseconds.</summary>
    public const long MinUpdatePeriod = 30;

    public UpdateHandlerAttribute(long updatePeriod, bool accurate = false)
    {
        if (updatePeriod < MinUpdatePeriod)
        {
            Log.Warning("Found a method with a refresh rate less than " + MinUpdatePeriod + "ms, check this");
            updatePeriod = MinUpdatePeriod;
        }

        UpdatePeriod = updatePeriod;
        Accurate = accurate;
    }

    public long UpdatePeriod { get; }

    public bool Accurate { get; }
}
