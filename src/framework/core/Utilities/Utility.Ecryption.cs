using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Kiln;

namespace ZelvoFramework;

public static partial class Utility
{
    /// <summary>Digests, an HMAC and text encodings and compressions (no ciphers, despite the name). Texts are UTF-8.</summary>
    public static class Ecryption
    {
        /// <summary>MD5 of the text's UTF-8 bytes, 32 lowercase hex digits.</summary>
        public static string MD5HashString(string? str) => Hex(MD5.HashData(Encoding.UTF8.GetBytes(str ?? "")));

        /// <summary>MD5 of the bytes; empty text for no bytes.</summary>
        public static string MD5HashBytes(byte[]? bytes) => bytes is null || bytes.Length == 0 ? "" : Hex(MD5.HashData(bytes));

        /// <summary>MD5 of a file's content; empty text when it is missing or unreadable.</summary>
        public static string MD5HashFile(string? path)
        {
            if (string.IsNullOrEmpty(path) || !File.Exists(path)) return "";
            try
            {
                using var stream = GuardedFile.OpenRead(path);
                return Hex(MD5.HashData(stream));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("File is Error:" + path);
                return "";
            }
        }

        /// <summary>HMAC-SHA256 of <paramref name="message"/> keyed with <paramref name="secret"/>, 64 lowercase hex digits.</summary>
        public static string Sha256Hmac(string message, string secret)
        {
            try
            {
                var key = Encoding.UTF8.GetBytes(secret);
                return Hex(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(message)));
            }
            catch (Exception e)
            {
                Console.WriteLine("sha256Hmac exception: " + e.Message);
                return "";
            }
        }

        public static string Base64Encrypt(string? str) => Convert.ToBase64String(Encoding.UTF8.GetBytes(str ?? ""));

        /// <summary>The text of standard Base64; empty text (with a log line) when the input is not Base64.</summary>
        public static string Base64Decrypt(string? str)
        {
            return TryFromBase64(str, "Base64Decrypt", out var bytes) ? Encoding.UTF8.GetString(bytes) : "";
        }

        public static string GzipEncrypt(string? text) => Convert.ToBase64String(GzipEncryptByte(text));

        public static byte[] GzipEncryptByte(string? text)
        {
            using var output = new MemoryStream();
            using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
                gzip.Write(Encoding.UTF8.GetBytes(text ?? ""));
            return output.ToArray();
        }

        /// <summary>The text of gzip data given as Base64; empty text (with a log line) on bad input.</summary>
        public static string GzipDecrypt(string? text) =>
            TryFromBase64(text, "GzipDecrypt", out var bytes) ? GzipDecrypt(bytes) : "";

        /// <summary>The text of gzip bytes; empty text (with a log line) on bad, cut or oversized input.</summary>
        public static string GzipDecrypt(byte[]? bytes) =>
            Kiln.Decompression.TryGunzip(bytes ?? [], out var output, out var problem, MaxDecodedBytes)
                ? Encoding.UTF8.GetString(output) : Bad("GzipDecrypt", problem);

        public static string CompressBrotliString(string? text)
        {
            using var output = new MemoryStream();
            using (var brotli = new BrotliStream(output, CompressionLevel.Optimal, leaveOpen: true))
                brotli.Write(Encoding.UTF8.GetBytes(text ?? ""));
            return Convert.ToBase64String(output.ToArray());
        }

        /// <summary>The text of Brotli data given as Base64; empty text (with a log line) on bad, cut or oversized input.</summary>
        public static string DecompressBrotliString(string? text) =>
            !TryFromBase64(text, "DecompressBrotliString", out var bytes) ? ""
            : Kiln.Decompression.TryBrotli(bytes, out var output, out var problem, MaxDecodedBytes)
                ? Encoding.UTF8.GetString(output) : Bad("DecompressBrotliString", problem);

        /// <summary>The most a decoder here unpacks: a few hundred bytes of gzip or Brotli can stand for gigabytes.</summary>
        public const int MaxDecodedBytes = Kiln.Decompression.DefaultLimit;

        static string Bad(string operation, string reason)
        {
            Debug.LogError("Ecryption." + operation + ".error " + reason);
            return "";
        }

        static bool TryFromBase64(string? text, string operation, out byte[] bytes)
        {
            try
            {
                bytes = Convert.FromBase64String(text ?? "");
                return true;
            }
            catch (FormatException e)
            {
                Debug.LogError("Ecryption." + operation + ".error " + e.Message);
                bytes = [];
                return false;
            }
        }

        static string Hex(byte[] digest) => Convert.ToHexStringLower(digest);
    }
}
