namespace Quenk.Server.Context;

/// <summary>Makes the method, taking (request, peer) and returning a response or nothing, the handler of one operation code.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true, Inherited = false)]
public sealed class RequestHandlerAttribute : Attribute
{
    public RequestHandlerAttribute(byte operationCode)
    {
        OperationCode = operationCode;
    }

    public byte OperationCode { get; }
}
