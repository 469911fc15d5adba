namespace Touchline.Platform;

/// <summary>
/// What the program around the runtime offers the game beyond the runtime's own services (the
/// window's display modes, the match recorder, the controls): one object per interface, looked
/// up by the interface. A headless host offers none, and the game does without.
/// </summary>
public sealed class HostServices
{
    private readonly Dictionary<Type, object> services = new();

    public void Set<T>(T service) where T : class => services[typeof(T)] = service;

    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
