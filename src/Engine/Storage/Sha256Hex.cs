using System.Security.Cryptography;
using System.Text;

namespace Tovabell.Engine;

/// <summary>
/// SHA-256 digests as 64 hexadecimal digits, upper case, no separators: the form records and
/// exported tables are checked against.
/// </summary>
public static class Sha256Hex
{
    /// <summary>The digest of the text's UTF-8 bytes; null counts as the empty text.</summary>
    public static string Of(string? text) => Of(Encoding.UTF8.GetBytes(text ?? ""));

    public static string Of(ReadOnlySpan<byte> bytes)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(bytes, hash);
        return Convert.ToHexString(hash);
    }

    public static string Of(byte[]? bytes) => Of((ReadOnlySpan<byte>)(bytes ?? Array.Empty<byte>()));

    /// <summary>
    /// The digest of the rest of a stream, read through a 32 KiB buffer so large files need no
    /// copy in memory. Null (with a log line) when the stream cannot be read.
    /// </summary>
    public static string? Of(Stream? stream)
    {
        if (stream == null || !stream.CanRead)
        {
            Log.Warning("SHA-256: no readable stream given.");
            return null;
        }
        try
        {
            using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            var buffer = new byte[32 * 1024];
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0) sha.AppendData(buffer, 0, n);
            return Convert.ToHexString(sha.GetHashAndReset());
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or NotSupportedException or UnauthorizedAccessException)
        {
            Log.Error($"SHA-256: the stream could not be read ({ex.Message}).");
            return null;
        }
    }

    /// <summary>Compares two digests without regard to letter case.</summary>
    public static bool Same(string? a, string? b) =>
        a != null && b != null && string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
}
