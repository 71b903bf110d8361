using Velmora.Game.Content.Cars;
using Velmora.Game.Menu;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;

namespace Velmora.Game.Tests.Menu;

/// <summary>
/// The menu scene as a fresh run of the game sees it: the cars' shared materials back to their own looks (they
/// outlive an engine in this process, as they would a scene), the customisation statics at launch values, and the
/// saves in the given store, so two fixtures on one store are a game and its restart.
/// </summary>
internal sealed class GarageFixture : IDisposable
{
    public GarageFixture(ISavedStateStore? store = null, int coins = 0, DateTime? utcNow = null)
    {
        Game = new GameFixture(store, utcNow);
        if (coins > 0) Game.Store.SetInt("coins", coins);
        Menu = Game.MenuOnly();
        // The restores run 0.2 s after the scene starts.
        Game.Host.RunSeconds(0.3);
    }

    public GameFixture Game { get; }
    public MainMenu Menu { get; }
    public ISavedStateStore Store => Game.Store;
    public Modifications Mods => Modifications.modify ?? throw new InvalidOperationException("no live customisation screen");

    public static CarMaterials Look(int car) => CarModels.MaterialsOf(car);

    public void OpenGarage() => Game.Click("custom");

    public void Click(string name) => Game.Click(name);

    public bool Shown(string name) => Game.Shown(name);

    public void Dispose()
    {
        Game.Dispose();
    }
}

internal static class ColorAssert
{
    public static void Same(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.R - actual.R) < 1e-3f && MathF.Abs(expected.G - actual.G) < 1e-3f && MathF.Abs(expected.B - actual.B) < 1e-3f,
            $"expected {expected}, got {actual}");
}
