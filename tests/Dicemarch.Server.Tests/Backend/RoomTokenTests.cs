/*
 * Checks room tokens directly on RoomTokenService, without a running server: whose they are, when
 * they end, which generation they carry and that only one spelling is accepted. The service works
 * on a temporary folder and a fake clock, so expiry needs no waiting. The tests split a token at
 * its dots to alter single parts, or sign one by hand with the key file in the same folder.
 */
using System.Security.Cryptography;
using System.Text;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Identity;
using Microsoft.Extensions.Time.Testing;

namespace Dicemarch.Server.Tests.Backend;

public sealed class RoomTokenTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share a folder
    /// or a key.
    /// </summary>
    private readonly ServerOptions options = new() { DataDirectory = Path.Combine(Path.GetTempPath(), "dicemarch-token-" + Guid.NewGuid().ToString("N")) };
    private readonly FakeTimeProvider time = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
    private readonly RoomTokenService tokens;

    public RoomTokenTests() => tokens = new RoomTokenService(options, time);

    public void Dispose()
    {
        // A missing folder also raises an IOException, so neither that nor a file still in use
        // fails a test during cleanup.
        try { Directory.Delete(options.DataDirectory, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The index of a character here is its six-bit value, which Respell needs to flip a single
    /// bit.
    /// </summary>
    private const string Base64Url = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";

    /// <summary>Other spellings of the same signature bytes, each of which a lenient decoder accepts.</summary>
    public static TheoryData<string> Respellings => ["padding", "unused bits", "standard alphabet", "blank", "line break"];

    private static string Respell(string signature, string how)
    {
        switch (how)
        {
            case "padding":
                return signature + "=";
            case "unused bits":
                // 32 bytes are 43 characters; the last one carries two bits that decode to nothing.
                char last = signature[^1];
                // XOR with 1 flips only the lowest of the six bits, which is one of the two spare
                // ones: 'E' (4) becomes 'F' (5), and the decoded bytes stay the same.
                return signature[..^1] + Base64Url[Base64Url.IndexOf(last) ^ 1];
            case "standard alphabet":
                return signature.Replace('-', '+').Replace('_', '/');
            case "blank":
                return signature[..10] + " " + signature[10..];
            default:
                return signature[..10] + "\n" + signature[10..];
        }
    }

    [Theory]
    [MemberData(nameof(Respellings))]
    public void A_token_has_one_spelling(string how)
    {
        // A player id whose signature holds '-' or '_', so that every respelling changes the text.
        var (player, token) = Enumerable.Range(0, 1000).Select(i => $"player-{i}").Select(id => (id, tokens.Issue(id, 3)))
            .First(t => t.Item2[(t.Item2.LastIndexOf('.') + 1)..].IndexOfAny(['-', '_']) >= 0);
        int dot = token.LastIndexOf('.');
        string respelled = token[..(dot + 1)] + Respell(token[(dot + 1)..], how);

        Assert.True(tokens.TryRead(player, token, out long generation));
        Assert.Equal(3, generation);
        // Guards the test itself: if the respelling had changed nothing, the refusal below would
        // say nothing about spelling.
        Assert.NotEqual(token, respelled);
        Assert.False(tokens.TryRead(player, respelled, out _));
    }

    [Fact]
    public void A_token_is_its_player_s_and_expires()
    {
        string token = tokens.Issue("ana");
        Assert.True(tokens.Validate("ana", token));
        Assert.False(tokens.Validate("bea", token));
        // The generation is signed: raising it by hand breaks the token.
        string[] parts = token.Split('.');
        // Only the third of the four parts changes, so the signature in the fourth no longer fits
        // the text before it.
        Assert.False(tokens.Validate("ana", $"{parts[0]}.{parts[1]}.1.{parts[3]}"));
        // The clock moves by exactly the lifetime, so the token must already be refused at the end
        // of it, not just some time after.
        time.Advance(RoomTokenService.Lifetime);
        Assert.False(tokens.Validate("ana", token));
    }

    [Fact]
    public void A_token_of_the_older_form_reads_as_generation_zero()
    {
        // This has to be the key the service itself uses, so the path must stay in step with the
        // service's, or the signature made below would not match.
        byte[] key = SecretKeyFile.LoadOrCreate(Path.Combine(options.DataDirectory, "keys", "room-token.key"), 32);
        static string Encode(byte[] data) => Convert.ToBase64String(data).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        string body = Encode(Encoding.UTF8.GetBytes("ana")) + "." + time.GetUtcNow().AddHours(1).ToUnixTimeSeconds();
        // The signature covers the encoded text, dot included, not the raw id. This form has three
        // parts, with no generation between the expiry in Unix seconds and the signature.
        string older = body + "." + Encode(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(body)));

        Assert.True(tokens.TryRead("ana", older, out long generation));
        Assert.Equal(0, generation);
    }
}
