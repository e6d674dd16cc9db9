namespace Dawnbell.Engine;

/// <summary>The services a world runs with (store, audio, alarm service, ...), one per type, built by the composition root; none is made on first use.</summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> map = [];

    public void Set<T>(T service)
        where T : class => map[typeof(T)] = service;

    public T Get<T>()
        where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service was set up");

    /// <summary>Removes the service of type <typeparamref name="T"/> when it is <paramref name="service"/>.</summary>
    public void Remove<T>(T service)
        where T : class
    {
        if (TryGet<T>() == service)
        {
            map.Remove(typeof(T));
        }
    }

    public T? TryGet<T>()
        where T : class => map.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
