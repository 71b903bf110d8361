namespace Velmora.Game.Content.Pictures;

/// <summary>
/// Draws the cached menu and promotion pictures on the thread pool ahead of need, so the menu finds them ready
/// instead of drawing them on the main thread when a panel first opens. Safe to call more than once and from any
/// thread: each picture is still drawn only once, and a later direct request simply waits for the same result.
/// </summary>
public static class ArtPreload
{
    private static int _started;

    /// <summary>Starts the work and returns at once (the splash scene calls it while its timer runs).</summary>
    public static void Begin()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            try
            {
                Parallel.Invoke(
                    () => MenuArt.MenuBackground(),
                    () => MenuArt.ModeCard(1),
                    () => PromotionArt.QuitIcons(),
                    () => PromotionArt.ModeBanners(),
                    () => PromotionArt.SettingIcons(),
                    () => MenuArt.LockIcon(),
                    () => MenuArt.CoinIcon());
                // The full-screen promotion shows only after a mode's last level: it is drawn when first needed,
                // not held in memory from the start.
            }
            catch (Exception)
            {
                // Never let a pool thread take the process down; the failure resurfaces, with its cause, when the
                // picture is asked for directly.
            }
        });
    }
}
