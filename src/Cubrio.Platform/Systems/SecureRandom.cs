using System.Security.Cryptography;

namespace Cubrio.Platform.Systems;

/// <summary>
/// Random bytes for ids and tokens. On Linux <see cref="RandomNumberGenerator"/> goes through OpenSSL, whose library
/// and set-up stay resident (about 5 MB) for the sake of a few dozen bytes; the kernel's own source is just as good.
/// </summary>
internal static class SecureRandom
{
    public static void Fill(Span<byte> bytes)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                using var source = new FileStream("/dev/urandom", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
                source.ReadExactly(bytes);
                return;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A sandbox without the device: the library's source below.
            }
        }
        RandomNumberGenerator.Fill(bytes);
    }

    public static byte[] GetBytes(int count)
    {
        var bytes = new byte[count];
        Fill(bytes);
        return bytes;
    }
}
