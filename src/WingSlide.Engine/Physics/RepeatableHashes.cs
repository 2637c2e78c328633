using System.Runtime.CompilerServices;

namespace WingSlide.Engine;

/// <summary>
/// Makes <see cref="HashCode"/> give the same hashes in every process. Jitter files its broad-phase pairs in a hash set keyed by
/// <c>HashCode.Combine</c>, and .NET seeds that hash at random per process, so the order in which new contacts were solved changed
/// from one run of the game to the next: loose crates differed in their last bits, and now and then that reached the cars (one
/// course finished 17 frames later in one process out of five). With one fixed seed the same seed plays the same race everywhere.
/// </summary>
public static class RepeatableHashes
{
    /// <summary>The seed every process of the game hashes with.</summary>
    public const uint Seed = 0x5A17E5ED;

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    private static extern ref uint HashSeed(HashCode _);

    /// <summary>
    /// Fixes the seed. Call it first thing in a process's entry point, before anything keeps a hash: a table filled under the
    /// old seed would no longer find its keys. False when the runtime keeps its seed elsewhere (the races then still run, but
    /// may differ between processes).
    /// </summary>
    public static bool Apply()
    {
        try
        {
            HashSeed(default) = Seed;
            return true;
        }
        catch (MissingFieldException)
        {
            return false;
        }
    }
}
