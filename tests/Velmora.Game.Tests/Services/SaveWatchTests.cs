/*
 * Puts the menu on a store that reports a full disk on demand and checks what SaveWatch shows and
 * whether it goes on retrying. FlakyStore keeps its values in a MemoryStore and fakes only the
 * health: the test sets Health and SpaceBack, and RetryPending turns them into a recovery.
 * RunSeconds moves the game on between those changes, so each check depends on the steps before
 * it.
 */
using Velmora.Game.Services;
using Velmora.Platform.Storage;

namespace Velmora.Game.Tests.Services;

public sealed class SaveWatchTests
{
    /// <summary>A store whose file can be made to refuse writes, as a full disk does.</summary>
    private sealed class FlakyStore : ISavedStateStore
    {
        private readonly MemoryStore inner = new();

        public StoreHealth Health { get; set; }
        public int Retries { get; private set; }
        public bool SpaceBack { get; set; }

        /// <summary>
        /// Setting SpaceBack alone changes nothing; Health returns to Ok on the next call here.
        /// While SpaceBack is false a DiskFull store counts the retry and answers false.
        /// </summary>
        public bool RetryPending()
        {
            Retries++;
            if (SpaceBack) Health = StoreHealth.Ok;
            return Health == StoreHealth.Ok;
        }

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        /// <summary>
        /// Writes reach the inner store even while Health is DiskFull, so values still read back.
        /// </summary>
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public ValueKind? KindOf(string key) => inner.KindOf(key);
        public byte[]? GetRecording(string key) => inner.GetRecording(key);
        public void SetRecording(string key, byte[] data) => inner.SetRecording(key, data);

        public void Dispose()
        {
        }
    }

    [Fact]
    public void A_full_disk_is_told_once_in_the_menu_and_the_saves_are_retried_until_space_is_back()
    {
        var store = new FlakyStore();
        using var f = new GameFixture(store);
        f.Launch();
        var watch = f.Find("Services").GetComponent<SaveWatch>()!;
        Assert.Null(watch.Shown);

        store.Health = StoreHealth.DiskFull;
        f.Host.RunSeconds(1.5f);
        Assert.Equal(SaveWatch.DiskFullText, watch.Shown);
        // By now 8.5 seconds have passed since the fault: the message must be gone although Health
        // is still DiskFull.
        f.Host.RunSeconds(7f);
        Assert.Null(watch.Shown);
        Assert.True(store.Retries >= 1);

        // Space comes back, fills again: the player has been told once in this run.
        store.SpaceBack = true;
        // Health can only have become Ok through RetryPending, so this stretch has to contain a
        // retry.
        f.Host.RunSeconds(6f);
        Assert.Equal(StoreHealth.Ok, store.Health);
        // Cleared before the second fault, or a retry would set Health back to Ok and the missing
        // message would prove nothing.
        store.SpaceBack = false;
        store.Health = StoreHealth.DiskFull;
        f.Host.RunSeconds(2f);
        Assert.Null(watch.Shown);
    }
}
