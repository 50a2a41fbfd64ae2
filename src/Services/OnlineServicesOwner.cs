using Pebblonia.Platform;

namespace Pebblonia.Services;

/// <summary>Stops the services when the game ends, once they have started.</summary>
public sealed class OnlineServicesOwner(Task<OnlineServices> starting) : IAsyncDisposable
{
    public async ValueTask DisposeAsync() => await (await starting).DisposeAsync();
}
