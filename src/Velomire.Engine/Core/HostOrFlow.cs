namespace Velomire.Engine;

/// <summary>
/// One of a host's own tables, found through the host running the code; host-less code (a tool, a
/// test of one class) gets a table of its own flow of execution instead.
/// </summary>
internal sealed class HostOrFlow<T> where T : class, new()
{
    private readonly AsyncLocal<T?> _own = new();
    private readonly Func<GameHost, T> _ofHost;

    public HostOrFlow(Func<GameHost, T> ofHost) => _ofHost = ofHost;

    public T Value => GameHost.Current is { } host ? _ofHost(host) : _own.Value ??= new T();
}
