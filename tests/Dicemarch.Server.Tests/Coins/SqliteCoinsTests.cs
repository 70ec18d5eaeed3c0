namespace Dicemarch.Server.Tests.Coins;

public sealed class SqliteCoinsTests : CoinsContract
{
    protected override Task<(string? PostgresConnection, string? SkipReason)> DatabaseAsync() => Task.FromResult<(string?, string?)>((null, null));
}
