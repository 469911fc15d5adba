using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Touchline.Platform;

/// <summary>
/// What a new Jitter2 world needs that the library has no setting for.
/// <para>
/// The broad phase's table of candidate pairs: Jitter2 opens it at 16,384 slots and walks every
/// slot in each step's narrow phase, while a match keeps at most a few dozen pairs in it, so that
/// walk was most of a step. The empty table of a new world is swapped for a small one (a power of
/// two, as the table needs). It grows back to the library's own size by itself once half full, so a
/// bigger scene is only slower, never wrong; the pairs met and the contacts made are the same, only
/// the order of the walk differs, and the deterministic solver orders its work by itself.
/// </para>
/// </summary>
internal static class NewWorldSettings
{
    /// <summary>Room for 256 pairs before the table grows.</summary>
    internal const int StartSlots = 512;

    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    /// <summary>
    /// <see cref="StartSmall(World, int)"/>, and one line in the log the first time in a process it
    /// could not be done: a later Jitter2 would otherwise lose the speed without a word.
    /// </summary>
    internal static bool StartSmall(World world, DiagnosticLog log)
    {
        if (StartSmall(world)) return true;
        if (Interlocked.Exchange(ref SwapFailureLogged, 1) == 0)
            log.Write($"The physics world keeps the pair table Jitter2 opened ({world.DynamicTree.HashSetInfo.TotalSize} slots): this Jitter2 does not have the table this build knows how to swap, so each step walks the whole table.");
        return false;
    }

    // Set once the line is written (a test puts it back).
    internal static int SwapFailureLogged;

    /// <summary>Gives a new, empty world the small table; false (the world left as it was) if this library version differs.</summary>
    internal static bool StartSmall(World world, int slots = StartSlots)
    {
        if (PairsField == null || world.DynamicTree.HashSetInfo.Count != 0) return false;
        var set = PairsField.GetValue(world.DynamicTree);
        var slotsField = set?.GetType().GetField("Slots", BindingFlags.Public | BindingFlags.Instance);
        if (slotsField == null || slotsField.GetValue(set) is not Array old) return false;
        var element = old.GetType().GetElementType();
        if (element == null) return false;
        slotsField.SetValue(set, Array.CreateInstance(element, slots));
        return world.DynamicTree.HashSetInfo.TotalSize == slots;
    }

    private static readonly FieldInfo? ArbiterPoolField =
        typeof(World).GetField("arbiterPool", BindingFlags.NonPublic | BindingFlags.Instance);

    /// <summary>
    /// Room in the world's pool of spent contact records: the first contact a match ends made the
    /// pool make its array then (56 bytes in the middle of play). Nothing changes in what is solved.
    /// A Jitter2 without that pool is left as it is.
    /// </summary>
    internal static void RoomInArbiterPool(World world)
    {
        if (ArbiterPoolField?.GetValue(world) is Stack<Jitter2.Dynamics.Arbiter> pool) pool.EnsureCapacity(16);
    }

    /// <summary>
    /// Runs the narrow phase's deep-contact solver once on this thread: the first deep contact of a
    /// process made it set up its working arrays (35 KB) in the middle of play. Nothing of the query
    /// is kept: each query starts its solver afresh.
    /// </summary>
    internal static void WarmDeepContacts()
    {
        if (warmed) return;
        warmed = true;
        // Two boxes deep in each other, off every axis, so the solver goes past its quick answers.
        var a = new BoxShape(1f);
        var b = new BoxShape(1f);
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        var overlap = new JVector(0.3f, 0.2f, 0.1f);
        NarrowPhase.MprEpa(in a, in b, in identity, in identity, in zero, in overlap, out _, out _, out _, out _);
    }

    [ThreadStatic] private static bool warmed;
}
