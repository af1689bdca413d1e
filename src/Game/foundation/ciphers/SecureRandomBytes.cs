namespace Dromlet.Ciphers;

/// <summary>Random bytes fit for keys and chaining values. Where the system has a random device it is read directly
/// (the platform's generator would load the system's cryptography library, about 6 MB, for 16 bytes).</summary>
public static class SecureRandomBytes
{
    private const string Device = "/dev/urandom";

    public static void Fill(Span<byte> bytes)
    {
        if (!OperatingSystem.IsWindows() && File.Exists(Device))
        {
            using var device = new FileStream(Device, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            device.ReadExactly(bytes);
            return;
        }
        FromPlatform(bytes);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void FromPlatform(Span<byte> bytes) => System.Security.Cryptography.RandomNumberGenerator.Fill(bytes);
}
