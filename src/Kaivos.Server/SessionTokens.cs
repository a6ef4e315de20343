using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Kaivos.Server;

/// <summary>
/// Session tokens: "uid.generation.expiry.signature", the signature an HMAC-SHA256 of the rest under the
/// server's key. The generation is the account's session generation when the token was made; moving the
/// account to another device raises it, which ends every older token at once. Nothing is kept per session,
/// so every server process on the same key accepts the same tokens.
/// </summary>
public sealed class SessionTokens(byte[] key, TimeSpan lifetime, TimeProvider clock)
{
    public const int MinKeyBytes = 32;

    public TimeSpan Lifetime => lifetime;

    public (string Token, DateTimeOffset Expires) Issue(string uid, long generation)
    {
        var expires = clock.GetUtcNow() + lifetime;
        var body = $"{uid}.{generation}.{expires.ToUnixTimeSeconds()}";
        return ($"{body}.{Sign(body)}", expires);
    }

    /// <summary>
    /// The account and session generation the token was issued for, or null when it is malformed, forged or
    /// expired. Whether the generation is still the account's is for the caller to ask the database.
    /// </summary>
    public Session? Check(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 512)
        {
            return null;
        }
        var parts = token.Split('.');
        if (parts.Length != 4 || parts[0].Length == 0)
        {
            return null;
        }
        var last = token.LastIndexOf('.');
        var given = Encoding.ASCII.GetBytes(token[(last + 1)..]);
        var wanted = Encoding.ASCII.GetBytes(Sign(token[..last]));
        if (!CryptographicOperations.FixedTimeEquals(given, wanted))
        {
            return null;
        }
        if (!long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var generation)
            || !long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var expiry)
            || expiry <= clock.GetUtcNow().ToUnixTimeSeconds())
        {
            return null;
        }
        return new Session(parts[0], generation);
    }

    private string Sign(string body) => Base64Url.EncodeToString(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(body)));

    /// <summary>
    /// The key from the setting, or from the key file; a missing file is made with a new random key that
    /// only the server's own user may read. There is no built-in key.
    /// </summary>
    public static byte[] LoadKey(ServerOptions options)
    {
        if (!string.IsNullOrWhiteSpace(options.SigningKey))
        {
            byte[] given;
            try
            {
                given = Convert.FromBase64String(options.SigningKey.Trim());
            }
            catch (FormatException)
            {
                throw new ServerSetupException("Kaivos:SigningKey is not base64");
            }
            return given.Length >= MinKeyBytes ? given
                : throw new ServerSetupException($"Kaivos:SigningKey has {given.Length} bytes; it needs at least {MinKeyBytes}");
        }
        var path = Path.GetFullPath(options.SigningKeyFile);
        if (File.Exists(path))
        {
            var text = File.ReadAllText(path).Trim();
            byte[] stored;
            try
            {
                stored = Convert.FromBase64String(text);
            }
            catch (FormatException)
            {
                throw new ServerSetupException($"{path}: the signing key is not base64");
            }
            return stored.Length >= MinKeyBytes ? stored
                : throw new ServerSetupException($"{path}: the signing key has {stored.Length} bytes; it needs at least {MinKeyBytes}");
        }
        var key = RandomNumberGenerator.GetBytes(MinKeyBytes);
        // Written whole under a private name, then moved into place, so a second process never reads half a key.
        var scratch = $"{path}.{Environment.ProcessId}.new";
        var fileOptions = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            fileOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        try
        {
            using (var file = new FileStream(scratch, fileOptions))
            {
                file.Write(Encoding.ASCII.GetBytes(Convert.ToBase64String(key) + "\n"));
                file.Flush(flushToDisk: true);
            }
            File.Move(scratch, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            File.Delete(scratch);
            return LoadKey(options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ServerSetupException($"{path}: the signing key could not be made: {e.Message}");
        }
        return key;
    }
}

/// <summary>Who a valid token speaks for, and the session generation it was made in.</summary>
public readonly record struct Session(string Uid, long Generation);
