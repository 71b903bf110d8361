using Velmora.Game.Data;
using Velmora.Platform.Core;
using Velmora.Platform.Services;

namespace Velmora.Game.Services;

/// <summary>Asks the platform for the store's rating dialog (the game's store page on the desktop).</summary>
public static class StoreReview
{
    public static void Request()
    {
        var engine = Engine.Current;
        var review = engine.GetService<IStoreReview>() ?? new DesktopStoreReview(App.Device, GameConstant.LINK_ANDROID);
        engine.SetService(review);
        review.RequestReview();
    }
}
