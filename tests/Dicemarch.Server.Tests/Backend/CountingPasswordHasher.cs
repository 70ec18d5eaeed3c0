using Dicemarch.Server.Backend;

namespace Dicemarch.Server.Tests.Backend;

/// <summary>The real hasher, counting what requests cost; <see cref="DuringCheck"/> runs inside each check, where a crash would strike.</summary>
public sealed class CountingPasswordHasher : PasswordHasher
{
    private int hashes, checks;

    public int Hashes => Volatile.Read(ref hashes);

    public int Checks => Volatile.Read(ref checks);

    public Func<Task>? DuringCheck { get; set; }

    public override Task<string> HashAsync(string password)
    {
        Interlocked.Increment(ref hashes);
        return base.HashAsync(password);
    }

    public override async Task<bool> VerifyAsync(string password, string encoded)
    {
        Interlocked.Increment(ref checks);
        if (DuringCheck is { } during) await during();
        return await base.VerifyAsync(password, encoded);
    }
}
