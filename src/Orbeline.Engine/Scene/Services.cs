namespace Orbeline.Engine;

/// <summary>
/// The host's services, looked up by the type they are registered under (one instance per type; a later
/// registration replaces an earlier one, which is how a test overrides a service).
/// </summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> _byType = new();

    public void Register<T>(T service) where T : class => _byType[typeof(T)] = service;

    /// <summary>The service registered under <typeparamref name="T"/>; a missing one is a composition fault and throws.</summary>
    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException(
            $"The service {typeof(T).FullName} is not registered: the app's composition must register it (tests override it, never leave it out).");

    /// <summary>
    /// The service, or null: only for a caller that reports the missing service itself (the scenario runner
    /// on a bare engine fixture). Screens use <see cref="Get{T}"/>, so that nothing falls back in silence.
    /// </summary>
    public T? TryGet<T>() where T : class => _byType.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
