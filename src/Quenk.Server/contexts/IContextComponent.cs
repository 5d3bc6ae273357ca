namespace Quenk.Server.Context;

/// <summary>A part of a context found among its fields; its handler methods serve the context too.</summary>
public interface IContextComponent
{
    void Init(IContext context);
}
