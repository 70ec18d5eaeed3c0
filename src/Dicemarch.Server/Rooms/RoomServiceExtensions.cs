namespace Dicemarch.Server.Rooms;

public static class RoomServiceExtensions
{
    public static IServiceCollection AddRoomService(this IServiceCollection services) => services;

    public static WebApplication MapRoomService(this WebApplication app) => app;
}
