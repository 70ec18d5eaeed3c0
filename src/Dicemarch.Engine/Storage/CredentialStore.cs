/*
 * Keeps named secrets in a JSON file, sealed with a key held in a second file beside it. Get and
 * Set go through Load, which reads the store once into a shared dictionary, and then through Open
 * or Seal, which fetch the key on each use. Changes are made in that dictionary and written out
 * whole by Persist. The two files belong together: entries sealed under one key cannot be opened
 * with another.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Dicemarch.Engine;

/// <summary>
/// Secrets by name (a password, a session ticket), encrypted at rest with AES-GCM under a per-user
/// key file that only the user can read. A damaged key or store is set aside and the secrets are lost
/// (they are re-entered), never shown.
/// </summary>
public sealed class CredentialStore
{
    private readonly string keyPath;
    private readonly string storePath;
    private readonly Logger log;
    /// <summary>
    /// Null until the first Load; after that reads are served from here, so later edits to the file
    /// by others go unseen.
    /// </summary>
    private Dictionary<string, string>? cache;

    public CredentialStore(string dataDirectory, Logger log)
    {
        keyPath = Path.Combine(dataDirectory, "credentials.key");
        storePath = Path.Combine(dataDirectory, "credentials.json");
        this.log = log;
    }

    public string? Get(string name) => Load().TryGetValue(name, out var sealedValue) ? Open(name, sealedValue) : null;

    public void Set(string name, string secret)
    {
        var store = Load();
        store[name] = Seal(name, secret);
        Persist(store);
    }

    public void Delete(string name)
    {
        var store = Load();
        if (store.Remove(name)) Persist(store);
    }

    private Dictionary<string, string> Load()
    {
        if (cache is not null) return cache;
        // Set before the file check, so a missing store counts as loaded and empty.
        cache = [];
        if (!File.Exists(storePath)) return cache;
        try
        {
            cache = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(storePath)) ?? [];
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"credential store could not be read ({e.Message}); set aside, saved sign-ins are forgotten");
            TrySetAside(storePath);
            cache = [];
        }
        return cache;
    }

    private void Persist(Dictionary<string, string> store)
    {
        try { AtomicFile.Write(storePath, JsonSerializer.SerializeToUtf8Bytes(store), ownerOnly: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write is only logged: the change lasts in memory but is gone after a
            // restart.
            log.Warning($"could not save the credential store: {e.Message}");
        }
    }

    private string Seal(string name, string secret)
    {
        byte[] key = Key();
        // AES-GCM must not reuse a nonce under the same key, so each sealing draws a new one, and
        // sealing the same secret twice gives different texts.
        byte[] nonce = RandomNumberGenerator.GetBytes(12);
        byte[] plain = Encoding.UTF8.GetBytes(secret);
        byte[] cipher = new byte[plain.Length];
        byte[] tag = new byte[16];
        using var aes = new AesGcm(key, 16);
        // The name is authenticated along with the secret, so a sealed value copied under another
        // name fails to open.
        aes.Encrypt(nonce, plain, cipher, tag, Encoding.UTF8.GetBytes(name));
        return Convert.ToBase64String([.. nonce, .. tag, .. cipher]);
    }

    private string? Open(string name, string sealedValue)
    {
        try
        {
            byte[] all = Convert.FromBase64String(sealedValue);
            // 28 is the 12-byte nonce plus the 16-byte tag, in the order Seal writes them. A
            // 5-byte secret is stored as 33 bytes, and exactly 28 bytes is a valid empty secret.
            if (all.Length < 28) throw new CryptographicException("too short");
            byte[] plain = new byte[all.Length - 28];
            using var aes = new AesGcm(Key(), 16);
            aes.Decrypt(all.AsSpan(0, 12), all.AsSpan(28), all.AsSpan(12, 16), plain, Encoding.UTF8.GetBytes(name));
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e) when (e is CryptographicException or FormatException)
        {
            log.Warning($"saved secret \"{name}\" could not be opened; it is forgotten");
            return null;
        }
    }

    private byte[] Key()
    {
        if (File.Exists(keyPath))
        {
            try
            {
                byte[] existing = File.ReadAllBytes(keyPath);
                if (existing.Length == 32) return existing;
                log.Warning("credential key file is damaged; a new key is made and saved sign-ins are forgotten");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"credential key file could not be read ({e.Message}); a new key is made");
            }
            // The store goes aside with the key, since its entries cannot be opened without it.
            TrySetAside(keyPath);
            TrySetAside(storePath);
            cache = [];
        }
        byte[] key = RandomNumberGenerator.GetBytes(32);
        AtomicFile.Write(keyPath, key, ownerOnly: true);
        return key;
    }

    /// <summary>
    /// Failure is logged rather than thrown, so the caller's recovery carries on even if the file
    /// stays where it is.
    /// </summary>
    private void TrySetAside(string path)
    {
        try { if (File.Exists(path)) AtomicFile.SetAside(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"could not move {path}: {e.Message}"); }
    }
}
