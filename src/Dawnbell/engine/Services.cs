namespace Dawnbell.Engine;

/// <summary>The platform services a world runs with (store, audio, alarm service, ...), one per type.</summary>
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

    /// <summary>The service of type <typeparamref name="T"/>, made by <paramref name="create"/> and kept the first time it is asked for.</summary>
    public T GetOrAdd<T>(Func<T> create)
        where T : class
    {
        if (TryGet<T>() is { } service)
        {
            return service;
        }

        service = create();
        Set(service);
        return service;
    }
}
