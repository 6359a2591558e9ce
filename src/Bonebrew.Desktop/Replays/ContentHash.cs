using System.Security.Cryptography;
using System.Text;

namespace Bonebrew.Desktop.Replays;

/// <summary>
/// A stable digest of a content folder: SHA-256 over every file's path (relative, with `/`) and
/// bytes, in ordinal order of the paths. The same folder gives the same text on every machine and
/// in every process, so a replay can tell whether it is played against the content it was made with.
/// </summary>
internal static class ContentHash
{
    public static string Of(string contentRoot)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (Directory.Exists(contentRoot))
        {
            var files = Directory.GetFiles(contentRoot, "*", SearchOption.AllDirectories);
            var relative = new string[files.Length];
            for (var i = 0; i < files.Length; i++)
            {
                relative[i] = Path.GetRelativePath(contentRoot, files[i]).Replace('\\', '/');
            }

            Array.Sort(relative, files, StringComparer.Ordinal);
            Span<byte> length = stackalloc byte[8];
            for (var i = 0; i < files.Length; i++)
            {
                var name = Encoding.UTF8.GetBytes(relative[i]);
                var bytes = File.ReadAllBytes(files[i]);
                BitConverter.TryWriteBytes(length, (long)name.Length);
                sha.AppendData(length);
                sha.AppendData(name);
                BitConverter.TryWriteBytes(length, (long)bytes.Length);
                sha.AppendData(length);
                sha.AppendData(bytes);
            }
        }

        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
