namespace Dawnbell.Storage;

/// <summary>Keys that name a handler: the full name of the type declaring its method, a dot, and the method's name.</summary>
public static class HandlerKey
{
    public static string Of(Delegate? handler) =>
        handler?.Method.DeclaringType is { } type ? $"{type.FullName}.{handler.Method.Name}" : string.Empty;
}
