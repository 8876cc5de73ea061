using System.Buffers;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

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
                using var stream = File.OpenRead(path);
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

        /// <summary>The text of gzip bytes; empty text (with a log line) on bad input.</summary>
        public static string GzipDecrypt(byte[]? bytes) => Decompress(bytes, static s => new GZipStream(s, CompressionMode.Decompress), "GzipDecrypt");

        public static string CompressBrotliString(string? text)
        {
            using var output = new MemoryStream();
            using (var brotli = new BrotliStream(output, CompressionLevel.Optimal, leaveOpen: true))
                brotli.Write(Encoding.UTF8.GetBytes(text ?? ""));
            return Convert.ToBase64String(output.ToArray());
        }

        /// <summary>The text of Brotli data given as Base64; empty text (with a log line) on bad input.</summary>
        public static string DecompressBrotliString(string? text) =>
            TryFromBase64(text, "DecompressBrotliString", out var bytes) ? DecompressBrotli(bytes) : "";

        /// <summary>A gzip member is at least a 10-byte header, an empty block and an 8-byte trailer.</summary>
        const int MinGzipLength = 18;

        static string Decompress(byte[]? bytes, Func<Stream, Stream> open, string operation)
        {
            if (bytes is null || bytes.Length < MinGzipLength) return Bad(operation, bytes is null || bytes.Length == 0 ? "empty input" : "input too short");
            try
            {
                using var input = new MemoryStream(bytes, writable: false);
                using var decoder = open(input);
                using var output = new MemoryStream();
                decoder.CopyTo(output);
                return Encoding.UTF8.GetString(output.GetBuffer(), 0, (int)output.Length);
            }
            catch (Exception e)
            {
                return Bad(operation, e.Message);
            }
        }

        // The stream decoder stops quietly at data it cannot read; the block decoder says why it stopped.
        static string DecompressBrotli(byte[] bytes)
        {
            const string operation = "DecompressBrotliString";
            if (bytes.Length == 0) return Bad(operation, "empty input");
            using var decoder = new BrotliDecoder();
            var output = new ArrayBufferWriter<byte>(Math.Max(256, bytes.Length * 4));
            ReadOnlySpan<byte> source = bytes;
            while (true)
            {
                var status = decoder.Decompress(source, output.GetSpan(16 * 1024), out var consumed, out var written);
                output.Advance(written);
                source = source[consumed..];
                switch (status)
                {
                    case OperationStatus.Done:
                        return Encoding.UTF8.GetString(output.WrittenSpan);
                    case OperationStatus.DestinationTooSmall:
                        continue;
                    case OperationStatus.NeedMoreData:
                        return Bad(operation, "truncated data");
                    default:
                        return Bad(operation, "invalid data");
                }
            }
        }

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
