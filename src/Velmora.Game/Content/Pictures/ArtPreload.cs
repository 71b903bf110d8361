namespace Velmora.Game.Content.Pictures;

/// <summary>
/// Draws the cached menu and promotion pictures ahead of need, so the menu finds them ready instead of drawing
/// them on the main thread when a panel first opens. Safe to call more than once and from any thread: each
/// picture is still drawn only once, and a later direct request simply waits for the same result.
/// </summary>
public static class ArtPreload
{
    private static int _started;

    /// <summary>
    /// Draws them on the calling thread, one after another, in the order the menu shows them: each canvas already
    /// spreads its rows over the pool, and one canvas at a time keeps one large buffer alive instead of seven.
    /// Returns at once when another call has started the work.
    /// </summary>
    public static void Run()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        try
        {
            MenuArt.MenuBackground();
            MenuArt.ModeCard(1);
            PromotionArt.SettingIcons();
            PromotionArt.QuitIcons();
            PromotionArt.ModeBanners();
            MenuArt.LockIcon();
            MenuArt.CoinIcon();
            // The full-screen promotion shows only after a mode's last level: it is drawn when first needed,
            // not held in memory from the start.
        }
        catch (Exception)
        {
            // Never let a pool thread take the process down; the failure resurfaces, with its cause, when the
            // picture is asked for directly.
        }
    }
}
