namespace Orbeline.Engine;

/// <summary>The host's services, looked up by type (one instance per type).</summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> _byType = new();

    public void Register<T>(T service) where T : class => _byType[typeof(T)] = service;

    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"No service {typeof(T).Name} is registered.");

    public T? TryGet<T>() where T : class => _byType.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
