using System.Runtime;

namespace ReamRunner.Desktop.Host;

/// <summary>
/// Multi-core JIT: the methods compiled while the game started last time are compiled ahead on
/// other cores this time, which roughly halves a start's compile time. The profile lives next to
/// the saves; without a writable folder the game just starts without it.
/// </summary>
internal static class JitProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start(string? dataDirOverride)
    {
        try
        {
            string dir = UserDataFolder.Resolve(dataDirOverride);
            Directory.CreateDirectory(dir);
            ProfileOptimization.SetProfileRoot(dir);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
    }
}
