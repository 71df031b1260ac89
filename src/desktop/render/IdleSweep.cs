namespace SchoolBus.Desktop.Render;

/// <summary>
/// Lets go of the GPU copies not drawn for a while. The list of keys to drop is the caller's, kept
/// between sweeps, and the callbacks are static, so a sweep in the middle of a drive allocates nothing.
/// </summary>
internal static class IdleSweep
{
    /// <param name="used">The frame an entry was last drawn in.</param>
    public static void Run<TKey, TEntry>(Dictionary<TKey, TEntry> cache, List<TKey> idle, long frame, int idleFrames,
        Func<TEntry, long> used, Action<TEntry> unload) where TKey : notnull
    {
        idle.Clear();
        foreach (var (key, entry) in cache)
            if (frame - used(entry) > idleFrames) idle.Add(key);
        foreach (var key in idle)
        {
            unload(cache[key]);
            cache.Remove(key);
        }
        idle.Clear();
    }
}
