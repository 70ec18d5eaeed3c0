using Dicemarch.Server.Hosting;

namespace Dicemarch.Server.Storage;

public static class StorageServiceExtensions
{
    public static IServiceCollection AddDicemarchStorage(this IServiceCollection services, ServerOptions options) => services;
}
