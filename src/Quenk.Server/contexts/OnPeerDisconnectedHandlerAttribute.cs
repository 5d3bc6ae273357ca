namespace Quenk.Server.Context;

/// <summary>Adds the method to the context's <c>OnPeerDisconnected</c> event.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class OnPeerDisconnectedHandlerAttribute : Attribute
{
}
